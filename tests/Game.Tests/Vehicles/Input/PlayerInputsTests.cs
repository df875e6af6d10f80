/*
 * Drives a test car through simulated pad and keyboard input and checks what reaches the cockpit,
 * the gearbox state and the car's motion. Most tests build their own PlayerTrack, set a pedal or
 * key, advance the simulation by steps or until a condition holds, and then read the result. Input
 * stays as set until the test changes it, so the order of presses and steps matters. Two tests use
 * a bare TestWorld instead, because they need no car: one calls Steer directly, the other leaves
 * the cockpit out.
 */
using Platform.Input;
using Platform.Testing;
using Quillmar.Vehicles;
using Xunit.Abstractions;

namespace Game.Tests.Vehicles.Input;

/// <summary>The player's controls on the Bugatti: pedals, one-pedal reversing, steering, horn and the component's lifecycle.</summary>
public sealed class PlayerInputsTests(ITestOutputHelper output)
{
    [Fact]
    public void TheEngineStartsWhenThePlayersInputWakesInsideTheCar()
    {
        using var track = new PlayerTrack();
        // No key is pressed before this check: building the track has to be enough to leave the
        // engine on and idling.
        Assert.True(track.Engine.IsOn);
        Assert.InRange(track.Cockpit.Rpm, 700f, 1200f);
        Assert.Empty(track.World.Errors);
        Assert.Empty(track.World.Warnings);
    }

    [Fact]
    public void TheGamepadDrivesForwardBrakesThenBacksUpOnTheBrakePedalAndStopsOnTheThrottle()
    {
        using var track = new PlayerTrack();
        var start = track.Car.Transform.Position;

        track.Pad.SetRightTrigger(1f);
        track.Run(4f);
        float forward = track.SpeedKmh;
        // The dot product with the Z axis counts only movement along it, so sideways drift adds
        // nothing and rolling backwards would give a negative distance.
        float travelled = Vector3.Dot(track.Car.Transform.Position - start, Vector3.UnitZ);
        output.WriteLine($"after 4 s: {forward:F1} km/h, {travelled:F1} m, gear {track.Cockpit.CurrentGear}");
        Assert.InRange(forward, 80f, 200f);
        Assert.True(travelled > 40f, $"the car moved only {travelled:F1} m");
        Assert.Equal(TCU.States.Sport, track.Tcu.CurrentState);

        // Brake pedal: the car stops, and holding it at a standstill selects reverse and backs up.
        track.Pad.SetRightTrigger(0f);
        track.Pad.SetLeftTrigger(1f);
        // SpeedKmh is signed, negative when backing up. The three waits follow the car from
        // rolling forward, through the change to reverse, to more than 8 km/h backwards, all with
        // the left trigger held.
        Assert.True(track.RunUntil(() => track.SpeedKmh < 1f, 8f), $"still at {track.SpeedKmh:F1} km/h");
        Assert.True(track.RunUntil(() => track.Tcu.CurrentState == TCU.States.Reverse, 2f));
        Assert.True(track.RunUntil(() => track.SpeedKmh < -8f, 6f), $"reversing only at {track.SpeedKmh:F1} km/h");
        Assert.Equal(-1, track.Cockpit.CurrentGear);
        // In reverse the pedals swap roles: the left trigger is still the one held, yet it arrives
        // as cockpit throttle.
        Assert.True(track.Cockpit.Throttle > 0.9f);

        // While reversing the throttle pedal brakes, and once slow it selects forward again.
        track.Pad.SetLeftTrigger(0f);
        track.Pad.SetRightTrigger(1f);
        track.Step();
        Assert.Equal(0f, track.Cockpit.Throttle);
        Assert.Equal(1f, track.Cockpit.Brake);
        Assert.True(track.RunUntil(() => track.Tcu.CurrentState == TCU.States.Sport, 5f));
        Assert.True(track.RunUntil(() => track.SpeedKmh > 10f, 5f), $"not driving forward again: {track.SpeedKmh:F1} km/h");
    }

