/*
 * Runs DragRaceManager with two lanes and no cars, so staging, false starts and times are handed
 * in by the tests. Lanes report through the static Staged and Invalid calls while the manager
 * gathers them; once it releases them its racing state takes times until each released lane has
 * one, gives the verdict and returns to staging. What the lanes and the manager raise goes into
 * one shared list, so the order between them can be checked too.
 */
using Platform.Testing;
using Quillmar.Pellux.Dragway;

namespace Game.Tests.Modes.Dragway;

/// <summary>The referee on its own: pairing, the lone lane's release, the verdict and the settings it reads.</summary>
public sealed class DragRaceManagerTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly List<string> _events = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds the settings, both lanes and the manager together, listens to the verdicts and takes
    /// one step, so tests begin with a manager that is waiting.
    /// </summary>
    private (DragRaceManager Manager, DragRaceLine A, DragRaceLine B) Strip(DragRaceLine.RaceLength length = DragRaceLine.RaceLength._402m)
    {
        var (manager, a, b) = _world.Build(() =>
        {
            var settings = new GameObject("Settings").AddComponent<DragRaceSettings>();
            // Set openly because the settings' own default is 201 m, while most verdicts here are
            // for 402 m.
            settings._raceLength = length;
            var a = new GameObject("A").AddComponent<DragRaceLine>();
            var b = new GameObject("B").AddComponent<DragRaceLine>();
            b.Transform.Position = new Vector3(5f, 0f, 0f);
            var manager = new GameObject("Manager").AddComponent<DragRaceManager>();
            manager._lines = [a, b];
            return (manager, a, b);
        });
        foreach (var lane in new[] { a, b })
        {
            lane.OnWinner.AddListener(() => _events.Add(lane.Name + " winner"));
            lane.OnLoser.AddListener(() => _events.Add(lane.Name + " loser"));
        }
        manager.OnRaceFinished.AddListener(() => _events.Add("race finished"));
        _world.Step();
        return (manager, a, b);
    }

    // The lanes report themselves every frame while they wait; here the test does it for them.
    private void StageFor(float seconds, params DragRaceLine[] lanes)
    {
        // The time is a sum of float steps and may end a step early or late, so tests near the 10
        // s limit keep about 0.1 s clear of it.
        for (float t = 0f; t < seconds; t += _world.FixedDeltaTime)
        {
            foreach (var lane in lanes) DragRaceManager.Staged(lane);
            _world.Step();
        }
    }

    [Fact]
    public void TwoLanesStagingThreeSecondsApartAreReleasedTogetherAtTheSecondsStaging()
    {
        var (manager, a, b) = Strip();
        StageFor(3f, a);
        Assert.IsType<DragRaceManager.StagingState>(manager.CurrentState);

        // The second lane's report releases both within the call itself: no step is taken before
        // the state is read.
        DragRaceManager.Staged(b);
        var racing = Assert.IsType<DragRaceManager.RacingState>(manager.CurrentState);
        // The released lanes stand in the order they staged.
        Assert.Equal([a, b], racing.Lines);
    }

    [Fact]
    public void ALoneLaneIsReleasedTenSecondsAfterItStaged()
    {
        var (manager, a, _) = Strip();
        StageFor(9.9f, a);
        Assert.IsType<DragRaceManager.StagingState>(manager.CurrentState);
        StageFor(0.2f, a);
        var racing = Assert.IsType<DragRaceManager.RacingState>(manager.CurrentState);
        Assert.Equal([a], racing.Lines);
    }

    [Fact]
    public void ALaneTurningInvalidWhileStagingLeavesTheRestWaitingOnTheFirstStagingTime()
    {
        var (manager, a, b) = Strip();
        StageFor(1f, a);
        DragRaceManager.Invalid(a);
        // A was the one lane waiting, so the list is empty, yet the manager stays in staging.
        Assert.Empty(((DragRaceManager.StagingState)manager.CurrentState).Lines);
        StageFor(1f, b);
        // A is no longer on the list; reporting it invalid again must leave B in place.
        DragRaceManager.Invalid(a);
        Assert.Equal([b], ((DragRaceManager.StagingState)manager.CurrentState).Lines);
    }

    [Fact]
    public void TheFasterLaneWinsAndTheVerdictGoesOutInReportingOrderBeforeTheRaceEnds()
    {
        var (manager, a, b) = Strip();
        DragRaceManager.Staged(a);
        DragRaceManager.Staged(b);
        var racing = (DragRaceManager.RacingState)manager.CurrentState;
        // B reports first but is slower.
        racing.ReachedCheckpoint(b, 10.1f);
        // With A's time still missing there can be no verdict, even though B has finished.
        Assert.Empty(_events);
        racing.ReachedCheckpoint(a, 9.8f);

        // B reported first and so hears first, though it lost; the race's own end comes after both
        // lanes have been told.
        Assert.Equal(["B loser", "A winner", "race finished"], _events);
        Assert.IsType<DragRaceManager.StagingState>(manager.CurrentState);
    }

    [Fact]
    public void OnlyTheConfiguredRaceLengthReachesTheVerdict()
    {
        var (manager, a, _) = Strip(DragRaceLine.RaceLength._402m);
        // 10.1 s takes the lone lane past its 10 s wait, so the manager is racing when the marks
        // come in.
        StageFor(10.1f, a);
        // Raised on the lane's own event, which the manager listens to; the 201 m mark is passed
        // over because the race is set to 402 m.
        a.OnCheckpoint.Invoke(new DragRaceLine.RaceResults(DragRaceLine.RaceLength._201m, 6f, 190f));
        Assert.Empty(_events);
        a.OnCheckpoint.Invoke(new DragRaceLine.RaceResults(DragRaceLine.RaceLength._402m, 9.5f, 250f));
        Assert.Equal(["A winner", "race finished"], _events);
    }

    [Fact]
    public void AFalseStartCountsAsTheLargestTimeAndTheOtherLaneWins()
    {
        var (manager, a, b) = Strip();
        DragRaceManager.Staged(a);
        DragRaceManager.Staged(b);
        // Being invalid counts as A's report, with float.MaxValue for its time, so the race need
        // not wait for A and B's 12 s settles it at once.
        DragRaceManager.Invalid(a);
        ((DragRaceManager.RacingState)manager.CurrentState).ReachedCheckpoint(b, 12f);
        Assert.Equal(["A loser", "B winner", "race finished"], _events);
    }

    // Times in reporting order; the expected winner by index, -1 for none.
    [Theory]
    [InlineData(new[] { 9.8f, 10.1f }, 0)]
    [InlineData(new[] { 10.1f, 9.8f }, 1)]
    [InlineData(new[] { float.MaxValue, 12f }, 1)]
    [InlineData(new[] { 12f, float.MaxValue }, 0)]
    [InlineData(new[] { float.MaxValue, float.MaxValue }, -1)]
    [InlineData(new[] { 10f, 10f }, 0)]
    [InlineData(new[] { 11f }, 0)]
    [InlineData(new[] { float.MaxValue }, -1)]
    public void TheVerdictTakesTheLeastValidTimeAndTheFirstReporterOnATie(float[] times, int winner)
    {
        // The list gives the reporting order, which decides ties, and the map gives the times. If
        // no time is below float.MaxValue the verdict is null and nobody wins.
        var lanes = times.Select((_, i) => "lane " + i).ToList();
        var map = lanes.Zip(times).ToDictionary(p => p.First, p => p.Second);
        Assert.Equal(winner < 0 ? null : lanes[winner], DragRaceManager.RacingState.Verdict(lanes, map));
    }

    [Fact]
    public void WithoutAManagerTheLanesCallsDoNothing()
    {
        // These lanes stage in a world with no manager, so both static calls must return quietly
        // without throwing.
        DragRaceManager.Staged(new GameObject("Lane").AddComponent<DragRaceLine>());
        DragRaceManager.Invalid(new GameObject("Lane").AddComponent<DragRaceLine>());
        Assert.Null(DragRaceManager.Singleton);
    }
}
