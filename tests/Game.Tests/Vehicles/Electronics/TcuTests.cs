/*
 * Tests the transmission's states, gear shifts and clutch on the full car. SelfShifted prepares a
 * track whose cockpit leaves the selector alone, so that requests come from the test. A request
 * changes the reported state at once, while the gear follows during later steps through a shifting
 * state, so tests step the track and look at both the state object and the current gear. The dip
 * and launch formulas are checked as plain functions, and the wheelspin test leaves the automatic
 * selector on.
 */
using Platform.Physics;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Eletronics;

/// <summary>The transmission on the Bugatti, with the cockpit's automatic selector switched off.</summary>
public sealed class TcuTests
{
    /// <summary>
    /// Seconds a timed shift is expected to take on this car; the tests derive their waiting times
    /// and limits from it.
    /// </summary>
    private const float ShiftTime = 0.35f;

    private static BugattiTrack SelfShifted(bool start = true)
    {
        var track = new BugattiTrack();
        track.Cockpit.ManualShift = true;
        if (start) track.Cockpit.StartUp();
        return track;
    }

    [Fact]
    public void ParkHoldsFirstGearWithTheClutchClosedOnlyWhileTheEngineIsOff()
    {
        using var track = SelfShifted(start: false);
        track.Tcu.Park();
        track.Step();
        Assert.Equal(TCU.States.Park, track.Tcu.CurrentState);
        Assert.Equal("Park", track.Tcu.StateName);
        Assert.Equal(1, track.Tcu.CurrentGear);
        // With the engine off, first gear and a closed clutch tie the wheels to the standing
        // engine. Once it runs, the clutch must open or the engine would push the parked car.
        Assert.Equal(1f, track.Clutch.Coppled);

        track.Cockpit.StartUp();
        track.Step();
        Assert.Equal(0f, track.Clutch.Coppled);
    }

    [Fact]
    public void DriveInSportIsNoChangeButSportInDriveIsAFreshState()
    {
        using var track = SelfShifted();
        track.Tcu.Sport();
        var sport = track.Tcu._state;
        track.Tcu.Drive();
        Assert.Same(sport, track.Tcu._state);

        // Passing through Neutral leaves Sport first; otherwise the Drive request would again
        // change nothing.
        track.Tcu.Neutral();
        track.Tcu.Drive();
        var drive = track.Tcu._state;
        Assert.Equal(TCU.States.Drive, track.Tcu.CurrentState);
        track.Tcu.Sport();
        Assert.NotSame(drive, track.Tcu._state);
        Assert.Equal(TCU.States.Sport, track.Tcu.CurrentState);
    }

    [Fact]
    public void DriveFromNeutralReportsDriveAtOnceAndEngagesFirstAfterTheShiftTime()
    {
        using var track = SelfShifted();
        track.Tcu.Neutral();
        // Half a second is longer than a shift, so Neutral is fully reached before it is checked.
        track.Run(0.5f);
        Assert.Equal(0, track.Tcu.CurrentGear);
        Assert.Equal(1f, track.Clutch.Coppled);

        track.Tcu.Drive();
        Assert.Equal(TCU.States.Drive, track.Tcu.CurrentState);
        track.Step();
        Assert.IsType<TCU.Shifiting>(track.Tcu._state);
        // The object is a shift in progress, but the name already reports where it leads.
        Assert.Equal("Drive", track.Tcu.StateName);

        int steps = 0;
        // The cap of 100 steps ends the loop if the shift never finishes, and the assertions after
        // it then fail.
        while (track.Tcu._state is TCU.Shifiting && steps < 100)
        {
            Assert.Equal(0, track.Tcu.CurrentGear);
            track.Step();
            steps++;
        }
        Assert.Equal(1, track.Tcu.CurrentGear);
        // At 0.02 s per step, 0.35 s is 17.5 steps, so 18 steps or 0.36 s is the earliest finish;
        // up to 0.40 s is accepted.
        Assert.InRange(steps * 0.02f, ShiftTime, ShiftTime + 0.05f);
    }

