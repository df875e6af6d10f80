/*
 * Plays the dragway scene through a simulated gamepad and keyboard and reads the outcome from the
 * driver's state, the cockpit and the screen. The constructor loads the scene and looks up the
 * player's car, the left lane and the HUD; each test then moves the race on with RunUntil and acts
 * at a given state. The driver passes from warm-up to staged, and from there to the drive and
 * finish states or, after an early launch, to the invalid one.
 */
using System.Globalization;
using Platform.Input;
using Platform.Testing;
using Quillmar.Pellux.Dragway;
using Quillmar.Scenes;
using Quillmar.Vehicles;

namespace Game.Tests.Scenes.Dragway;

/// <summary>The dragway as the player has it: the gamepad revs, launches and shifts; the screen shows the run and offers another.</summary>
public sealed class DragwayPlayerTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly DragPlayerInput _player;
    private readonly Cockpit _cockpit;
    private readonly DragRaceLine _lane;
    private readonly DragwayHud _hud;

    public DragwayPlayerTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        GameScenes.Register();
        SceneManager.LoadScene(DragwayScene.Name);
        // One step lets the loaded scene come up before its objects are looked up.
        _world.Step();
        _player = Object.FindFirstObjectByType<DragPlayerInput>()!;
        _cockpit = _player.GetComponent<Cockpit>()!;
        _lane = GameObject.Find("Left Lane")!.GetComponent<DragRaceLine>()!;
        _hud = Object.FindFirstObjectByType<DragwayHud>()!;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up anew on each use; Single also fails the test if there is not exactly one such
    /// panel.
    /// </summary>
    private DragLanePanel PlayerPanel => Object.FindObjectsByType<DragLanePanel>().Single(p => p._title == "You");

    [Fact]
    public void TheCarRunsWithoutTheRoadDriversInputAndTheWarmUpFollowsTheThrottle()
    {
        Assert.Null(_player.GetComponentInChildren<PlayerInputs>());
        Assert.True(_cockpit.ManualShift);
        _world.Gamepad.SetRightTrigger(0.6f);
        _world.Run(1f);
        Assert.IsType<DragDriver.WarmupState>(_player.CurrentState);
        // In warm-up the trigger's value reaches the throttle unchanged, and releasing it brings
        // the throttle back to 0.
        Assert.Equal(0.6f, _cockpit.Throttle, 3);
        Assert.Equal("Warm the tyres: hold the throttle", _hud.Status);
        _world.Gamepad.SetRightTrigger(0f);
        _world.Run(0.2f);
        Assert.Equal(0f, _cockpit.Throttle);
    }

    [Fact]
    public void LaunchHeldEarlyWaitsForTheCountThenJumpsTheLightAndTheRunIsInvalid()
    {
        // Held from the warm-up on, before the car is even staged, and not released until the race
        // is decided.
        _world.Gamepad.SetButton(GamepadButton.West, true);
        Assert.True(_world.RunUntil(() => _player.CurrentState is DragDriver.StagedState, 30f));
        Assert.True(_world.RunUntil(() => _lane.CurrentState is DragRaceLine.CountdownState { Released: true }, 12f));
        // Still short of the count, so the held button must have had no effect yet; the false
        // start follows within the next 3 s.
        _world.Run(4.5f);
        // Held all along, yet still on the line until the count begins.
        Assert.IsType<DragDriver.StagedState>(_player.CurrentState);

        Assert.True(_world.RunUntil(() => _player.CurrentState is DragDriver.InvalidState, 3f));
        // After a false start the car is slowed gently and its gearbox is taken out of manual.
        Assert.Equal(0.25f, _cockpit.Brake);
        Assert.Equal(0f, _cockpit.Throttle);
        Assert.Equal(TCU.States.Sport, _cockpit.TCU.CurrentState);
        Assert.Equal("FALSE START", PlayerPanel.Result);
        Assert.True(_hud.RaceOver);
        Assert.True(GameObject.Find("Race Again")!.ActiveSelf);

        // The computer's run still ends in the verdict, and the false start stays the reason shown.
        var computer = Object.FindObjectsByType<DragLanePanel>().Single(p => p._title == "Computer");
        // The other lane finishes its run alone, and its verdict must not overwrite the player's
        // reason.
        Assert.True(_world.RunUntil(() => computer.Result.Length > 0, 40f));
        Assert.Equal("WINNER", computer.Result);
        Assert.Equal("FALSE START", PlayerPanel.Result);

        // Released before the restart, so that the new race does not begin with launch held down.
        _world.Gamepad.SetButton(GamepadButton.West, false);
        // Enter is down for a single frame and starts the race again. The scene's objects are
        // replaced, so the fields set in the constructor belong to the old race and the driver is
        // looked up afresh.
        _world.Keyboard.SetKey(Key.Enter, true);
        _world.Step();
        _world.Keyboard.SetKey(Key.Enter, false);
        _world.Run(1f);
        var again = Object.FindFirstObjectByType<DragPlayerInput>()!;
        Assert.NotSame(_player, again);
        Assert.IsType<DragDriver.WarmupState>(again.CurrentState);
    }

    [Fact]
    public void LaunchingOnGreenTheDriverShiftsByHandAndTheScreenShowsTheRun()
    {
        bool green = false;
        // The count of 0 is the green light. The flag latches, so later counts cannot clear it.
        _lane._countdown.AddListener(n => green |= n == 0);
        int shifts = 0;
        _player.OnGearShift.AddListener(() => shifts++);
        Assert.True(_world.RunUntil(() => green, 40f));
        Assert.Equal("Launch (Space / gamepad X) on green!", _hud.Status);
        _world.Gamepad.SetButton(GamepadButton.West, true);
        Assert.True(_world.RunUntil(() => _player.CurrentState is DragDriver.DriveState, 1f));
        _world.Gamepad.SetButton(GamepadButton.West, false);
        Assert.Equal(TCU.States.Manual, _cockpit.TCU.CurrentState);
        Assert.Equal(1f, _cockpit.Throttle);
        Assert.Equal(0f, _cockpit.Handbrake);
        _world.Run(1f);
        // A second at full throttle without a shift button leaves the car in first: nothing shifts
        // for the player.
        Assert.Equal(1, _cockpit.Gear);

        // Both shift buttons in one frame: up only, one shift.
        _world.Gamepad.SetButton(GamepadButton.RightShoulder, true);
        _world.Gamepad.SetButton(GamepadButton.LeftShoulder, true);
        _world.Step();
        _world.Gamepad.SetButton(GamepadButton.RightShoulder, false);
        _world.Gamepad.SetButton(GamepadButton.LeftShoulder, false);
        _world.Run(1f);
        Assert.Equal(2, _cockpit.Gear);
        // Had the down button counted as well, there would be two shifts and the gear would be
        // back at 1.
        Assert.Equal(1, shifts);

        _world.Gamepad.SetButton(GamepadButton.LeftShoulder, true);
        _world.Step();
        _world.Gamepad.SetButton(GamepadButton.LeftShoulder, false);
        _world.Run(0.5f);
        Assert.Equal(1, _cockpit.Gear);
        // A downshift raises the same event as an upshift.
        Assert.Equal(2, shifts);

        // Up through the box as the revs climb, to the end of the run.
        for (int i = 0; i < 40 && _player.CurrentState is DragDriver.DriveState; i++)
        {
            // Shifts up above 90 % of the maximum revs. The button is down for one frame and the
            // half second after it lets the shift take effect before the revs are read again; 40
            // rounds cover a little over 20 s.
            if (_cockpit.Rpm > 0.9f * _cockpit.MaxRpm) _world.Gamepad.SetButton(GamepadButton.RightShoulder, true);
            _world.Step();
            _world.Gamepad.SetButton(GamepadButton.RightShoulder, false);
            _world.Run(0.5f);
        }
        Assert.True(_world.RunUntil(() => _player.CurrentState is DragDriver.FinishState, 20f));
        _world.Run(0.5f);
        var panel = PlayerPanel;
        Assert.StartsWith("Reaction  ", panel.ReactionLine);
        Assert.DoesNotContain("-", panel.ReactionLine);
        // Matches a line such as "804 m  19.123 s  @ 201 km/h".
        Assert.Matches(@"^804 m  \d+\.\d{3} s  @ \d+ km/h$", panel.MarkLine(DragRaceLine.RaceLength._804m));
        // The single digit before the point also demands that 100 km/h is reached in under 10 s.
        Assert.Matches(@"^0-100  \d\.\d\d s   0-200  \d+\.\d\d s$", panel.AccelerationLine);
        // The opponent's time decides the verdict, so either one is accepted.
        Assert.Contains(panel.Result, new[] { "WINNER", "LOSER" });
        Assert.True(_hud.RaceOver);
    }
}
