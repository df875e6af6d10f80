/*
 * Each test rolls a LaneRig car through one lane and reads what happened from two records: the
 * events the lane raises and the calls its listener gets. The two do not always agree in order or
 * timing, so they are checked apart. A good run goes through staging, countdown, racing and finish
 * and then back to staging; a bad one passes through the invalid state instead. The Heard callback
 * lets a test act at the very moment of a call, such as driving off on green. Boxes names the
 * trigger boxes present at that moment, which shows what the lane is waiting for.
 */
using Quillmar.Pellux.Dragway;

namespace Game.Tests.Modes.Dragway;

/// <summary>One lane over fixed steps with a test car of known size and speed: staging, the hold, the count, the marks and the ways a run goes wrong.</summary>
public sealed class DragRaceLineTests
{
    [Fact]
    public void AFullRunStagesCountsDownOnceAndTimesEveryMarkWithItsTrapSpeed()
    {
        using var rig = new LaneRig();
        // NaN stands for "not heard yet"; the wait for green below relies on it, since 0 could be
        // a real time.
        float green = float.NaN, readyHeard = float.NaN;
        rig.Listener.Heard = call =>
        {
            if (call == "Ready") readyHeard = Time.CurrentTime;
            // The car leaves at 50 m/s the moment the tree shows green.
            if (call == "Countdown 0")
            {
                green = Time.CurrentTime;
                rig.Drive(50f);
            }
        };
        var times = new Dictionary<string, float>();
        rig.Lane._201Time.AddListener(t => times["201"] = t);
        rig.Lane._402Time.AddListener(t => times["402"] = t);
        rig.Lane._804Time.AddListener(t => times["804"] = t);

        rig.RollToStage();
        Assert.Equal(["StagingReset", "PreStage", "Stage"], rig.LaneEvents);
        // Once staged, the sole box left is the one that catches a car creeping forward.
        Assert.Equal(["False Start"], rig.Boxes());
        float stagedAt = Time.CurrentTime;

        // A lone lane is released 10 s after it staged, the count begins 5 s later and green comes 1.5 s after that.
        Assert.True(rig.World.RunUntil(() => !float.IsNaN(green), 20f));
        Assert.InRange(green - stagedAt, 16.4f, 16.6f);
        // The listener gets Ready as the count begins, 1.5 s before green. The lane's own Ready
        // event comes earlier, when the manager releases the lane.
        Assert.InRange(green - readyHeard, 1.48f, 1.54f);
        Assert.True(rig.World.RunUntil(() => times.ContainsKey("804"), 20f));
        // The lane raises its Winner event after the 804 m mark, so two more steps let it arrive
        // and the state settle.
        rig.World.Steps(2);

        // The list is cut at 13 because the winner's tree then goes on raising Countdown events
        // for as long as the lane is finished.
        Assert.Equal(
            ["StagingReset", "PreStage", "Stage", "Ready", "Countdown 3", "Countdown 2", "Countdown 1", "Countdown 0",
             "Launched", "201", "402", "804", "Winner"],
            rig.LaneEvents.Take(13));
        // Here the verdict comes right after the 402 m mark and before the 804 m one, while the
        // lane's own Winner event waits until the last mark is passed.
        Assert.Equal(
            ["PreStage", "Stage", "Ready", "Countdown 3", "Countdown 2", "Countdown 1", "Countdown 0", "Launched",
             "Checkpoint _201m", "Checkpoint _402m", "Finished", "Winner", "Checkpoint _804m"],
            rig.Listener.Calls);

        // Staged with its front at 0.5 m: the launch box is 0.5 m on, each mark's box a metre past its distance.
        // Contacts are seen a step or two after the overlap begins.
        Assert.InRange(rig.Listener.Reaction!.Value, 0.005f, 0.05f);
        // From 0.5 m to the box at 202 m is 201.5 m, or 4.03 s at 50 m/s. The window runs from
        // 4.02 to 4.08 s, wider on the late side because contacts are seen late.
        Assert.InRange(times["201"], 201.5f / 50f - 0.01f, 201.5f / 50f + 0.05f);
        Assert.InRange(times["402"], 402.5f / 50f - 0.01f, 402.5f / 50f + 0.05f);
        Assert.InRange(times["804"], 804.5f / 50f - 0.01f, 804.5f / 50f + 0.05f);
        // Trap speeds are in km/h: 50 m/s times 3.6 is 180.
        Assert.All(rig.Listener.Marks, m => Assert.Equal(180f, m.speed, 2));
        Assert.Equal(times["804"], rig.Listener.Marks[2].time);
        Assert.IsType<DragRaceLine.FinishState>(rig.Lane.CurrentState);
    }