    /// <summary>
    /// Holds W across a shift out of gear, lets it go there, then selects Manual again. If the
    /// release were missed out of gear, the old throttle of 1 would drive the car off in the last
    /// two seconds.
    /// </summary>
    [Theory]
    [InlineData(TCU.States.Neutral)]
    [InlineData(TCU.States.Park)]
    public void AThrottleHeldAcrossAShiftOutOfGearIsNotLeftStuck(TCU.States outOfGear)
    {
        using var track = new PlayerTrack();
        track.Cockpit.ManualShift = true;
        track.Tcu.Manual();
        track.Keys.SetKey(Key.W, true);
        track.Run(2f);
        Assert.True(track.SpeedKmh > 20f);

        if (outOfGear == TCU.States.Neutral) track.Tcu.Neutral();
        else
        {
            // Park holds the car only at a standstill: stop with the brake first.
            track.Keys.SetKey(Key.W, false);
            track.Keys.SetKey(Key.S, true);
            Assert.True(track.RunUntil(() => MathF.Abs(track.SpeedKmh) < 0.5f, 8f));
            track.Keys.SetKey(Key.S, false);
            track.Keys.SetKey(Key.W, true);
            // One step carries the newly pressed W to the cockpit before Park is selected, so both
            // cases shift with the throttle held.
            track.Step();
            track.Tcu.Park();
        }
        track.Run(0.5f);
        Assert.Equal(outOfGear, track.Tcu.CurrentState);
        // The held key must still count as full throttle here, or the check for its release below
        // would prove nothing.
        Assert.Equal(1f, track.Cockpit.Throttle);

        // The pedal is let go out of gear: the cockpit must see it released.
        track.Keys.SetKey(Key.W, false);
        track.Keys.SetKey(Key.S, true);
        track.Step();
        Assert.Equal(0f, track.Cockpit.Throttle);
        Assert.Equal(1f, track.Cockpit.Brake);
        track.Keys.SetKey(Key.S, false);
        track.Step();
        Assert.Equal(0f, track.Cockpit.Brake);

        track.Tcu.Manual();
        // The car may still be rolling after Neutral but was stopped for Park, so the later limit
        // is relative to the speed at this moment.
        float before = track.SpeedKmh;
        track.Run(2f);
        Assert.Equal(TCU.States.Manual, track.Tcu.CurrentState);
        Assert.Equal(0f, track.Cockpit.Throttle);
        // Idle alone may creep a car in first gear; a stuck pedal would be far faster.
        Assert.True(track.SpeedKmh < before + 5f, $"the car sped up from {before:F1} to {track.SpeedKmh:F1} km/h with no pedal");
    }

    [Fact]
    public void AManualCarIsDrivenByThePedals()
    {
        using var track = new PlayerTrack();
        track.Cockpit.ManualShift = true;
        track.Tcu.Manual();
        track.Pad.SetRightTrigger(0.8f);
        track.Run(2f);
        Assert.Equal(TCU.States.Manual, track.Tcu.CurrentState);
        // A trigger held part of the way must arrive as the same fraction, not as an on or off
        // value.
        Assert.Equal(0.8f, track.Cockpit.Throttle, 5);
        Assert.True(track.SpeedKmh > 20f, $"manual car at {track.SpeedKmh:F1} km/h");

        track.Pad.SetRightTrigger(0f);
        track.Pad.SetLeftTrigger(1f);
        Assert.True(track.RunUntil(() => track.SpeedKmh < 1f, 6f));
        Assert.Equal(TCU.States.Manual, track.Tcu.CurrentState);
    }

