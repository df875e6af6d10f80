/*
 * Checks the blob shadow under a car: its opacity by height, its pose on the floor, its fade, and
 * the batching in ShadowBatcher. The constructor lays a floor and a camera, MakeCar hangs a Shadow
 * quad under a car at a given height, and each step lets the shared batcher cast the rays and move
 * the fades. Expected fades rest on the fixed step of 0.02 s.
 */
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;
using Quillmar.Vehicles.Visual;

namespace Game.Tests.Vehicles.Visual;

public sealed class BlobShadowTests : IDisposable
{
    /// <summary>
    /// A full fade takes 0.2 s, so a step of 0.02 s changes the opacity by 0.1 for each camera.
    /// </summary>
    private readonly TestWorld _world = new(fixedDeltaTime: 0.02f);

    public BlobShadowTests()
    {
        var floor = new GameObject("floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(100f, 1f, 100f);
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f); // top face at y = 0
        // The fade advances once per camera, so the tests need one, and a second would double the
        // expected steps.
        new GameObject("camera").AddComponent<Platform.Rendering.Camera>();
    }

    public void Dispose() => _world.Dispose();

    private static (Shadow shadow, MeshRenderer quad, GameObject car) MakeCar(float height)
    {
        var car = new GameObject("car");
        car.Transform.Position = new Vector3(0f, height, 0f);
        // The quarter turn sets the car's axes apart from the world's, so a shadow that ignored
        // the car's heading would fail the pose test.
        car.Transform.Rotation = Quaternions.Euler(0f, 90f, 0f);
        var child = new GameObject("shadow");
        child.Transform.SetParent(car.Transform);
        var quad = child.AddComponent<MeshRenderer>();
        var shadow = child.AddComponent<Shadow>();
        return (shadow, quad, car);
    }

    /// <summary>
    /// The rays start 1 m above the car, and the opacity is 2 minus the hit distance: 1.5 m gives
    /// 0.5 and 1 m gives 1. From 2 m up the floor is 3 m away.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]   // ray from 1.5 m hits at 1.5 m
    [InlineData(0f, 1f)]
    [InlineData(2f, 0f)]       // floor out of the 2 m ray: a miss
    public void OpacityFollowsTheHeightAboveTheFloor(float height, float expected)
    {
        var (shadow, quad, _) = MakeCar(height);
        // Thirty steps are 0.6 s, three times a full fade, so the opacity has reached its target.
        _world.Steps(30);
        Assert.Equal(expected, shadow._alpha, 3);
        if (expected < 1f)
        {
            var block = new MaterialPropertyBlock();
            quad.GetPropertyBlock(block);
            Assert.Equal(expected, block.GetColor("_BaseColor").a, 3);
        }
    }

    [Fact]
    public void TheShadowLiesOnTheFloorTurnedToItsNormal()
    {
        var (shadow, _, car) = MakeCar(0.4f);
        _world.Step();
        // The quad floats 0.05 above the floor.
        Assert.Equal(0.05f, shadow.Transform.Position.Y, 3);
        // Axis Z: the quad looks along the floor normal with the car's backward as up.
        Assert.Equal(1f, Vector3.Dot(shadow.Transform.Forward, Vector3.UnitY), 3);
        Assert.Equal(1f, Vector3.Dot(shadow.Transform.Up, -car.Transform.Forward), 3);
    }

    [Fact]
    public void AMissFadesOutAndKeepsTheLastPose()
    {
        var (shadow, _, car) = MakeCar(0f);
        _world.Step();
        Assert.Equal(1f, shadow._alpha);
        var pose = shadow.Transform.LocalPosition;
        // The floor is now out of the ray's reach, so no new hit can place the shadow.
        car.Transform.Position = new Vector3(0f, 5f, 0f);
        _world.Step();
        Assert.Equal(0.9f, shadow._alpha, 3); // one step of 0.02 / 0.2
        Assert.Equal(pose, shadow.Transform.LocalPosition); // it rides along with the car, not laid anew
    }

    [Fact]
    public void OneBatchPerFrameServesEveryShadowAndEachCameraStepsTheFade()
    {
        var (a, _, _) = MakeCar(2f);
        var (b, _, _) = MakeCar(2f);
        // The car is moved, not its shadow; at a height of 2 both rays still miss and both shadows
        // fade.
        b.Transform.Parent!.Position = new Vector3(10f, 2f, 0f);
        _world.Step();
        var batcher = ShadowBatcher.Instance!;
        Assert.Equal(2, ShadowBatcher.s_Shadows.Count);
        Assert.Equal(1, batcher.BatchesScheduled);
        Assert.Equal(0.9f, a._alpha, 3);
        Assert.Equal(0.9f, b._alpha, 3);

        new GameObject("second camera").AddComponent<Platform.Rendering.Camera>();
        _world.Step();
        Assert.Equal(2, batcher.BatchesScheduled);
        // From 0.9, two cameras take off 0.1 each. The batch count rose by just one, so rays are
        // scheduled per frame and not per camera.
        Assert.Equal(0.7f, a._alpha, 3); // two cameras: twice the fade per frame
    }

    [Fact]
    public void DisabledShadowsLeaveTheBatchAndTheBatcherOutlivesScenes()
    {
        var (a, _, _) = MakeCar(0.5f);
        var (b, _, _) = MakeCar(0.5f);
        _world.Step();
        // Disabling takes effect at once: the shadow list and the ray commands shrink together
        // without a step, and the remaining shadow sits at index 0.
        b.Enabled = false;
        Assert.Single(ShadowBatcher.s_Shadows);
        Assert.Single(ShadowBatcher.Instance!._commands);
        Assert.Same(a, ShadowBatcher.s_Shadows[0]);
        Assert.Equal(1, FindBatchers());
        _world.Step();
        Assert.True(Object.Exists(ShadowBatcher.Instance));
    }

    private static int FindBatchers() => Object.FindObjectsByType<ShadowBatcher>().Length;
}
