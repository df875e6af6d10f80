/*
 * Checks wheel joints on a small cart: suspension, motors, anchors and collision between joined
 * bodies. BuildCart makes the cart, and the tests then change its joints or gravity, run the world
 * and read the bodies. The joints sit on the cart's body and point at the wheels through
 * ConnectedBody. Index 0 is the wheel at x = -1.2 and index 1 the one at x = 1.2, in both arrays.
 */
using Platform.Core;
using Platform.Physics2D;
using Platform.Testing;

namespace Platform.Tests.Physics2D;

public sealed class WheelJoint2DTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class Cart
    {
        public Rigidbody2D Body = null!;
        public Rigidbody2D[] Wheels = null!;
        public WheelJoint2D[] Joints = null!;
    }

    /// <summary>A 400 kg cart with two wheels of 0.3 m whose circles overlap its box (joined bodies must not collide).</summary>
    private static Cart BuildCart(float x = 0f)
    {
        var cart = new Cart();
        using var batch = WakeBatch.Begin();
        var go = new GameObject("Cart");
        // The wheel centres start at 1 - 0.3 = 0.7 and their rims at 0.4, so the cart first drops
        // onto a ground at 0.
        go.Transform.Position = new Vector3(x, 1f, 0f);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(3f, 0.6f);
        cart.Body = go.AddComponent<Rigidbody2D>();
        cart.Body.Mass = 400f;
        cart.Wheels = new Rigidbody2D[2];
        cart.Joints = new WheelJoint2D[2];
        for (int i = 0; i < 2; i++)
        {
            var w = new GameObject("Wheel" + i);
            w.Transform.SetParent(go.Transform, false);
            w.Transform.LocalPosition = new Vector3(i == 0 ? -1.2f : 1.2f, -0.3f, 0f);
            var circle = w.AddComponent<CircleCollider2D>();
            circle.Radius = 0.3f;
            circle.SharedMaterial = new PhysicsMaterial2D(1f, 0f);
            var rb = w.AddComponent<Rigidbody2D>();
            rb.Mass = 20f;
            var joint = go.AddComponent<WheelJoint2D>();
            joint.ConnectedBody = rb;
            // The anchor is in the cart's own space and must match the wheel's local position
            // above, or the joint would start out displaced.
            joint.Anchor = new Vector2(i == 0 ? -1.2f : 1.2f, -0.3f);
            joint.Suspension = new JointSuspension2D(0.7f, 6f, 90f);
            joint.Motor = new JointMotor2D(0f, 0f);
            cart.Wheels[i] = rb;
            cart.Joints[i] = joint;
        }
        return cart;
    }

    [Fact]
    public void TheCartSettlesOnItsSpringsWithoutFightingItsOwnWheels()
    {
        Scene2D.Ground();
        var cart = BuildCart();
        _world.Run(3f);
        // A wheel on the ground has its centre at its own radius, 0.3.
        Assert.InRange(cart.Wheels[0].Position.Y, 0.28f, 0.32f);
        Assert.InRange(cart.Body.Velocity.Length(), 0f, 0.05f);
        Assert.InRange(cart.Body.Rotation, -1f, 1f);
        // The box is 0.6 high and would touch the ground at 0.3, so 0.4 means that the springs
        // carry it.
        Assert.True(cart.Body.Position.Y > 0.4f, "the body rides above the wheels");
    }

    [Fact]
    public void AMotorWithAnEndlessTargetDrivesTheCartForwardWithNegativeJointSpeed()
    {
        Scene2D.Ground(width: 400f, material: new PhysicsMaterial2D(1f, 0f));
        var cart = BuildCart();
        _world.Run(1f);
        cart.Joints[1].Motor = new JointMotor2D(float.NegativeInfinity, 300f);
        // An infinite target is not kept: reading the motor back gives the finite limit with the
        // same sign.
        Assert.Equal(-WheelJoint2D.MotorSpeedLimit, cart.Joints[1].Motor.MotorSpeed);
        _world.Run(3f);
        Assert.True(cart.Body.Velocity.X > 3f, $"it drives forward at {cart.Body.Velocity.X}");
        Assert.True(cart.Joints[1].JointSpeed < -300f, "forward rolling is clockwise seen from the camera");
        // Rolling without slip: the joint speed (deg/s) matches the ground speed.
        float rolling = -cart.Joints[1].JointSpeed * MathF.PI / 180f * 0.3f;
        Assert.InRange(rolling - cart.Body.Velocity.X, -0.5f, 0.5f);

        // A held motor (target 0) brakes the cart to a stop.
        cart.Joints[1].Motor = new JointMotor2D(0f, 2000f);
        cart.Joints[0].Motor = new JointMotor2D(0f, 2000f);
        _world.Run(3f);
        Assert.InRange(cart.Body.Velocity.X, -0.05f, 0.05f);
    }

    [Fact]
    public void MovingTheAnchorUpLowersTheBody()
    {
        Scene2D.Ground();
        var cart = BuildCart();
        _world.Run(3f);
        float before = cart.Body.Position.Y;
        // The wheels stay on the ground and hold the anchors at the same height, so anchors 0.2
        // higher in the body leave the body 0.2 lower.
        foreach (var j in cart.Joints) j.Anchor += new Vector2(0f, 0.2f);
        _world.Run(3f);
        Assert.Equal(before - 0.2f, cart.Body.Position.Y, 2);
    }

    [Fact]
    public void JoinedBodiesCollideOnlyWhenAsked()
    {
        var cart = BuildCart();
        // With no gravity and no ground, only a push between the overlapping box and wheels could
        // set the cart moving.
        cart.Body.GravityScale = 0f;
        foreach (var w in cart.Wheels) w.GravityScale = 0f;
        _world.Run(0.5f);
        Assert.InRange(cart.Body.Velocity.Length(), 0f, 0.01f);
        Assert.False(cart.Wheels[0].GetComponent<CircleCollider2D>()!.IsTouchingLayers());
    }
}
