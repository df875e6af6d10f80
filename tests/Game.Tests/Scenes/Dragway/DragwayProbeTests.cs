/*
 * Runs a dragway race between computer drivers and prints a timeline of it; it asserts nothing and
 * serves for reading. Hook subscribes to a lane's events, and the main loop adds samples of the
 * left car to the same list, so the lines stand in the order in which they happened.
 */
using Platform.Physics;
using Platform.Testing;
using Quillmar.Pellux.Dragway;
using Quillmar.Scenes;
using Xunit.Abstractions;

namespace Game.Tests.Scenes.Dragway;

public sealed class DragwayProbeTests(ITestOutputHelper output) : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Probe()
    {
        // The build callback hands the layout to Store, which makes it available to the test once
        // the scene is loaded.
        BuildSettings.Add(new SceneDefinition("DragwayAI", 26, _ => Store(DragwayScene.Build(playerDrives: false))));
        SceneManager.LoadScene("DragwayAI");
        var l = _layout!;
        var log = new List<string>();
        // Must run before the race is advanced, or the early events would be missing; n marks the
        // lane in each line.
        void Hook(string n, DragRaceLine lane)
        {
            lane.StagingReset.AddListener(() => log.Add($"{Time.CurrentTime:0.00} {n} staging"));
            lane.OnPreStage.AddListener(_ => log.Add($"{Time.CurrentTime:0.00} {n} prestage"));
            lane._stage.AddListener(() => log.Add($"{Time.CurrentTime:0.00} {n} stage"));
            lane._onReady.AddListener(() => log.Add($"{Time.CurrentTime:0.00} {n} ready"));
            lane._countdown.AddListener(c => log.Add($"{Time.CurrentTime:0.00} {n} count {c}"));
            lane.FalseStart.AddListener(() => log.Add($"{Time.CurrentTime:0.00} {n} false start"));
            lane.OnLaunched.AddListener(r => log.Add($"{Time.CurrentTime:0.00} {n} launched {r:0.000}"));
            lane.OnCheckpoint.AddListener(r => log.Add($"{Time.CurrentTime:0.00} {n} mark {r.length} {r.time:0.000} {r.speed:0.0}"));
            lane.OnWinner.AddListener(() => log.Add($"{Time.CurrentTime:0.00} {n} WIN"));
            lane.OnLoser.AddListener(() => log.Add($"{Time.CurrentTime:0.00} {n} lose"));
        }
        Hook("L", l.LeftLane);
        Hook("R", l.RightLane);
        var body = l.LeftCar.GetComponent<Rigidbody>()!;
        // 120 runs of 0.5 s make one minute of simulated time.
        for (int i = 0; i < 120; i++)
        {
            _world.Run(0.5f);
            // Every fourth run, so one sample per 2 s; the factor 3.6 turns m/s into km/h.
            if (i % 4 == 0) log.Add($"{Time.CurrentTime:0.00} car x={body.Position.X:0.00} z={body.Position.Z:0.00} v={body.Velocity.Length()*3.6f:0.0} state={l.LeftCar.GetComponent<DragAIInput>()!.CurrentState?.GetType().Name} lane={l.LeftLane.CurrentState?.GetType().Name} gear={l.LeftCar.GetComponent<Quillmar.Vehicles.Cockpit>()!.Gear}");
        }
        // Written at the end, followed by the errors the world collected.
        foreach (var s in log) output.WriteLine(s);
        foreach (var e in _world.Errors) output.WriteLine("ERR " + e);
    }

    private DragwayScene.Layout? _layout;
    private void Store(DragwayScene.Layout l) => _layout = l;
}
