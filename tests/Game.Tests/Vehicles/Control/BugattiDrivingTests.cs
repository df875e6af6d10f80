/*
 * Drives a simulated car on flat ground and checks its engine, clutch, gearbox, driving aids and
 * read-outs together. Started gives a track whose engine has been started and left to run for 1.5
 * s; a test then sets the pedals or steering on the driver, advances in steps of 0.02 s and reads
 * the results from the cockpit, the transmission control or the wheels. Each test disposes the
 * tracks it creates. Many bounds are ranges, because the figures come out of a physics simulation,
 * and several tests write what they measured to the test output.
 */
using Platform.Physics;
using Quillmar.Vehicles;
using Xunit.Abstractions;

namespace Game.Tests.Vehicles.Control;

/// <summary>The Bugatti on flat ground, driven through its cockpit by a scripted driver.</summary>
public sealed class BugattiDrivingTests(ITestOutputHelper output)
{
    private const float Idle = 900f;
    private const float Max = 6800f;
    /// <summary>
    /// Turns a share of the span between idle and maximum into engine speed: 0.95 gives 900 + 0.95
    /// * 5900 = 6505 rpm and 0.5 gives 3850 rpm.
    /// </summary>
    private static float ShiftPoint(float share) => Idle + share * (Max - Idle);

    /// <summary>
    /// The caller owns the returned track and must dispose it. beforeWake is handed to the track's
    /// constructor, so it can change the car before the engine is started.
    /// </summary>
    private static BugattiTrack Started(Action<GameObject>? beforeWake = null)
    {
        var track = new BugattiTrack(beforeWake: beforeWake);
        track.Cockpit.StartUp();
        track.Run(1.5f);
        return track;
    }

    // Runs until the condition holds; returns the engine speeds at which upshifts were decided.
    private static List<(int gear, float rpm)> DriveRecordingUpshifts(BugattiTrack track, Func<bool> until, float maxSeconds)
    {
        var shifts = new List<(int, float)>();
        bool wasShifting = false;
        for (float t = 0f; t < maxSeconds && !until(); t += 0.02f)
        {
            // Engine speed and gear are read before the step, because the step may start the shift
            // and change both. The pair then shows what the decision was based on.
            float rpm = track.Cockpit.Rpm;
            int gear = track.Cockpit.CurrentGear;
            track.Step();
            // A target above the gear read before the step means an upshift; downshifts are left
            // out. Only the step on which shifting begins is recorded, so a shift that lasts
            // several steps is listed once.
            bool shifting = track.Tcu._state is TCU.Shifiting s && s.targetGear > gear;
            if (shifting && !wasShifting) shifts.Add((gear, rpm));
            wasShifting = shifting;
        }
        return shifts;
    }

    [Fact]
    public void TheEngineStartsThroughTheCockpitAndSettlesAtIdle()
    {
        using var track = new BugattiTrack();
        Assert.False(track.Engine.IsOn);
        Assert.InRange(track.Cockpit.Rpm, -1f, 1f);

        track.Cockpit.StartUp();
        Assert.True(track.Engine.IsOn);
        Assert.Equal(500f, track.Cockpit.Rpm, 0);
        track.Run(3f);

        Assert.InRange(track.Cockpit.Rpm, Idle - 150f, Idle + 150f);
        Assert.Equal(TCU.States.Sport, track.Tcu.CurrentState);
        Assert.Equal(0f, track.Clutch.Coppled);
        Assert.InRange(track.Cockpit.Speed, -0.5f, 0.5f);

        // A second StartUp on a running engine must leave the revs alone and not set them to 500
        // again.
        float rpm = track.Cockpit.Rpm;
        track.Cockpit.StartUp();
        Assert.Equal(rpm, track.Cockpit.Rpm);
    }

