/*
 * Checks what is placed along the highway and what follows the camera and the cars. The
 * constructor loads the scene afresh for each test, and the tests then find objects by name or
 * type, so renaming a placed object breaks them. Roadside objects are examined after one frame,
 * vegetation and minimap after two seconds. The gate test moves the player's car itself and leaves
 * the rest to the physics.
 */
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;
using Quillmar.Cables;
using Quillmar.Highway.Shutoko;
using Quillmar.Pellux.Scenes.Bandeirantes;
using Quillmar.Scenes;
using Quillmar.Teleport;

namespace Game.Tests.Scenes.Highway;

/// <summary>The dressed highway: the tools' rails, lamps, cables and probes, vegetation round the camera, the minimap and the gate.</summary>
public sealed class HighwayDressingTests : IDisposable
{
    private readonly TestWorld _world = new();

    public HighwayDressingTests()
    {
        GameScenes.Register();
        SceneManager.LoadScene(HighwayScene.Name);
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheToolsLineTheRoadWithRailsLampsCablesAndProbes()
    {
        _world.Step();
        var rails = GameObject.Find("Guard Rail 0")!.Transform;
        Assert.True(rails.ChildCount > 300, $"{rails.ChildCount} rail pieces");
        Assert.Equal("Guard Rail_00", rails.GetChild(0).GameObject.Name);
        var lamps = GameObject.Find("Median Lamps")!.Transform;
        Assert.True(lamps.ChildCount > 60, $"{lamps.ChildCount} lamps");
        var anchors = Object.FindObjectsByType<CableLink>();
        // One anchor per lamp post; the cable count below relies on this match.
        Assert.Equal(lamps.ChildCount, anchors.Length);
        // Nearly every post carries the cable to the next one, its mesh on the anchor, not on the pole.
        var cabled = anchors.Count(a => a.GetComponent<MeshFilter>()?.Mesh is { VertexCount: > 0 });
        // Up to two posts may go without a cable, since a line of posts has ends with no next post
        // to reach.
        Assert.True(cabled >= lamps.ChildCount - 2, $"{cabled} cables");
        // Cutting at the underscore removes the piece number, as in Guard Rail_00, so any post
        // will do.
        Assert.Equal("Lamp Post", anchors[0].Transform.Parent!.GameObject.Name.Split('_')[0]);
        var probes = GameObject.Find("Reflection Probes")!.Transform;
        Assert.True(probes.ChildCount > 60);
        Assert.Equal("Reflection Probe 0", probes.GetChild(0).GameObject.Name);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void VegetationDrawsAtMostItsCapAroundTheCameraAndTheMinimapShowsTheCars()
    {
        _world.Run(2f);
        var vegetation = Object.FindFirstObjectByType<VegetationInstancerV2>()!;
        // The lower bound matters as well: a count of 0 would keep to the cap while drawing
        // nothing.
        Assert.InRange(vegetation.DrawnCount, 200, 500);
        // At least 200 plants in at most 75 calls means that plants share calls, more than two to
        // a call on average.
        Assert.InRange(vegetation.CallCount, 1, 25 * 3);
        var map = Minimap.Instance!;
        var player = Object.FindFirstObjectByType<Quillmar.Vehicles.PlayerOutputs>()!.GetComponent<MinimapItem>()!;
        Assert.NotNull(map.IconOf(player));
        // The map has to show other cars too, not just the player's icon checked above.
        Assert.True(map._intances.Count > 5, $"{map._intances.Count} icons");
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void DrivingIntoTheGateComesOutOnTheFarSideAtTheSameSpeed()
    {
        _world.Step();
        var region = Object.FindFirstObjectByType<TeleportRegion>()!;
        var car = Object.FindFirstObjectByType<TeleportableRigidbody>()!;
        var body = car.GetComponent<Rigidbody>()!;
        // The start is 2 to the side of the gate's middle and 4 in front of it, in the gate's own
        // axes, so the test works wherever the gate stands.
        var start = region.Transform.TransformPoint(new Vector3(2f, 0.8f, -4f));
        car.Transform.Position = start;
        car.Transform.Rotation = region.Transform.Rotation;
        // Transform and body are both set, so that neither is left at the old place when the
        // physics runs.
        body.Position = start;
        body.Rotation = region.Transform.Rotation;
        body.Velocity = region.Transform.Forward * 25f;
        // At a speed of 25 the car covers about 25 in the second allowed, so a distance over 200
        // can only come from the jump.
        Assert.True(_world.RunUntil(() => Vector3.Distance(car.Transform.Position, region.Transform.Position) > 200f, 1f));
        var local = region.Target!.InverseTransformPoint(car.Transform.Position);
        // The side offset of 2 has to survive the jump, measured in the target's axes. The speed
        // range below leaves room for some slowing down from 25.
        Assert.InRange(local.X, 1f, 3f);
        Assert.InRange(Vector3.Dot(body.Velocity, region.Target.Forward), 18f, 26f);
    }
}
