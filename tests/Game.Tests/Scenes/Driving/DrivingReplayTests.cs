/*
 * Records a drive, saves it to disk and plays it back in a scene loaded afterwards, all through
 * the keyboard, mouse and gamepad. RecordAndSave loads the scene, clicks through recording and
 * saving, and returns the frames parsed from the file. LoadAndWatch then expects a freshly loaded
 * driving scene: it opens the bar, loads the same file, plays it and compares car, read-out and
 * traffic with the recorded frame. The two tests differ in what lies between these calls, a scene
 * reload or a restart of the world.
 */
using Platform.Input;
using Platform.Testing;
using Platform.UI;
using Quillmar.Scenes;
using Quillmar.Vehicles;

namespace Game.Tests.game.Scenes.FirstScene;

/// <summary>
/// A replay of the driving scene as a player makes one: clicked on the replay bar at 60 frames a second (the
/// physics clock runs at 50), saved, and played again after a scene reload and after a restart.
/// </summary>
public sealed class DrivingReplayTests : IDisposable
{
    private const float FrameDt = 1f / 60f;
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private void LoadDriving()
    {
        GameScenes.Register();
        SceneManager.LoadScene(Quillmar.Scenes.FirstScene.Name);
        _world.Run(0.5f, FrameDt);
    }

    /// <summary>
    /// F4 toggles the bar, so it must be closed when this is called. The tests call it once per
    /// loaded scene.
    /// </summary>
    private ReplayControls OpenBar()
    {
        _world.Keyboard.SetKey(Key.F4, true);
        _world.Step(FrameDt);
        _world.Keyboard.SetKey(Key.F4, false);
        _world.Step(FrameDt);
        return Object.FindFirstObjectByType<ReplayControls>()!;
    }

