/*
 * Checks how a 2D body answers gravity, impulses, constraints and direct writes, and how its x-y
 * position and angle stay in step with a 3D transform. Each test builds its bodies in code, mostly
 * through Scene2D, advances the world in _world with Step or Run, then reads the body or its
 * transform. Some results are read straight after a write and others only after a step, so the
 * order of these calls is part of what is tested.
 */
using Platform.Core;
using Platform.Physics2D;
using Platform.Testing;

namespace Platform.Tests.Physics2D;

public sealed class Body2DTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ABoxFallsAndRestsOnTheGroundAtItsOwnDepth()
    {
        Scene2D.Ground();
        var box = Scene2D.Box(new Vector3(0f, 3f, 7f));
        _world.Run(0.3f);
        // Free fall for 0.3 s covers about ½ · 9.81 · 0.09 ≈ 0.44 m, which puts the box near 2.56.
        Assert.True(box.Transform.Position.Y < 2.7f, "it falls");
        _world.Run(3f);
        // The ground's top is at y = 0 and the box is 1 m high, so its centre rests at 0.5.
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.52f);
        Assert.True(box.Velocity.Length() < 0.05f);
        Assert.Equal(7f, box.Transform.Position.Z);
    }

    [Fact]
    public void AFrozenXKeepsTheBodyInPlaceAcrossWhileItStillFallsAndCodeMayMoveIt()
    {
        Scene2D.Ground();
        var box = Scene2D.Box(new Vector3(2f, 3f, 0f));
        box.Constraints = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation;
        _world.Step();
        // On this 1 kg box the impulse would give 50 m/s if x were free, so even a brief lapse of
        // the constraint would show.
        box.AddForce(new Vector2(50f, 0f), ForceMode2D.Impulse);
        box.AddTorque(5f, ForceMode2D.Impulse);
        _world.Run(2f);
        Assert.Equal(2f, box.Position.X, 4);
        Assert.InRange(box.Position.Y, 0.47f, 0.52f);
        Assert.Equal(0f, box.Rotation, 3);
        Assert.True(box.FreezeRotation);

        // The freeze holds against forces but not against assignment: x must stay at the new 5,
        // not return to 2.
        box.Position = new Vector2(5f, 0.5f);
        _world.Run(0.5f);
        Assert.Equal(5f, box.Position.X, 4);

        box.Constraints = RigidbodyConstraints2D.None;
        Assert.False(box.FreezeRotation);
        box.AddForce(new Vector2(5f, 0f), ForceMode2D.Impulse);
        _world.Run(0.2f);
        Assert.True(box.Position.X > 5.5f);
    }

    [Fact]
    public void MassAndInertiaSetAtRunTimeDecideTheResponse()
    {
        var box = Scene2D.Box(new Vector3(0f, 10f, 0f));
        box.GravityScale = 0f;
        box.AngularDrag = 0f;
        _world.Step();
        box.Mass = 4f;
        box.Inertia = 2f;
        box.AddForce(new Vector2(8f, 0f), ForceMode2D.Impulse);
        box.AddTorque(1f, ForceMode2D.Impulse);
        // Impulses change the velocity at once, with no step between: 8 / 4 = 2 m/s, and 1 / 2 =
        // 0.5 rad/s, which the body reports in degrees per second (about 28.65).
        Assert.Equal(2f, box.Velocity.X, 4);
        Assert.Equal(0.5f * 180f / MathF.PI, box.AngularVelocity, 2);
        Assert.Equal(2f, box.Inertia, 4);

        box.Velocity = Vector2.Zero;
        box.AngularVelocity = 0f;
        // Without a mode the force acts over the next step instead: 40 N on 4 kg for 0.02 s adds
        // 0.2 m/s.
        box.AddForce(new Vector2(0f, 40f));
        _world.Step();
        Assert.Equal(40f / 4f * 0.02f, box.Velocity.Y, 4);
    }

    [Fact]
    public void InertiaFollowsTheMassWhenNotSet()
    {
        var box = Scene2D.Box(new Vector3(0f, 10f, 0f), mass: 12f, size: new Vector2(2f, 1f));
        _world.Step();
        // A 2 × 1 plate of 12 kg: m (w² + h²) / 12.
        Assert.Equal(12f * 5f / 12f, box.Inertia, 3);
    }

    [Fact]
    public void PositionRotationAndTheirTransformAgree()
    {
        var box = Scene2D.Box(new Vector3(1f, 2f, 3f));
        box.GravityScale = 0f;
        _world.Step();
        box.Position = new Vector2(5f, 6f);
        box.Rotation = 30f;
        // Body writes show in the transform without a step, and z keeps its 3 because the body has
        // no depth of its own.
        Assert.Equal(new Vector3(5f, 6f, 3f), box.Transform.Position);
        Assert.Equal(30f, Quaternions.ToEuler(box.Transform.Rotation).Z, 3);
        box.Transform.Position = new Vector3(-2f, 1f, 3f);
        // In the other direction the test steps first, then expects the body to have taken over
        // the transform's position and kept its 30°.
        _world.Step();
        Assert.Equal(new Vector2(-2f, 1f), box.Position);
        Assert.Equal(30f, box.Rotation, 3);
    }

    [Fact]
    public void SideViewCarKeepsItsBasisAndDepthSoItsForwardSpeedReadsLikeA3DCar()
    {
        // The basis yaws the car so its forward axis lies along +x; the 2D angle pitches it in the x-y plane.
        var car = Scene2D.Box(new Vector3(0f, 5f, 0f), mass: 1000f, size: new Vector2(4f, 1f));
        car.Transform.Rotation = Quaternions.Euler(0f, 90f, 0f);
        car.GravityScale = 0f;
        _world.Step();
        car.Velocity = new Vector2(10f, 0f);
        car.Transform.Position += new Vector3(0f, 0f, 3.5f);   // a lane change by code
        _world.Run(0.5f);
        var t = car.Transform;
        Assert.Equal(3.5f, t.Position.Z, 4);
        Assert.Equal(5f, t.Position.X, 1);
        var velocity = new Vector3(car.Velocity, 0f);
        // The car's local z axis lies along its travel, so 10 m/s reads as 10 · 3.6 = 36 km/h
        // there.
        Assert.Equal(36f, t.InverseTransformDirection(velocity).Z * 3.6f, 2);

        // Spin is cleared so that the step below cannot turn the car away from the 20° it is
        // given.
        car.AngularVelocity = 0f;
        car.Rotation = 20f;   // nose up on a ramp
        _world.Step();
        Assert.Equal(20f, car.Rotation, 2);
        var forward = t.Forward;
        Assert.Equal(MathF.Cos(20f * MathF.PI / 180f), forward.X, 3);
        Assert.Equal(MathF.Sin(20f * MathF.PI / 180f), forward.Y, 3);
        Assert.Equal(0f, forward.Z, 3);
    }

    [Fact]
    public void ChildCollidersFormTheBodysShapeAtTheirPlace()
    {
        Scene2D.Ground();
        Rigidbody2D body;
        // The parent has no collider, so the body can only rest on its two circles; the batch
        // stays open until both are parented, placed and sized.
        using (WakeBatch.Begin())
        {
            var go = new GameObject("Dumbbell");
            go.Transform.Position = new Vector3(0f, 3f, 0f);
            body = go.AddComponent<Rigidbody2D>();
            foreach (float x in new[] { -2f, 2f })
            {
                var end = new GameObject("End");
                end.Transform.SetParent(go.Transform, false);
                end.Transform.LocalPosition = new Vector3(x, 0f, 0f);
                end.AddComponent<CircleCollider2D>().Radius = 0.5f;
            }
        }
        _world.Run(3f);
        Assert.InRange(body.Transform.Position.Y, 0.45f, 0.55f);
        // Support at x = -2 and x = 2 keeps the bar level; if one end were missing or misplaced it
        // would tip.
        Assert.InRange(body.Rotation, -1f, 1f);
    }
}
