/*
 * Covers the figures around a drag car's run: the times to 100 and 200 km/h, the push used in the
 * line-up and the computer driver's launch delay. The first needs a stepped world with a
 * rigidbody; the other two call static functions directly.
 */
using Platform.Physics;
using Platform.Testing;
using Quillmar.Pellux.Dragway;

namespace Game.Tests.Modes.Dragway;

public sealed class DragVehicleOutputsTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void EachAccelerationTimeIsRaisedOnceFromTheLaunchAtMostOnePerStep()
    {
        var (body, outputs) = _world.Build(() =>
        {
            var car = new GameObject("Car");
            var body = car.AddComponent<Rigidbody>();
            body.UseGravity = false;
            return (body, car.AddComponent<DragVehicleOutputs>());
        });
        var heard = new List<string>();
        outputs.ZeroTo100.AddListener(t => heard.Add($"100:{t:0.00}"));
        outputs.ZeroTo200.AddListener(t => heard.Add($"200:{t:0.00}"));
        outputs.Winner.AddListener(w => heard.Add(w ? "won" : "lost"));
        _world.Step();
        // Both times go out once as zero before any launch; they are cleared so that what follows
        // holds measured times.
        Assert.Equal(["100:0.00", "200:0.00"], heard);
        heard.Clear();

        _world.Run(1f);
        // The clock starts here, so neither the second before nor the 0.3 s reaction is part of
        // the times.
        outputs.OnLaunched(0.3f);
        _world.Run(2f);
        // Straight past both marks in one go: 0-100 this step, 0-200 the next.
        body.Velocity = new Vector3(250f / 3.6f, 0f, 0f);
        _world.Step();
        // Two seconds plus the one 0.02 s step that sees the new speed; the 200 mark waits a step
        // and reads 2.04.
        Assert.Equal(["100:2.02"], heard);
        _world.Step();
        Assert.Equal(["100:2.02", "200:2.04"], heard);
        _world.Run(1f);
        // Dropping to rest and passing both marks again must raise nothing without a new launch.
        body.Velocity = Vector3.Zero;
        _world.Step();
        body.Velocity = new Vector3(250f / 3.6f, 0f, 0f);
        _world.Run(1f);
        Assert.Equal(2, heard.Count);

        outputs.OnWinner();
        outputs.OnLoser();
        Assert.Equal(["won", "lost"], heard.Skip(2));
    }

    [Fact]
    public void TheLineUpPushClosesTheGapToTheTargetAtFivePerSecond()
    {
        // From rest the gap to 10 km/h is 2.78 m/s; times 0.02 s and 5 that adds about 0.28 m/s in
        // a step.
        Assert.Equal(10f / 3.6f * 0.02f * 5f, DragDriver.LineupState.Push(0f, 10f / 3.6f, 0.02f), 6);
        Assert.Equal(0f, DragDriver.LineupState.Push(10f / 3.6f, 10f / 3.6f, 0.02f), 6);
        // Too fast: the push brakes.
        Assert.True(DragDriver.LineupState.Push(3f, 5f / 3.6f, 0.02f) < 0f);
    }

    [Fact]
    public void TheComputersLaunchDelayStaysWithinItsWindow()
    {
        // A fixed seed makes the draws repeatable, so the near-edge bounds below cannot fail by
        // chance.
        Random.InitState(26);
        // Stored as an array so that Min and Max look at the same 2000 draws instead of drawing
        // anew.
        var delays = Enumerable.Range(0, 2000).Select(_ => DragAIInput.LaunchDelay(new Vector2(0.4f, 1.0f))).ToArray();
        Assert.InRange(delays.Min(), 0.4f, 0.42f);
        Assert.InRange(delays.Max(), 0.98f, 1.0f);
    }
}
