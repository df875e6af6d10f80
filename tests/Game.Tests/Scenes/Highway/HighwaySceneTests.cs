/*
 * Checks the highway's lane network, the traffic around the player and the switch to night. The
 * constructor seeds the random numbers before it loads the scene. The lane test reads the links
 * between segments after a single frame, while the traffic tests let the world run first so that
 * there are cars to examine. Segments come from the shared TrafficManager, and the lane test
 * depends on their order, with the ramp's pieces last.
 */
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;
using Quillmar.Scenes;
using Quillmar.Vehicles;

namespace Game.Tests.Scenes.Highway;

/// <summary>The highway headless: lanes both ways round a long loop, the ramp merging, and busy traffic round the player.</summary>
public sealed class HighwaySceneTests : IDisposable
{
    private readonly TestWorld _world = new();

    public HighwaySceneTests()
    {
        // A fixed seed gives the scene the same random sequence on each run; it must come before
        // LoadScene to affect what is set up there.
        Platform.Core.Random.InitState(28);
        GameScenes.Register();
        SceneManager.LoadScene(HighwayScene.Name);
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheRoadIsALongLoopOfLinkedLanesBothWaysWithARampThatMergesIntoTheOuterLane()
    {
        _world.Step();
        var centre = HighwayRoad.CentreLine();
        Assert.True(centre.GetLength() > 3000f, $"{centre.GetLength()} m");
        var lanes = TrafficManager.Instance!.Segments.Cast<SplineSegment>().ToList();
        Assert.True(lanes.Count > 6 * 10, $"{lanes.Count} lane pieces");
        // Every main-road piece feeds the next; the ramp's merging piece feeds a main lane part-way round.
        Assert.All(lanes, l => Assert.NotNull(l.NextSegment.Segment));
        // The last segment is the ramp's merging piece and the one before it leads into it. Adding
        // segments after the ramp would break these lookups.
        var ramp = lanes[^1];
        var merge = (SplineSegment)ramp.NextSegment.Segment!;
        Assert.Same(ramp, lanes[^2].NextSegment.Segment);
        // The link goes one way: the ramp points to the main lane, but that lane keeps a different
        // predecessor.
        Assert.NotSame(ramp, merge.PreviousSegment.Segment);
        // Precision 0 compares to the nearest whole unit, so the ramp joins at the start of the
        // main-lane piece.
        Assert.Equal(0f, ramp.NextSegment.Position, 0);
        ramp.SamplePosition(ramp.Length, out var rampEnd, out _);
        merge.SamplePosition(0f, out var mergeStart, out _);
        // The links alone do not prove that the road is continuous, so the two ends must also meet
        // in space, within half a metre.
        Assert.True(Vector3.Distance(rampEnd, mergeStart) < 0.5f);
        // Both directions run: the two carriageways' lanes head opposite ways beside each other.
        var sources = HighwayRoad.Sources(centre);
        // The second lane runs the other way, so 0.9 along it lies roughly beside 0.1 along the
        // first. A negative dot product means the directions oppose.
        Assert.True(Vector3.Dot(sources[0].EvaluateTangent(0.1f), sources[1].EvaluateTangent(0.9f)) < 0f);
    }

    [Fact]
    public void TrafficFillsEveryLaneRoundThePlayerAndDrivesOnTheRoad()
    {
        _world.Run(6f);
        var player = Object.FindFirstObjectByType<PlayerOutputs>()!.GameObject;
        var placed = Object.FindObjectsByType<TrafficAI>();
        Assert.True(placed.Length >= 12, $"{placed.Length} physical traffic cars");
        // Cars are also counted close to the player, because a total of 12 could be spread along
        // the whole loop.
        var near = placed.Where(c => Vector3.Distance(c.Transform.Position, player.Transform.Position) < 70f).ToList();
        Assert.True(near.Count >= 8, $"{near.Count} cars within 70 m");
        // Upright on their wheels, moving along their lanes in both directions.
        Assert.All(placed, c => Assert.InRange(c.Transform.Position.Y, 0.3f, 1.3f));
        var velocities = placed.Select(c => c.GetComponent<Rigidbody>()!.Velocity).ToList();
        // One car faster than 10 along +Z and one along -Z show that both directions are moving.
        Assert.Contains(velocities, v => v.Z > 10f);
        Assert.Contains(velocities, v => v.Z < -10f);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void F6TurnsTheHighwayToNightAndTheTrafficSwitchesOnItsBeams()
    {
        _world.Run(2f);
        var camera = Camera.Main!;
        Assert.Equal(FirstScene.SkyColor, camera.BackgroundColor);
        // The key is held for one frame and then released, which makes a single press; the second
        // that follows gives the lamps time to react.
        _world.Keyboard.SetKey(HighwayLighting.ToggleKey, true);
        _world.Step();
        _world.Keyboard.SetKey(HighwayLighting.ToggleKey, false);
        _world.Run(1f);
        Assert.Equal(TrafficTestScene.NightSky, camera.BackgroundColor);
        var beams = Object.FindObjectsByType<TrafficLamps>()
            .SelectMany(l => l.GetComponentsInChildren<ILightModule>())
            .Where(m => m.Type == LightTypes.LowBeam).ToList();
        // Assert.All passes on an empty list, so the presence of beams is checked first.
        Assert.NotEmpty(beams);
        Assert.All(beams, m => Assert.True(m.IsOn));
        Assert.True(Object.FindFirstObjectByType<PlayerOutputs>()!.GetComponent<LightsController>()!.LowBeam);
    }
}
