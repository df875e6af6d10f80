/*
 * Drives a car through a trigger region in a simulated world and checks where it comes out
 * relative to the target. Scene lays out target, gate and car; a test then sets velocity or
 * position and runs the world. One test calls Teleport directly on an object without a body, and
 * the last checks only the portal's texture arithmetic.
 */
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;
using Quillmar.Teleport;

namespace Game.Tests.World;

/// <summary>Teleport regions keep a body's place, heading and velocity relative to the region; the portal's texture size.</summary>
public sealed class TeleportTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The trigger spans X -10 to 10, Y 0 to 6 and Z 0 to 2. The car is 4 m long and centred at Z
    /// -3, so its nose starts 1 m short of it. Gravity and drag are off so that only the teleport
    /// can change the velocity.
    /// </summary>
    private (TeleportRegion region, Rigidbody car) Scene(float targetYaw)
    {
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(500f, 0f, 0f);
        target.Transform.Rotation = Quaternions.Euler(0f, targetYaw, 0f);
        var gate = new GameObject("Gate");
        var box = gate.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(20f, 6f, 2f);
        box.Center = new Vector3(0f, 3f, 1f);
        var region = gate.AddComponent<TeleportRegion>();
        region._target = target.Transform;
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(3f, 1f, -3f);
        var body = car.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Drag = 0f;
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4f);
        car.AddComponent<TeleportableRigidbody>();
        return (region, body);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void ACarDrivingInLeavesTheTargetAtTheSameSpeedAndOffsetTurnedWithIt(float targetYaw)
    {
        var (region, car) = _world.Build(() => Scene(targetYaw));
        car.Velocity = new Vector3(0f, 0f, 100f / 3.6f);
        // The car drives along Z, so X passes 100 only by the jump to the target at X 500.
        Assert.True(_world.RunUntil(() => car.Transform.Position.X > 100f, 1f));
        var target = region.Target!;
        // Measuring in the target's space lets the same 3 m side offset hold for both yaws.
        var local = target.InverseTransformPoint(car.Transform.Position);
        Assert.Equal(3f, local.X, 2);
        Assert.Equal(100f / 3.6f, car.Velocity.Length(), 1);
        Assert.True(Vector3.Dot(Vectors.Normalize(car.Velocity), target.Forward) > 0.999f);
        Assert.True(Vector3.Dot(car.Transform.Forward, target.Forward) > 0.999f);
    }

    [Fact]
    public void ACarReversingThroughIsNotMoved()
    {
        var (_, car) = _world.Build(() => Scene(0f));
        // Body and transform are set together so that they agree on the starting place when the
        // simulation runs.
        car.Position = car.Transform.Position = new Vector3(3f, 1f, 4f);
        car.Velocity = new Vector3(0f, 0f, -20f);
        _world.Run(0.5f);
        Assert.InRange(car.Transform.Position.X, 2.9f, 3.1f);
        // At -20 m/s for 0.5 s the car covers 10 m, from Z 4 to about -6, right through the
        // trigger.
        Assert.True(car.Transform.Position.Z < -4f);
    }

    [Fact]
    public void ARolledCarArrivesUprightAndABodylessOneIsMovedWithAWarning()
    {
        var (region, _) = _world.Build(() => Scene(0f));
        var thing = _world.Build(() =>
        {
            var go = new GameObject("Crate");
            go.Transform.Rotation = Quaternions.Euler(0f, 0f, 60f);
            return go.AddComponent<TeleportableRigidbody>();
        });
        thing.Teleport(region);
        Assert.Equal(500f, thing.Transform.Position.X, 3);
        // The 60 degree roll would give a dot product of 0.5, so passing means the roll was
        // dropped and not carried over.
        Assert.True(Vector3.Dot(thing.Transform.Up, Vector3.UnitY) > 0.999f);
        Assert.Equal(["No Rigidbody found on TeleportableRigidbody, teleporting without physics."], _world.Warnings);
    }

    [Fact]
    public void ThePortalTextureIsTheScreenTimesTheRatio()
        => Assert.Equal((960, 540), PortalRenderer.TextureSize(1920, 1080, 0.5f));
}