    [Fact]
    public void FullThrottleFromRestShiftsUpAtTheSportPointsAndReachesOneHundredQuickly()
    {
        using var track = Started();
        track.Driver.ThrottlePedal = 1f;

        float time = 0f;
        var shifts = DriveRecordingUpshifts(track, () => track.Cockpit.CurrentGear >= 6, 20f);
        // The sprint is timed on a second car from rest, since the first one has already run up
        // through the gears. If it never gets to 100 km/h the loop ends at 10 s, and the upper
        // bound of 5 s fails the test.
        using var again = Started();
        again.Driver.ThrottlePedal = 1f;
        while (again.Cockpit.Speed < 100f && time < 10f)
        {
            again.Step();
            time += 0.02f;
        }
        output.WriteLine($"0-100 km/h: {time:F2} s; upshifts at {string.Join(", ", shifts.Select(s => $"{s.gear}->{s.gear + 1} {s.rpm:F0} rpm"))}");

        Assert.InRange(time, 2.5f, 5f);
        Assert.Equal([1, 2, 3, 4, 5], shifts.Select(s => s.gear));
        // Never before the sport point; where the wheels still spin, the slip guard may hold on up to the limiter.
        foreach (var (_, rpm) in shifts) Assert.InRange(rpm, ShiftPoint(0.95f), Max + 200f);
        // Skipping three leaves the shifts out of fourth and fifth, where the window narrows to
        // 6505 to 6655 rpm.
        Assert.All(shifts.Skip(3), s => Assert.InRange(s.rpm, ShiftPoint(0.95f), ShiftPoint(0.95f) + 150f));
    }

