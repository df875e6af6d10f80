/*
 * Runs a full race between two computer-driven cars in a headless world and checks times, speeds
 * and states against plausible ranges. Load registers a scene whose build callback fills _layout,
 * so it has to run before a test touches a car or lane. The first test attaches listeners to both
 * lanes and drivers, then steps the world and samples the left car by driver state until the
 * manager reports the finish. The second waits for the left driver's finish state and measures
 * where the car comes to rest.
 */
using Platform.Physics;
using Platform.Testing;
using Quillmar.Pellux.Dragway;
using Quillmar.Scenes;
using Quillmar.Vehicles;
using Xunit.Abstractions;

namespace Game.Tests.Scenes.Dragway;

/// <summary>The real dragway headless with a computer driver in each lane: warm-up, the creep to the line, the tree, the launch and the 804 m run.</summary>
public sealed class DragwayRaceTests(ITestOutputHelper output) : IDisposable
{
    private readonly TestWorld _world = new();
    /// <summary>
    /// Stays null until the scene's build callback runs inside LoadScene, so Load comes first in
    /// both tests.
    /// </summary>
    private DragwayScene.Layout _layout = null!;

    public void Dispose() => _world.Dispose();

    private void Load()
    {
        BuildSettings.Add(new SceneDefinition("Dragway, computers only", 90, _ => _layout = DragwayScene.Build(playerDrives: false)));
        SceneManager.LoadScene("Dragway, computers only");
    }