    [Fact]
    public void AnUpshiftCutsTheThrottleAndDipsTheClutchDeepestHalfway()
    {
        using var track = SelfShifted();
        track.Tcu.Manual();
        track.Driver.ThrottlePedal = 0.5f;
        // The clutch must have finished its launch before the shift, otherwise its slip would mix
        // with the dip being measured.
        Assert.True(track.RunUntil(() => track.Tcu.ClutchState == TCU.ClutchStates.Coupled && track.Cockpit.Speed > 40f, 10f));
        track.Step();
        Assert.Equal(1f, track.Clutch.Coppled);

        track.Tcu.Shift(2);
        var couplings = new List<float>();
        while (track.Tcu._state is TCU.Shifiting && couplings.Count < 100)
        {
            track.Step();
            // The step that completes the shift already belongs to second gear, so its coupling is
            // left out.
            if (track.Tcu._state is not TCU.Shifiting) break;
            couplings.Add(track.Clutch.Coppled);
            Assert.Equal(1, track.Tcu.CurrentGear);
            // At or below 900 rpm some throttle is tolerated, so the cut is checked above that.
            if (track.Cockpit.Rpm > 900f) Assert.Equal(0f, track.Engine.Throttle);
        }

        Assert.Equal(2, track.Tcu.CurrentGear);
        int half = couplings.IndexOf(couplings.Min());
        // The dip is sampled once per step, so its lowest point may miss the exact middle. With 17
        // samples an index from 6 to 9 passes.
        Assert.InRange(half, couplings.Count / 2 - 2, couplings.Count / 2 + 1);
        Assert.True(couplings.Min() < 0.1f);
        Assert.True(couplings[0] > 0.8f && couplings[^1] > 0.8f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.125f, 0.5f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.375f, 0.5f)]
    [InlineData(0.5f, 0f)]
    public void TheUpshiftDipIsATriangle(float elapsed, float depth)
    {
        // Depth rises linearly to 1 at half the duration and falls back the same way: 0.125 s is
        // half of the 0.25 s rise, giving 0.5.
        Assert.Equal(depth, TCU.Shifiting.DipDepth(elapsed, 0.5f), 5);
    }

    [Theory]
    [InlineData(0f, 3850f, 3850f, 6800f, 0.5f)]
    [InlineData(30f, 3850f, 3850f, 6800f, 1f)]
    [InlineData(0f, 5325f, 3850f, 6800f, 1f)]
    [InlineData(20f, 3000f, 3850f, 6800f, 0.71186f)]
    [InlineData(0f, 900f, 3850f, 6800f, 0f)]
    public void TheLaunchClutchClosesWithRevsAndSpeed(float speed, float rpm, float mid, float max, float factor)
    {
        // Revs contribute 0.5 + (rpm - mid) / (max - mid), and speed adds to that. At 3000 rpm
        // this is 0.5 - 850 / 2950 = 0.21186, and 20 km/h adds 0.5. The sum is held between 0 and
        // 1, so 900 rpm gives 0 instead of -0.5.
        Assert.Equal(factor, TCU.LaunchFactor(speed, rpm, mid, max), 4);
    }

    [Fact]
    public void InDriveASecondShiftRightAfterTheLastIsIgnoredButManualTakesIt()
    {
        using var track = SelfShifted();
        track.Tcu.Neutral();
        track.Tcu.Drive();
        track.Run(1f);
        Assert.Equal(1, track.Tcu.CurrentGear);

        track.Tcu.ShiftUp();
        Assert.IsType<TCU.Shifiting>(track.Tcu._state);
        Assert.True(track.RunUntil(() => track.Tcu._state is not TCU.Shifiting, 1f));
        Assert.Equal(2, track.Tcu.CurrentGear);
        track.Step();
        // One step after the last shift the request comes too soon for Drive, so no shift starts
        // and the gear stays at second.
        track.Tcu.ShiftUp();
        Assert.IsType<TCU.InDrive>(track.Tcu._state);

        track.Tcu.Manual();
        track.Run(0.1f);
        track.Tcu.ShiftUp();
        Assert.True(track.RunUntil(() => track.Tcu._state is not TCU.Shifiting, 1f));
        Assert.Equal(3, track.Tcu.CurrentGear);
        track.Step();
        // The spacing is the same as in Drive above, but Manual accepts the request.
        track.Tcu.ShiftUp();
        Assert.IsType<TCU.Shifiting>(track.Tcu._state);
        Assert.True(track.RunUntil(() => track.Tcu._state is not TCU.Shifiting, 1f));
        Assert.Equal(4, track.Tcu.CurrentGear);
    }

    [Fact]
    public void ReverseDuringAnUpshiftWaitsForItAndThenBacksUp()
    {
        using var track = SelfShifted();
        track.Tcu.Neutral();
        track.Run(0.5f);
        track.Tcu.Drive();
        track.Step();
        Assert.IsType<TCU.Shifiting>(track.Tcu._state);

        track.Tcu.Reverse();
        // The request is recorded immediately, while the running shift into first is allowed to
        // finish.
        Assert.Equal(TCU.States.Reverse, track.Tcu.CurrentState);
        Assert.IsType<TCU.Shifiting>(track.Tcu._state);
        Assert.True(track.RunUntil(() => track.Tcu.CurrentGear == 1, 1f));
        Assert.IsType<TCU.InReverse>(track.Tcu._state);
        // 0.1 s is well under the shift time, so reverse goes in without another timed shift.
        track.Run(0.1f);

        Assert.Equal(-1, track.Tcu.CurrentGear);
        Assert.IsType<TCU.InReverse>(track.Tcu._state);
    }