    [Fact]
    public void SteeringFollowsTheStickAtItsRateAndReturnsTwiceAsFast()
    {
        using var track = new PlayerTrack();
        var values = new List<float>();
        track.Pad.SetLeftStick(new Vector2(1f, 0f));
        for (int i = 0; i < 12; i++) { track.Step(); values.Add(track.Cockpit.Steering); }
        track.Pad.SetLeftStick(Vector2.Zero);
        for (int i = 0; i < 6; i++) { track.Step(); values.Add(track.Cockpit.Steering); }

        // At low speed one step moves the steering 0.1 towards the stick, so full lock takes ten
        // steps and the next two hold at 1. After release it drops 0.2 a step, reaches 0 on the
        // fifth and must not overshoot on the sixth.
        float[] expected = [0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f, 1f, 1f, 0.8f, 0.6f, 0.4f, 0.2f, 0f, 0f];
        Assert.Equal(expected.Length, values.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], values[i], 3);
    }

    [Fact]
    public void SteeringLessAtSpeed()
    {
        using var track = new PlayerTrack();
        track.Pad.SetRightTrigger(1f);
        Assert.True(track.RunUntil(() => track.Cockpit.Speed > 100f, 8f));
        // Some throttle is kept on so the car stays fast while the steering settles. The 0.6 s are
        // 30 steps, three times what full lock needs at a standstill.
        track.Pad.SetRightTrigger(0.3f);
        track.Pad.SetLeftStick(new Vector2(-1f, 0f));
        track.Run(0.6f);
        float speed = MathF.Abs(track.Cockpit.Speed);
        // The limit shrinks as the curve rises: a curve value of 1 leaves 1 - 0.8 = 0.2, the limit
        // the 200 km/h rows of OneSteeringStep show. Speed is read after the run because the limit
        // follows the current speed.
        float allowed = 1f - 0.8f * track.Inputs._steeringCurve.Evaluate(speed / 200f);
        output.WriteLine($"{speed:F0} km/h: steering {track.Cockpit.Steering:F3}, allowed {allowed:F3}");
        Assert.InRange(track.Cockpit.Steering, -allowed - 0.05f, -allowed + 0.05f);
        // The range above is computed from the same curve, so a curve stuck at zero would pass it
        // with full lock. This fixed bound catches that.
        Assert.True(track.Cockpit.Steering > -0.75f, "full lock at speed");
    }

    /// <summary>
    /// A step of 0.02 s adds 0.1 towards the input or takes off 0.2 towards zero, and 0.1 stops at
    /// 0 instead of going to -0.1. Steering against the current lock does both: 0.5 - 0.2 - 0.1 =
    /// 0.2. At 300 km/h, 0.15 stops at the limit of 0.2 instead of reaching 0.25. A wheel already
    /// beyond the limit eases from 0.5 to 0.4 and does not snap to 0.2.
    /// </summary>
    [Theory]
    // current, input, speed km/h, expected after one 0.02 s step
    [InlineData(0f, 1f, 0f, 0.1f)]
    [InlineData(0.05f, 1f, 0f, 0.15f)]
    [InlineData(1f, 0f, 0f, 0.8f)]
    [InlineData(0.1f, 0f, 0f, 0f)]
    [InlineData(0.5f, -1f, 0f, 0.2f)]
    [InlineData(-0.1f, -1f, 0f, -0.2f)]
    [InlineData(0.2f, 1f, 200f, 0.2f)]
    [InlineData(0.15f, 1f, 300f, 0.2f)]
    [InlineData(0.5f, 1f, 200f, 0.4f)]
    public void OneSteeringStep(float current, float input, float speed, float expected)
    {
        using var world = new TestWorld();
        var inputs = world.Build(() => new GameObject("Driver").AddComponent<PlayerInputs>());
        Assert.Equal(expected, inputs.Steer(current, input, speed, 0.02f), 4);
    }

    [Fact]
    public void TheHornSoundsWhileItsButtonIsHeld()
    {
        using var track = new PlayerTrack();
        var heard = new List<bool>();
        track.Cockpit._onHorn.AddListener(heard.Add);
        track.Pad.SetButton(GamepadButton.East, true);
        track.Step();
        Assert.True(track.Cockpit.Horn);
        track.Run(0.5f);
        track.Pad.SetButton(GamepadButton.East, false);
        track.Step();
        Assert.False(track.Cockpit.Horn);
        track.Keys.SetKey(Key.H, true);
        track.Step();
        Assert.True(track.Cockpit.Horn);
        // The event fires on changes only: half a second of holding adds a single true, the
        // release a false, and the H key another true.
        Assert.Equal([true, false, true], heard);
    }

    [Fact]
    public void ADisabledInputLeavesTheCockpitAloneAndADestroyedOneDisposesItsActions()
    {
        using var track = new PlayerTrack();
        // Kept in a local because the component is destroyed later, while its action asset still
        // has to be checked.
        var actions = track.Inputs._actions!;
        track.Inputs.Enabled = false;
        track.Pad.SetRightTrigger(1f);
        track.Run(0.5f);
        Assert.False(actions.VehicleControls.enabled);
        Assert.Equal(0f, track.Cockpit.Throttle);

        // The trigger was pulled while the input was off and is still held; enabling must pick it
        // up within one step, without a new press.
        track.Inputs.Enabled = true;
        track.Step();
        Assert.Equal(1f, track.Cockpit.Throttle);

        Object.Destroy(track.Inputs);
        track.Step();
        Assert.False(Object.Exists(actions.asset));
        track.Run(0.2f);
        Assert.Empty(track.World.Errors);
    }

    [Fact]
    public void WithoutACockpitThereIsAWarningAndNothingElse()
    {
        using var world = new TestWorld();
        world.Build(() => new GameObject("Loose").AddComponent<PlayerInputs>());
        // Pulling the trigger gives the component a value to pass on, so the run shows that a
        // missing cockpit causes no error even with a pedal down.
        world.Gamepad.SetRightTrigger(1f);
        world.Run(0.5f);
        Assert.Contains(world.Warnings, w => w.Contains("Cockpit"));
        Assert.Empty(world.Errors);
    }
}