    /// <summary>
    /// Corners 0 and 2 are opposite, so their average is the button's centre. Y is flipped because
    /// the mouse position counts from the top of the screen: corners (100, 20) and (180, 60) on a
    /// 1080 high screen give (140, 1040). Moving, pressing and releasing take a frame each, so the
    /// UI sees them as separate events.
    /// </summary>
    private void Click(Button button)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        ((RectTransform)button.Transform).GetWorldCorners(c);
        _world.Mouse.SetPosition(new Vector2((c[0].X + c[2].X) / 2f, Screen.Height - (c[0].Y + c[2].Y) / 2f));
        _world.Step(FrameDt);
        _world.Mouse.SetButton(MouseButton.Left, true);
        _world.Step(FrameDt);
        _world.Mouse.SetButton(MouseButton.Left, false);
        _world.Step(FrameDt);
    }

    /// <summary>
    /// Looks the car up afresh on each call, since a reload or restart replaces it, and finds it
    /// even while inactive.
    /// </summary>
    private static GameObject PlayerCar() => Object.FindFirstObjectByType<PlayerOutputs>(includeInactive: true)!.GameObject;

    private ReplayManager.ReplayDataWrapper RecordAndSave()
    {
        LoadDriving();
        var bar = OpenBar();
        // The throttle goes down before recording starts, so the recording holds a moving car.
        _world.Gamepad.SetRightTrigger(1f);
        Click(bar.RecordButton);
        Assert.IsType<ReplayManager.Recorder>(bar.Manager.CurrentState);
        _world.Run(3f, FrameDt);
        Click(bar.StopRecordingButton);
        _world.Gamepad.SetRightTrigger(0f);
        Click(bar.SaveButton);

        // Parsing the file itself proves that the save reached the disk in a readable form.
        Assert.True(ReplayManager.TryParse(File.ReadAllBytes(ReplayManager.FullSavePath), out var saved, out string error), error);
        Assert.True(saved.frames![0].time >= 0f, $"the first frame is at {saved.frames[0].time} s");
        var ids = saved.frames[0].objects.Select(o => o.id).Order().ToArray();
        // The ids must be exactly the player's car and three traffic cars, since the later lookups
        // match objects by id across scene loads.
        Assert.Equal([DrivingReplay.PlayerCarId, DrivingReplay.TrafficFirstId, DrivingReplay.TrafficFirstId + 1, DrivingReplay.TrafficFirstId + 2], ids);
        return saved;
    }

    /// <summary>Loads and plays the saved replay, holding the throttle, and checks that only replayed values show.</summary>
    private void LoadAndWatch(ReplayManager.ReplayDataWrapper saved)
    {
        var bar = OpenBar();
        var car = PlayerCar();
        var start = car.Transform.Position;
        Click(bar.LoadButton);
        Assert.Equal(saved.frames!.Count, bar.Manager.RecordedFrames);
        // Held on purpose during playback: if live input still reached the car, the throttle check
        // below would fail.
        _world.Gamepad.SetRightTrigger(1f);
        Click(bar.PlayButton);
        _world.Run(2f, FrameDt);

        float time = bar.Manager.PlayerTimeline.Time;
        // The newest frame that isn't later than the timeline. With frames at 1.98 and 2.00 s and
        // the timeline at 1.99 s, it is the one at 1.98 s.
        var frame = saved.frames.Last(f => f.time <= time);
        var record = frame.objects.Single(o => o.id == DrivingReplay.PlayerCarId);
        var recorded = record.data[ReplaySetup.BodyComponentId][0].AsVector3;
        // The timeline may stand between two frames, so the position is compared with a 2 m
        // tolerance.
        Assert.True(Vector3.Distance(recorded, car.Transform.Position) < 2f, $"the car is at {car.Transform.Position}, the replay at {recorded}");
        Assert.True(car.Transform.Position.Z - start.Z > 5f, $"the car replays the drive down the road: {car.Transform.Position.Z - start.Z} m at {time} s");

        // The held trigger does not reach the car, and the read-out shows the replayed speed.
        Assert.Equal(0f, car.GetComponent<Cockpit>()!.Throttle);
        var hud = Object.FindFirstObjectByType<DrivingHud>()!;
        var rows = car.GetComponents<ReplayGeneric>().Single(g => g.ID == DrivingReplay.ReadOutComponentId)._members;
        // A member's place in _members is also its place in the recorded data, so the row found by
        // name picks the right value out of the record.
        int speedRow = Array.FindIndex(rows, r => r.Name == nameof(PlaybackTelemetry.Speed));
        float recordedSpeed = record.data[DrivingReplay.ReadOutComponentId][speedRow].AsFloat;
        Assert.InRange(hud.ShownSpeed, recordedSpeed - 5f, recordedSpeed + 5f);
        // The live engine idles with its pedal released; the read-out shows the recorded engine speed.
        float recordedRpm = record.data[DrivingReplay.ReadOutComponentId][Array.FindIndex(rows, r => r.Name == nameof(PlaybackTelemetry.Rpm))].AsFloat;
        // The read-out is a number, a space and "rpm", so the part before the space is parsed,
        // with a culture that doesn't depend on the machine.
        float shownRpm = float.Parse(hud._rpmText!.Value.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        // Both halves are needed. The read-out must be near the recording while the live engine is
        // more than 500 rpm away from it, otherwise a read-out fed by the live engine could pass
        // too.
        Assert.True(MathF.Abs(shownRpm - recordedRpm) < 300f && MathF.Abs(car.GetComponent<Cockpit>()!.Rpm - recordedRpm) > 500f,
            $"the read-out shows {shownRpm} rpm, the recording {recordedRpm} rpm, the live engine {car.GetComponent<Cockpit>()!.Rpm} rpm");
        Assert.True(hud.ShownSpeed > 20, $"the read-out shows {hud.ShownSpeed} km/h");

        // Traffic cars are replayed too.
        foreach (var traffic in Object.FindObjectsByType<StraightLaneDriver>())
        {
            var identity = traffic.GetComponent<ReplayObject>()!;
            var at = frame.objects.Single(o => o.id == identity.ID).data[ReplaySetup.BodyComponentId][0].AsVector3;
            Assert.True(Vector3.Distance(at, traffic.Transform.Position) < 2f, $"{traffic.Name} is at {traffic.Transform.Position}, the replay at {at}");
            // The lane driver must be off during playback, or it would steer the car as well as
            // the replay.
            Assert.False(traffic.Enabled);
        }

        Click(bar.StopButton);
        // Stopping has to hand the car back to the player.
        Assert.True(car.GetComponent<PlayerInputs>()!.Enabled);
        _world.Gamepad.SetRightTrigger(0f);
        Assert.DoesNotContain(_world.Errors, e => e.Contains("Replay", StringComparison.Ordinal));
    }

    [Fact]
    public void AReplaySavedBeforeASceneReloadPlaysAfterIt()
    {
        var saved = RecordAndSave();
        // The world and its preferences carry on here, and just the scene's objects are built
        // again.
        SceneManager.LoadScene(Quillmar.Scenes.FirstScene.Name);
        _world.Run(0.5f, FrameDt);
        LoadAndWatch(saved);
    }

    [Fact]
    public void AReplaySavedBeforeARestartPlaysAfterIt()
    {
        var saved = RecordAndSave();
        // LoadDriving runs again after the restart because the scenes have to be registered and
        // loaded anew.
        _world.Restart();
        LoadDriving();
        LoadAndWatch(saved);
    }
}