    [Fact]
    public void LightThrottleInDriveShiftsUpAtTheCruisePoint()
    {
        using var track = Started();
        // The cockpit never picks Drive itself; a selector passes through neutral to reach it.
        track.Tcu.Neutral();
        track.Tcu.Drive();
        track.Driver.ThrottlePedal = 0.25f;

        var shifts = DriveRecordingUpshifts(track, () => track.Cockpit.CurrentGear >= 4, 30f);
        output.WriteLine($"upshifts at {string.Join(", ", shifts.Select(s => $"{s.rpm:F0}"))} rpm");

        Assert.Equal(TCU.States.Drive, track.Tcu.CurrentState);
        Assert.True(shifts.Count >= 3, $"{shifts.Count} upshifts");
        // The range is 3850 to 4100 rpm, far below the Sport points.
        foreach (var (_, rpm) in shifts) Assert.InRange(rpm, ShiftPoint(0.5f), ShiftPoint(0.5f) + 250f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BrakingFromOneHundredStopsTheCarAndAntiLockKeepsTheFrontWheelsTurning(bool antiLock)
    {
        using var track = Started();
        track.Get<ABS>().Enabled = antiLock;
        track.Driver.ThrottlePedal = 1f;
        Assert.True(track.RunUntil(() => track.Cockpit.Speed >= 100f, 10f));

        track.Driver.ThrottlePedal = 0f;
        track.Driver.BrakePedal = 1f;
        var start = track.Car.Transform.Position;
        int steps = 0, locked = 0, assisted = 0;
        // The loop stops at 5 km/h, or after 500 steps, which is 10 s, if the car does not slow
        // down enough.
        while (track.Cockpit.Speed > 5f && steps < 500)
        {
            track.Step();
            steps++;
            bool fast = track.Cockpit.Speed > 15f;
            // A front wheel below 1 rpm counts as locked, but only above 15 km/h, since near a
            // standstill a wheel turns slowly anyway. Both wheels are counted, so one step can add
            // 2.
            if (fast && MathF.Abs(track.Wheel("WheelFL").Rpm) < 1f) locked++;
            if (fast && MathF.Abs(track.Wheel("WheelFR").Rpm) < 1f) locked++;
            if (track.Get<ABS>().Activated) assisted++;
        }
        float distance = Vector3.Distance(start, track.Car.Transform.Position);
        output.WriteLine($"ABS {antiLock}: 100 to 5 km/h in {steps * 0.02f:F2} s over {distance:F1} m; front wheels locked in {locked} wheel-steps");

        // The driver eases off below walking pace, so the held pedal does not select reverse.
        track.Driver.BrakePedal = 0.4f;
        track.Run(1.5f);
        Assert.InRange(track.Cockpit.Speed, -0.5f, 0.5f);
        Assert.InRange(distance, 20f, 60f);
        if (antiLock)
        {
            Assert.True(assisted > 0);
            Assert.Equal(0, locked);
        }
        else
        {
            // At most 2 wheel-steps arise per step, so this asks for more than a quarter of them:
            // in 100 steps, at least 51 of 200.
            Assert.True(locked > steps / 2, $"{locked} locked wheel-steps in {steps}");
        }
    }

    [Fact]
    public void TractionControlCutsWheelSpinOnASlipperySurface()
    {
        static void Ice(GameObject car)
        {
            foreach (var collider in car.GetComponentsInChildren<WheelCollider>())
            {
                // Each friction curve is read, changed and assigned back, so that the new
                // stiffness goes through the collider's setter.
                var forward = collider.ForwardFriction;
                forward.Stiffness = 0.3f;
                collider.ForwardFriction = forward;
                var sideways = collider.SidewaysFriction;
                sideways.Stiffness = 0.3f;
                collider.SidewaysFriction = sideways;
            }
        }

        (float slip, float speed, int assisted) Launch(bool traction)
        {
            using var track = Started(Ice);
            track.Get<TCS>().Enabled = traction;
            track.Driver.ThrottlePedal = 1f;
            // 200 steps of 0.02 s make 4 s, with four wheels sampled per step, so the sum is
            // divided by 800. Negative slip counts as 0 and cannot cancel out wheel spin.
            float slip = 0f;
            int samples = 0, assisted = 0;
            for (int i = 0; i < 200; i++)
            {
                track.Step();
                foreach (var name in new[] { "WheelFL", "WheelFR", "WheelRL", "WheelRR" })
                    slip += MathF.Max(track.Wheel(name).FowardSlip, 0f);
                samples += 4;
                if (track.Get<TCS>().Activated) assisted++;
            }
            return (slip / samples, track.Cockpit.Speed, assisted);
        }

        var with = Launch(traction: true);
        var without = Launch(traction: false);
        output.WriteLine($"mean spin with TCS {with.slip:F2} ({with.speed:F0} km/h after 4 s), without {without.slip:F2} ({without.speed:F0} km/h)");

        Assert.True(with.assisted > 0);
        Assert.True(with.slip < without.slip * 0.7f, $"{with.slip} against {without.slip}");
    }

    [Fact]
    public void HoldingTheBrakeAtRestSelectsReverseOnceAndTheCarBacksUp()
    {
        using var track = Started();
        var reverses = new List<bool>();
        var brakes = new List<float>();
        track.Cockpit._onReverse.AddListener(reverses.Add);
        track.Cockpit._onBrake.AddListener(brakes.Add);

        track.Driver.BrakePedal = 1f;
        track.Step();
        Assert.Equal(TCU.States.Reverse, track.Tcu.CurrentState);
        Assert.Equal([true], reverses);
        // Although the pedal is fully down, listeners receive a brake value of 0, since in reverse
        // the brake pedal drives the car backwards.
        Assert.Contains(0f, brakes);

        track.Run(4f);

        Assert.Equal(-1, track.Cockpit.CurrentGear);
        Assert.True(track.Cockpit.Speed < -5f, $"speed {track.Cockpit.Speed} km/h");
        Assert.True(track.Car.Transform.Position.Z < -2f);
        // Still a single event after 4 s: the reverse signal comes with the change, not on every
        // step.
        Assert.Equal([true], reverses);
        Assert.True(track.Cockpit.Rpm > 0f);
    }

    /// <summary>
    /// Chooses the manoeuvre for the theory below. It has to be public because a public test method
    /// takes it as a parameter.
    /// </summary>
    public enum Run { Throttle, Braking, Reversing }

    // Equal wheels on a flat road: the car holds its line and heading whatever the pedals do.
    [Theory]
    [InlineData(Run.Throttle)]
    [InlineData(Run.Braking)]
    [InlineData(Run.Reversing)]
    public void WithTheWheelStraightTheCarKeepsToItsLine(Run run)
    {
        using var track = Started();
        switch (run)
        {
            case Run.Throttle:
                track.Driver.ThrottlePedal = 1f;
                track.Run(10f);
                Assert.True(track.Cockpit.Speed > 200f, $"{track.Cockpit.Speed} km/h");
                break;
            case Run.Braking:
                track.Driver.ThrottlePedal = 1f;
                Assert.True(track.RunUntil(() => track.Cockpit.Speed >= 100f, 10f));
                track.Driver.ThrottlePedal = 0f;
                track.Driver.BrakePedal = 1f;
                // Braking ends below 3 km/h and not at a standstill, where a held brake would
                // select reverse.
                Assert.True(track.RunUntil(() => track.Cockpit.Speed < 3f, 10f));
                break;
            case Run.Reversing:
                track.Driver.BrakePedal = 1f;
                track.Run(4f);
                Assert.True(track.Car.Transform.Position.Z < -5f, $"z {track.Car.Transform.Position.Z}");
                break;
        }
        var forward = track.Car.Transform.Forward;
        // Passing x before z makes 0 degrees point along +z and counts positive towards +x.
        float heading = MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg;
        output.WriteLine($"{run}: {track.Car.Transform.Position.X:F3} m off the line, heading {heading:F3} deg");
        Assert.InRange(track.Car.Transform.Position.X, -0.5f, 0.5f);
        Assert.InRange(heading, -1f, 1f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void SteeringTurnsTheCarWithTheInnerWheelSteeringMore(float input)
    {
        using var track = Started();
        track.Driver.ThrottlePedal = 0.3f;
        Assert.True(track.RunUntil(() => track.Cockpit.Speed > 15f, 5f));
        track.Driver.ThrottlePedal = 0.15f;
        track.Driver.Steer = input;
        track.Run(2f);

        float left = track.Wheel("WheelFL").SteerAngle;
        float right = track.Wheel("WheelFR").SteerAngle;
        // A positive input steers right, so the right wheel is then the inner one. It follows the
        // tighter circle and needs the larger angle.
        float inner = input > 0f ? right : left;
        float outer = input > 0f ? left : right;
        Assert.Equal(MathF.Sign(input), MathF.Sign(inner));
        Assert.Equal(MathF.Sign(input), MathF.Sign(outer));
        Assert.True(MathF.Abs(inner) > MathF.Abs(outer) + 1f, $"inner {inner}, outer {outer}");
        Assert.Equal(0f, track.Wheel("WheelRL").SteerAngle);

        // Turning right swings the nose towards +x in this left-handed world.
        Assert.Equal(MathF.Sign(input), MathF.Sign(track.Car.Transform.Forward.X));
        Assert.True(MathF.Abs(track.Car.Transform.Forward.X) > 0.3f, $"heading {track.Car.Transform.Forward}");
    }

    [Fact]
    public void InManualTheGearChangesOnlyWhenAsked()
    {
        using var track = Started();
        track.Cockpit.ManualShift = true;
        track.Cockpit.ShiftDown();
        track.Step();
        Assert.Equal(TCU.States.Neutral, track.Tcu.CurrentState);
        Assert.Equal(0, track.Cockpit.CurrentGear);

        track.Cockpit.ShiftUp();
        // A shift request changes the state at once, but the gear is read only after a step or a
        // run, which gives the gearbox time to follow.
        Assert.Equal(TCU.States.Manual, track.Tcu.CurrentState);
        track.Run(1f);
        Assert.Equal(1, track.Cockpit.CurrentGear);

        track.Driver.ThrottlePedal = 1f;
        track.Run(5f);
        Assert.Equal(1, track.Cockpit.CurrentGear);
        Assert.True(track.Cockpit.Rpm > 6000f, $"{track.Cockpit.Rpm} rpm");

        track.Cockpit.ShiftUp();
        track.Run(0.5f);
        Assert.Equal(2, track.Cockpit.CurrentGear);
        track.Run(3f);
        Assert.Equal(2, track.Cockpit.CurrentGear);

        track.Driver.ThrottlePedal = 0f;
        track.Driver.BrakePedal = 1f;
        // Slowing to almost nothing in second must not bring a downshift, nor may the held brake
        // select reverse as it does in Sport.
        Assert.True(track.RunUntil(() => track.Cockpit.Speed < 1f, 10f));
        Assert.Equal(2, track.Cockpit.CurrentGear);
        Assert.Equal(TCU.States.Manual, track.Tcu.CurrentState);
        track.Driver.BrakePedal = 0f;

        track.Cockpit.ShiftDown();
        track.Run(0.5f);
        Assert.Equal(1, track.Cockpit.CurrentGear);
        track.Cockpit.ShiftDown();
        Assert.Equal(TCU.States.Neutral, track.Tcu.CurrentState);
        track.Step();
        Assert.Equal(0, track.Cockpit.CurrentGear);
        track.Cockpit.ShiftDown();
        Assert.Equal(TCU.States.Reverse, track.Tcu.CurrentState);
        track.Run(0.1f);
        Assert.Equal(-1, track.Cockpit.CurrentGear);
    }

    [Fact]
    public void TheLaunchClutchWaitsForTheRevsAndThenClosesWithSpeed()
    {
        using var track = Started();
        Assert.Equal(TCU.ClutchStates.Decoupled, track.Tcu.ClutchState);
        Assert.Equal(0f, track.Clutch.Coppled);

        track.Driver.ThrottlePedal = 0.3f;
        float mid = (Idle + Max) * 0.5f;
        Assert.True(track.RunUntil(() => track.Tcu.ClutchState == TCU.ClutchStates.Coupling, 1f));
        // The state switches to Coupling before the clutch closes at all, so the amount is still 0
        // here and follows on the next step.
        Assert.Equal(0f, track.Clutch.Coppled);
        Assert.True(track.Cockpit.Rpm > mid);
        // The engine speed is taken before the step, because the step works out the clutch amount
        // from it. mid is (900 + 6800) / 2 = 3850 rpm.
        float rpm = track.Cockpit.Rpm;
        track.Step();
        Assert.Equal(TCU.LaunchFactor(0f, rpm, mid, Max), track.Clutch.Coppled, 0.02f);
        Assert.InRange(track.Clutch.Coppled, 0.5f, 0.8f);

        Assert.True(track.RunUntil(() => track.Tcu.ClutchState == TCU.ClutchStates.Coupled, 5f));
        Assert.True(track.Cockpit.Speed > 10f);
        track.Step();
        Assert.Equal(1f, track.Clutch.Coppled);

        // A pulled handbrake holds the clutch open.
        track.Driver.Handbrake = 0.2f;
        track.Step();
        Assert.Equal(0f, track.Clutch.Coppled);
    }

    [Fact]
    public void ReadOutsAreInTheirUnits()
    {
        using var track = Started();
        track.Driver.ThrottlePedal = 0.5f;
        track.Run(3f);

        var engine = track.Engine;
        var cockpit = track.Cockpit;
        // The speed read-out is measured at the start of each step.
        float bodySpeed = track.SpeedKmh;
        track.Step();
        float omega = engine.OutputValues.angularVelocity;
        // 9.5493 is 60 / (2 * pi), which turns rad/s into rpm.
        Assert.Equal(omega * 9.5493f, cockpit.Rpm, 2);
        Assert.Equal(bodySpeed, cockpit.Speed, 0.01f);
        Assert.True(cockpit.Speed > 30f);
        Assert.Equal(track.Gearbox.CurrentGear, cockpit.CurrentGear);
        Assert.Equal(cockpit.CurrentGear, cockpit.Gear);
        Assert.Equal(engine.OutputValues.torque, cockpit.Torque);
        // Torque times angular velocity gives watts, and dividing by 1000 gives kilowatts: 1600 N
        // m at 700 rad/s is 1120 kW.
        Assert.Equal(engine.OutputValues.torque * omega / 1000f, cockpit.Power, 2);
        Assert.Equal(6800f, cockpit.MaxRpm);
        Assert.InRange(cockpit.MaxTorque, 1590f, 1601f);
        Assert.InRange(cockpit.MaxPower, 1050f, 1150f);
        Assert.InRange(UnitsUtility.Kw2Hp(cockpit.MaxPower), 1400f, 1550f);
        Assert.Equal(cockpit.Speed / 3.6f, cockpit.LocalVelocity.Z, 0.2f);
        Assert.True(cockpit.IsGrounded());

        // Backing up reads a negative speed.
        track.Driver.ThrottlePedal = 0f;
        track.Driver.BrakePedal = 1f;
        track.RunUntil(() => track.Tcu.CurrentState == TCU.States.Reverse, 10f);
        track.Run(3f);
        bodySpeed = track.SpeedKmh;
        track.Step();
        Assert.True(cockpit.Speed < -3f);
        Assert.Equal(bodySpeed, cockpit.Speed, 0.01f);
        Assert.Equal(-1, cockpit.CurrentGear);

        // Raising the body by 5 units takes the wheels out of reach of the ground; the step lets
        // the contacts be worked out again.
        track.Body.Position += new Vector3(0f, 5f, 0f);
        track.Step();
        Assert.False(cockpit.IsGrounded());
    }
}