    [Fact]
    public void TheWinnersTreeChasesItsLampsUntilTheLaneStagesAgainThreeSecondsAfterFinishing()
    {
        using var rig = new LaneRig();
        rig.Listener.Heard = call => { if (call == "Countdown 0") rig.Drive(80f); };
        rig.RollToStage();
        Assert.True(rig.World.RunUntil(() => rig.Lane.CurrentState is DragRaceLine.FinishState, 40f));
        float finished = Time.CurrentTime;
        Assert.True(rig.World.RunUntil(() => rig.Lane.CurrentState is DragRaceLine.StagingState, 5f));

        Assert.InRange(Time.CurrentTime - finished, 3f, 3.06f);
        // Keeps what lies between the Winner event and the next StagingReset, so the lamps of the
        // real count before the run are left out.
        var chase = rig.LaneEvents.SkipWhile(e => e != "Winner").Skip(1).TakeWhile(e => e != "StagingReset").ToList();
        // Forty steps in 3 s means a lamp change at least about every 0.075 s, far quicker than
        // the count to green.
        Assert.True(chase.Count >= 40, $"only {chase.Count} lamp steps in 3 s");
        Assert.Equal(["Countdown 3", "Countdown 2", "Countdown 1", "Countdown 0", "Countdown 3", "Countdown 2", "Countdown 1", "Countdown 0"], chase.Take(8));
        Assert.Equal(["Pre-Stage"], rig.Boxes());
    }

    /// <summary>
    /// The limit is inclusive and the same to both sides: 10 degrees passes, 11 does not.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(-10f, true)]
    [InlineData(11f, false)]
    [InlineData(-11f, false)]
    public void ACarPreStagesOnlyWithinTenDegreesOfTheLane(float yaw, bool preStages)
    {
        using var rig = new LaneRig(yaw);
        rig.Drive(1f);
        rig.World.Run(1.6f);

        Assert.Equal(preStages, rig.Listener.Calls.Contains("PreStage"));
        // The Pre-Stage box goes away once it has done its work, so a refused car must still find
        // it there.
        Assert.Equal(!preStages, rig.Boxes().Contains("Pre-Stage"));
    }

    [Fact]
    public void APreStagedCarThatDoesNotStageWithinFiveSecondsLosesItsPlace()
    {
        using var rig = new LaneRig();
        rig.Drive(1f);
        Assert.True(rig.World.RunUntil(() => rig.Listener.Calls.Contains("PreStage"), 3f));
        // Backed out again, short of both boxes.
        rig.Drive(0f);
        // Only Z changes, so the car stays in line with the lane and nothing but its distance
        // takes it out of the boxes.
        rig.Car.Position = rig.Car.Position with { Z = -3f };
        // 4.9 s stops just short of the five second limit; the 0.2 s further down carries it
        // across.
        rig.World.Run(4.9f);
        Assert.Equal(["StagingReset", "PreStage"], rig.LaneEvents);
        Assert.Equal(["Stage"], rig.Boxes());

        rig.World.Run(0.2f);
        Assert.Equal(["StagingReset", "PreStage", "StagingReset"], rig.LaneEvents);
        Assert.Equal(["Pre-Stage"], rig.Boxes());
        // The lane is back in staging with its flag cleared, so the car has to pre-stage afresh.
        Assert.False(((DragRaceLine.StagingState)rig.Lane.CurrentState!).PreStaged);
    }

    [Fact]
    public void TheHoldPullsAStagedCarBackToItsSpotUntilTheCountBegins()
    {
        // Without a manager the lane is never released, so the hold can be watched with no count
        // cutting it short.
        using var rig = new LaneRig(withManager: false);
        rig.RollToStage();
        float spot = rig.Car.Position.Z;
        // A nudge back down the lane: the glue walks the car home at 5 km/h.
        rig.Car.Position = rig.Car.Position with { Z = spot - 0.3f };
        rig.World.Run(0.1f);
        // 5 km/h is 1.389 m/s, so 0.1 s brings the car about 0.139 m nearer; the bounds allow 0.10
        // to 0.15 m.
        Assert.InRange(spot - rig.Car.Position.Z, 0.3f - 0.15f, 0.3f - 0.1f);
        rig.World.Run(1f);
        // The remaining 0.16 m takes well under a second, and the car must then rest on its spot
        // without running past it.
        Assert.Equal(spot, rig.Car.Position.Z, 3);
        // One step of 0.02 s at 5 km/h is about 0.0278 m. With 3 as the first argument the step is
        // zero.
        Assert.Equal(0.02f * 5f / 3.6f, DragRaceLine.CountdownState.GlueStep(0f, 5f, 0.02f), 6);
        Assert.Equal(0f, DragRaceLine.CountdownState.GlueStep(3f, 5f, 0.02f));
    }

