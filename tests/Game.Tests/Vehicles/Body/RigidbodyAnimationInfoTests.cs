/*
 * Checks both directions of a component that links a rigid body to stored motion values. With
 * recording on, the body falls freely and its state is copied into the component after a step;
 * with recording off, the stored values are written onto the body, overriding gravity. Both tests
 * build the same crate through one helper and differ in the flag they pass.
 */
using Platform.Physics;
using Platform.Testing;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Common;

public sealed class RigidbodyAnimationInfoTests
{
    private static (TestWorld world, Rigidbody body, RigidbodyAnimationInfo info) Falling(bool recording)
    {
        var world = new TestWorld();
        var (body, info) = world.Build(() =>
        {
            var go = new GameObject("Crate");
            go.Transform.Position = new Vector3(1f, 10f, 2f);
            go.AddComponent<BoxCollider>();
            var rb = go.AddComponent<Rigidbody>();
            var i = go.AddComponent<RigidbodyAnimationInfo>();
            // The flag and stored pose are set inside the build callback, so they are in place
            // before the first step.
            i._recording = recording;
            i._position = new Vector3(1f, 10f, 2f);
            i._rotation = Quaternion.Identity;
            return (rb, i);
        });
        return (world, body, info);
    }

    [Fact]
    public void RecordingCopiesTheBodysMotionAfterEveryStep()
    {
        var (world, body, info) = Falling(recording: true);
        using var _ = world;
        world.Run(1f);
        // Proves the crate really fell; otherwise the equalities below could hold for two resting
        // states.
        Assert.True(body.Velocity.Y < -5f);
        Assert.Equal(body.Velocity, info.Velocity);
        Assert.Equal(body.Position, info.Position);
        Assert.Equal(body.Rotation, info.Rotation);
        Assert.Equal(body.AngularVelocity, info.AngularVelocity);
    }

    [Fact]
    public void PlayingBackHoldsTheBodyAtTheStoredPose()
    {
        var (world, body, info) = Falling(recording: false);
        using var _ = world;
        world.Run(1f);
        Assert.Equal(new Vector3(1f, 10f, 2f), body.Position);
        // After a second under gravity the speed is still zero, because the stored velocity is
        // applied as well as the position.
        Assert.Equal(Vector3.Zero, body.Velocity);

        info._position = new Vector3(0f, 3f, 0f);
        info._velocity = new Vector3(0f, 0f, 4f);
        world.Step();
        Assert.Equal(new Vector3(0f, 3f, 0f), body.Position);
        Assert.Equal(new Vector3(0f, 0f, 4f), body.Velocity);
    }
}