    [Fact]
    public void AManualRequestForTheSameGearRunsAFullShift()
    {
        using var track = SelfShifted();
        track.Tcu.Manual();
        track.Run(1f);
        Assert.Contains(track.World.Logs, l => l.Text == "Shifted into manual");
        Assert.Equal(1, track.Tcu.CurrentGear);

        track.Tcu.Shift(1);
        Assert.IsType<TCU.Shifiting>(track.Tcu._state);
        // Half the shift time is where the dip is deepest, which proves that a full shift runs
        // although the gear does not change.
        track.Run(ShiftTime / 2f);
        Assert.True(track.Clutch.Coppled < 0.2f);
        track.Run(ShiftTime);
        Assert.Equal(1, track.Tcu.CurrentGear);
        Assert.IsType<TCU.InManual>(track.Tcu._state);

        // Gears outside the gearbox's range are refused. An accepted request would have replaced
        // the state at once, as the one for first gear did.
        track.Tcu.Shift(0);
        track.Tcu.Shift(9);
        Assert.IsType<TCU.InManual>(track.Tcu._state);
    }

    [Fact]
    public void ADownshiftBlipsOnAnOpenClutchUntilTheEngineMatchesTheLowerGear()
    {
        using var track = SelfShifted();
        track.Tcu.Manual();
        track.Driver.ThrottlePedal = 0.6f;
        track.Run(0.5f);
        for (int gear = 2; gear <= 3; gear++)
        {
            // The speed targets are 40 for second and 60 for third. A timeout here is not checked
            // directly, but the gear assertion after the loop would expose a missed shift.
            track.RunUntil(() => track.Cockpit.Speed > 20f * gear, 10f);
            track.Tcu.Shift(gear);
            track.Run(0.5f);
        }
        track.RunUntil(() => track.Cockpit.Speed > 60f, 10f);
        Assert.Equal(3, track.Tcu.CurrentGear);
        // With the pedal released, full throttle during the downshift can only come from the blip.
        track.Driver.ThrottlePedal = 0f;
        track.Run(0.3f);

        track.Tcu.Shift(2);
        track.Step();
        Assert.Equal(0f, track.Clutch.Coppled);
        Assert.Equal(1f, track.Engine.Throttle);
        // This shift has no fixed length; it lasts until the engine has caught up, so the 2 s are
        // just an upper limit.
        Assert.True(track.RunUntil(() => track.Tcu._state is not TCU.Shifiting, 2f));

        var gearbox = track.Gearbox;
        // Gearbox output speed in rpm times the second-gear ratio is the engine speed at which the
        // clutch can close without a jolt.
        float needed = gearbox.OutputValues.angularVelocity * 9.5493f * gearbox.GetGearRatio(2);
        Assert.Equal(2, track.Tcu.CurrentGear);
        // A shortfall of 3 percent is allowed, and so is an engine that has passed 6700 rpm
        // without reaching the needed speed.
        Assert.True(track.Cockpit.Rpm >= needed * 0.97f || track.Cockpit.Rpm > 6700f, $"{track.Cockpit.Rpm} against {needed}");
        track.Step();
        Assert.Equal(1f, track.Clutch.Coppled);
    }

    [Fact]
    public void NoUpshiftWhileTheDrivenWheelsSpin()
    {
        using var track = new BugattiTrack(beforeWake: car =>
        {
            foreach (var collider in car.GetComponentsInChildren<WheelCollider>())
            {
                var forward = collider.ForwardFriction;
                forward.Stiffness = 0.25f;
                // The changed friction is assigned back, so the collider receives the lower grip.
                collider.ForwardFriction = forward;
            }
        });
        // Traction control would brake the spinning wheels and remove the very condition this test
        // needs.
        track.Get<TCS>().Enabled = false;
        track.Cockpit.StartUp();
        track.Run(1f);
        track.Driver.ThrottlePedal = 1f;

        int aboveShiftPoint = 0;
        for (int i = 0; i < 150; i++)
        {
            track.Step();
            // Counts steps in which the revs are high and the clutch is closed, so that wheelspin
            // is what remains to hold back an upshift.
            if (track.Cockpit.Rpm > 6505f && track.Clutch.Coppled > 0.99f) aboveShiftPoint++;
        }

        // Without this check the gear assertion would also pass on a car that never revved high
        // enough to shift.
        Assert.True(aboveShiftPoint > 20, $"{aboveShiftPoint} steps above the shift point");
        Assert.Equal(1, track.Tcu.CurrentGear);
        // The car moves at under 90 percent of the speed its revs imply in this gear, which
        // confirms that the wheels are still slipping.
        Assert.True(track.Cockpit.Speed < track.Gearbox.RpmToSpeed(track.Cockpit.Rpm) * 0.9f);
    }
}