    [Fact]
    public void WithoutAManagerAStagedLaneHoldsItsCarAndNeverCounts()
    {
        using var rig = new LaneRig(withManager: false);
        rig.RollToStage();
        // Twice the 10 s after which a manager would release a lone lane.
        rig.World.Run(20f);
        var countdown = Assert.IsType<DragRaceLine.CountdownState>(rig.Lane.CurrentState);
        Assert.False(countdown.Released);
        Assert.DoesNotContain("Ready", rig.LaneEvents);
    }

    [Fact]
    public void CreepingIntoTheFalseStartBoxDuringTheWaitInvalidatesTheRunAndTheLaneStagesAgainFiveSecondsLater()
    {
        using var rig = new LaneRig();
        rig.RollToStage();
        // The lane's Ready event marks the release, about 10 s after staging, which still leaves 5
        // s before the count. The extra second below therefore lands inside that wait.
        Assert.True(rig.World.RunUntil(() => rig.LaneEvents.Contains("Ready"), 11f));
        rig.World.Run(1f);
        // Faster than the glue pulls back.
        rig.Drive(3f);
        Assert.True(rig.World.RunUntil(() => rig.LaneEvents.Contains("FalseStart"), 1f));
        rig.Drive(0f);
        float at = Time.CurrentTime;

        Assert.IsType<DragRaceLine.InvalidState>(rig.Lane.CurrentState);
        Assert.Equal("FalseStart", rig.Listener.Calls[^1]);
        // The run ended before the count began, so no lamp may have been lit.
        Assert.DoesNotContain(rig.LaneEvents, e => e.StartsWith("Countdown"));
        Assert.Empty(rig.Boxes());
        Assert.True(rig.World.RunUntil(() => rig.Lane.CurrentState is DragRaceLine.StagingState, 6f));
        Assert.InRange(Time.CurrentTime - at, 5f, 5.05f);
        Assert.Equal("StagingReset", rig.LaneEvents[^1]);
    }

    [Fact]
    public void ACarThatStaysOnTheLineAfterGreenIsDeclaredInvalidAfterFifteenSeconds()
    {
        using var rig = new LaneRig();
        float green = float.NaN;
        // Notes the time of green but does not drive, so the car stays on the line.
        rig.Listener.Heard = call => { if (call == "Countdown 0") green = Time.CurrentTime; };
        rig.RollToStage();
        Assert.True(rig.World.RunUntil(() => rig.Lane.CurrentState is DragRaceLine.RacingState, 20f));
        // Measured from the racing state, 14.9 s is just inside the 15 s limit; 0.2 s more takes
        // it past.
        rig.World.Run(14.9f);
        Assert.IsType<DragRaceLine.RacingState>(rig.Lane.CurrentState);
        Assert.Equal(["Launch"], rig.Boxes());

        rig.World.Run(0.2f);
        Assert.IsType<DragRaceLine.InvalidState>(rig.Lane.CurrentState);
        Assert.InRange(Time.CurrentTime - green, 15f, 15.2f);
        // The manager finishes the lane while it is still racing, and no valid time makes it a loser.
        Assert.Equal(["Finished", "Loser", "FalseStart"], rig.Listener.Calls[^3..]);
        // The two records end differently here: the listener hears FalseStart last, whereas the
        // lane's last event is Loser.
        Assert.Equal("Loser", rig.LaneEvents[^1]);
        Assert.Empty(rig.Boxes());
    }

    [Fact]
    public void WithDefaultSpacingTheMarkBoxesBeginAMetrePastTheirDistance()
    {
        using var rig = new LaneRig();
        rig.Listener.Heard = call => { if (call == "Countdown 0") rig.Drive(30f); };
        rig.RollToStage();
        // After the launch the 201m box is the sole box present, so the car is caught while still
        // on its way to the first mark.
        Assert.True(rig.World.RunUntil(() => rig.Boxes().SequenceEqual(["201m"]), 30f));
        var box = rig.Lane.Transform.Children.Single(c => c.GameObject.Name == "201m");
        // The box is a child of the lane, so its local Z is the distance down the strip: 201 + 1 =
        // 202.
        Assert.Equal(202f, box.LocalPosition.Z, 4);
        Assert.Equal(new Vector3(4f, 10f, 10f), box.GetComponent<Platform.Physics.BoxCollider>()!.Size);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(10f, 0f)]
    [InlineData(11f, 11f)]
    [InlineData(45f, 45f)]
    public void TheHeadingAngleIsMeasuredAboutAnyAxis(float yaw, float expected)
    {
        float angle = DragRaceLine.HeadingAngle(Quaternions.Euler(0f, yaw, 0f), Quaternion.Identity);
        // The 10 degree row is held to 10 itself, the largest angle at which a car may still
        // pre-stage.
        if (yaw == 10f) Assert.Equal(10f, angle, 3);
        else Assert.Equal(expected, angle, 3);
    }
}