    [Fact]
    public void TwoComputerDriversRaceTheShippedCarOver804MetresToAVerdict()
    {
        Load();
        var left = _layout.LeftCar.GetComponent<DragAIInput>()!;
        var right = _layout.RightCar.GetComponent<DragAIInput>()!;
        var outputs = _layout.LeftCar.GetComponent<DragVehicleOutputs>()!;
        var body = _layout.LeftCar.GetComponent<Rigidbody>()!;
        // Keyed by lane and race length, so a repeated report for the same mark would replace the
        // earlier one. A mark that was never reported makes the lookups further down throw.
        var marks = new Dictionary<(string, DragRaceLine.RaceLength), DragRaceLine.RaceResults>();
        _layout.LeftLane.OnCheckpoint.AddListener(r => marks[("left", r.length)] = r);
        _layout.RightLane.OnCheckpoint.AddListener(r => marks[("right", r.length)] = r);
        var verdicts = new List<string>();
        left.Won.AddListener(() => verdicts.Add("left won"));
        left.Lost.AddListener(() => verdicts.Add("left lost"));
        right.Won.AddListener(() => verdicts.Add("right won"));
        right.Lost.AddListener(() => verdicts.Add("right lost"));
        var accel = new List<(string, float)>();
        outputs.ZeroTo100.AddListener(t => accel.Add(("0-100", t)));
        outputs.ZeroTo200.AddListener(t => accel.Add(("0-200", t)));
        // NaN means "not seen yet". It also fails the InRange checks below, because .NET orders
        // NaN below every number, so an event that never fires can't pass unnoticed.
        float countOne = float.NaN, launched = float.NaN, reaction = float.NaN;
        // The IsNaN guard keeps the first moment the countdown shows 1, even if 1 is announced
        // again.
        _layout.LeftLane._countdown.AddListener(n => { if (n == 1 && float.IsNaN(countOne)) countOne = Time.CurrentTime; });
        left.Launched.AddListener(() => launched = Time.CurrentTime);
        _layout.LeftLane.OnLaunched.AddListener(r => reaction = r);

        var start = body.Position;
        // Both are running maxima: the largest distance from the spot during the warm-up and the
        // top speed before pre-staging, not the values at the end of the phase.
        float warmupDrift = 0f, lineupMaxBefore = 0f;
        var approach = new List<float>();
        var creep = new List<float>();
        bool finished = false;
        _layout.Manager.OnRaceFinished.AddListener(() => finished = true);
        // The cap of 3000 steps is 60 s at 50 steps a second. It keeps a race without a verdict
        // from looping forever, and the assert after the loop then reports it.
        for (int i = 0; i < 60 * 50 && !finished; i++)
        {
            _world.Step();
            // Metres a second to km/h: 2.8 m/s gives 10.08 km/h.
            float kmh = body.Velocity.Length() * 3.6f;
            switch (left.CurrentState)
            {
                case DragDriver.WarmupState:
                    warmupDrift = MathF.Max(warmupDrift, Vector3.Distance(body.Position, start));
                    break;
                // Order matters here: this case takes the line-up before pre-staging, and the
                // plain LineupState case below catches what is left, the creep after it.
                case DragDriver.LineupState { PreStaged: false } lineup:
                    lineupMaxBefore = MathF.Max(lineupMaxBefore, kmh);
                    approach.Add(kmh);
                    break;
                case DragDriver.LineupState:
                    creep.Add(kmh);
                    break;
            }
        }
        Assert.True(finished, "the race never reached a verdict");
        // The loop stops on the step that raised the finish, so two more steps run before verdicts
        // and states are read.
        _world.Steps(2);

        // Tied to its spot by the spring for the whole burnout, then a kick and a creep near 10 km/h.
        Assert.InRange(warmupDrift, 0f, 1.5f);
        // The last sample is the speed just before pre-staging. Indexing from the end throws if
        // the line-up was never seen, so this also proves the phase took place.
        Assert.InRange(approach[^1], 9f, 11f);
        Assert.InRange(lineupMaxBefore, 9f, 13f);
        Assert.True(creep.Count > 0 && creep[^1] < 9f, $"the creep after pre-staging ends at {creep.LastOrDefault()} km/h");

        // The computer leaves 0.4 to 1.0 s after the tree showed 1.
        Assert.InRange(launched - countOne, 0.4f, 1.04f);
        // Green to the launch box: the delay after green (up to 0.5 s) and the first half metre from a standstill.
        Assert.InRange(reaction, 0.05f, 1.4f);

        // Cleared to 0 when the car starts, then each acceleration time once, and plausible for the car.
        Assert.Equal(["0-100", "0-200", "0-100", "0-200"], accel.Select(a => a.Item1));
        Assert.Equal([0f, 0f], accel.Take(2).Select(a => a.Item2));
        // With the two zeros gone, index 0 is the 0-100 time and index 1 the 0-200 time, here and
        // in the output line at the end.
        accel.RemoveRange(0, 2);
        Assert.InRange(accel[0].Item2, 1.8f, 4f);
        Assert.InRange(accel[1].Item2, 4.5f, 10f);

        var quarter = marks[("left", DragRaceLine.RaceLength._402m)];
        var half = marks[("left", DragRaceLine.RaceLength._804m)];
        Assert.InRange(quarter.time, 9f, 13f);
        Assert.InRange(quarter.speed, 220f, 300f);
        Assert.InRange(half.time, 14f, 19f);
        Assert.InRange(half.speed, 280f, 380f);

        float leftTime = half.time, rightTime = marks[("right", DragRaceLine.RaceLength._804m)].time;
        // Sorting puts the left lane's verdict first whichever event fired first. With 16.2 s on
        // the left and 16.5 s on the right the list must be "left won", "right lost". An equal
        // time counts as a left win, and a missing or repeated verdict fails the comparison.
        Assert.Equal(leftTime <= rightTime ? ["left won", "right lost"] : ["left lost", "right won"], verdicts.OrderBy(v => v));
        Assert.IsType<DragDriver.FinishState>(left.CurrentState);
        Assert.Equal(0.25f, _layout.LeftCar.GetComponent<Cockpit>()!.Brake);
        Assert.Equal(TCU.States.Sport, _layout.LeftCar.GetComponent<Cockpit>()!.TCU.CurrentState);
        Assert.Empty(_world.Errors);

        foreach (var ((lane, length), r) in marks.OrderBy(m => m.Key.Item1).ThenBy(m => m.Key.Item2))
            output.WriteLine($"{lane} {length}: {r.time:0.000} s @ {r.speed:0.0} km/h");
        output.WriteLine($"left reaction {reaction:0.000} s, 0-100 {accel[0].Item2:0.00} s, 0-200 {accel[1].Item2:0.00} s; {string.Join(", ", verdicts)}");
    }

    [Fact]
    public void AfterTheFinishTheCarsRollOutOnTheLightBrakeAndStopWellBeforeTheEndOfTheStrip()
    {
        Load();
        var body = _layout.LeftCar.GetComponent<Rigidbody>()!;
        var left = _layout.LeftCar.GetComponent<DragAIInput>()!;
        // Waiting for the finish state first matters: a car still standing at the start would meet
        // the speed condition below at once.
        Assert.True(_world.RunUntil(() => left.CurrentState is DragDriver.FinishState, 60f));
        Assert.True(_world.RunUntil(() => body.Velocity.Length() < 0.1f, 60f));
        // The cars run towards negative X, so the sign is flipped to give metres down the strip.
        float stoppedAt = -body.Position.X;
        output.WriteLine($"stopped {stoppedAt:0} m from the start line");
        // The lower bound is 1215 m, which demands a long roll-out rather than a hard stop. The
        // upper bound leaves at least 100 m of strip.
        Assert.InRange(stoppedAt, 815f + 400f, DragwayScene.StripLength - 100f);
    }
}
