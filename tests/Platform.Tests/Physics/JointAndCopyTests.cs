/*
 * Runs small scenes through a shared TestWorld to check spring joints, copying of a car with its
 * wheels, and debug drawing. xUnit builds a new instance of the class for each test, so every test
 * gets its own world, and Dispose ends it. The tests build bodies with PhysicsScene, advance time
 * with Run (seconds) or Step (one step), then compare positions and speeds with worked values.
 */
using Platform.Physics;
using Platform.Testing;

namespace Platform.Tests.Physics;

using Physics = Platform.Physics.Physics;

public sealed class JointAndCopyTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ABodyOnASpringToAWorldPointHangsWhereWeightAndSpringBalance()
    {
        var box = PhysicsScene.Box(new Vector3(0f, 10f, 0f), mass: 2f);
        var spring = box.GameObject.AddComponent<SpringJoint>();
        spring.AutoConfigureConnectedAnchor = false;
        // The anchor is the box's own starting point, so the spring starts slack and the box sinks
        // 0.0981 m, to about 9.902.
        spring.ConnectedAnchor = new Vector3(0f, 10f, 0f);
        spring.Spring = 200f;
        spring.Damper = 20f;
        _world.Run(5f);
        // k·x = m·g: x = 2·9.81/200.
        Assert.Equal(10f - 2f * 9.81f / 200f, box.Position.Y, 2);
        Assert.True(box.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void ASpringBetweenTwoBodiesPullsThemTogether()
    {
        var a = PhysicsScene.Box(new Vector3(-3f, 10f, 0f), name: "A");
        var b = PhysicsScene.Box(new Vector3(3f, 10f, 0f), name: "B");
        a.UseGravity = b.UseGravity = false;
        var spring = a.GameObject.AddComponent<SpringJoint>();
        spring.ConnectedBody = b;
        spring.AutoConfigureConnectedAnchor = false;
        spring.Spring = 50f;
        spring.Damper = 5f;
        // Equal limits make 2 m the rest length: the bodies start 6 m apart and are drawn in until
        // the gap is about 2.
        spring.MinDistance = 2f;
        spring.MaxDistance = 2f;
        _world.Run(6f);
        float gap = b.Position.X - a.Position.X;
        Assert.InRange(gap, 1.9f, 2.1f);
        // Equal masses pulled equally hard move the same distance, so their midpoint stays at x =
        // 0.
        Assert.Equal(0f, a.Position.X + b.Position.X, 2);
    }

    [Fact]
    public void AnInstantiatedCarIsAnIndependentBody()
    {
        PhysicsScene.Ground();
        var car = PhysicsScene.Car(new Vector3(0f, 0.9f, 0f));
        _world.Run(0.5f);
        var copy = Object.Instantiate(car.Body.GameObject, new Vector3(10f, 0.9f, 0f), Quaternion.Identity);
        var body = copy.GetComponent<Rigidbody>()!;
        Assert.NotSame(car.Body, body);
        Assert.Equal(4, body.Wheels.Count);
        _world.Run(3f);
        Assert.Equal(10f, body.Position.X, 2);
        Assert.Equal(0f, car.Body.Position.X, 2);
        // The same ride height shows that the copy's four wheels carry it as the first car's do.
        Assert.Equal(car.Body.Position.Y, body.Position.Y, 2);
        body.Velocity = new Vector3(0f, 0f, 5f);
        _world.Step();
        Assert.True(car.Body.Velocity.Length() < 0.01f, "the original does not move with its copy");
    }

    [Fact]
    public void ACopyOfADrivenCarStartsWithItsOriginalsWheelsAsTheyAre()
    {
        PhysicsScene.Ground();
        var car = PhysicsScene.Car(new Vector3(0f, 0.9f, 0f));
        for (int i = 0; i < 40; i++)
        {
            car.RearLeft.MotorTorque = 600f;
            car.RearRight.MotorTorque = 600f;
            _world.Step();
        }
        // No step runs between the copy and the comparisons below, so the wheel state must come
        // across with Instantiate itself.
        var copy = Object.Instantiate(car.Body.GameObject, new Vector3(10f, 0.9f, 0f), Quaternion.Identity);
        var wheels = copy.GetComponentsInChildren<WheelCollider>();
        Assert.Equal(4, wheels.Length);
        for (int k = 0; k < 4; k++)
        {
            // A spinning wheel is required first, since two wheels at rest would match even if
            // nothing had been copied.
            Assert.True(car.Wheels[k].Rpm != 0f);
            Assert.Equal(car.Wheels[k].Rpm, wheels[k].Rpm);
            Assert.Equal(car.Wheels[k].MotorTorque, wheels[k].MotorTorque);
            Assert.Equal(car.Wheels[k].IsGrounded, wheels[k].IsGrounded);
        }
        // From then on each has its own.
        wheels[2].RotationSpeed = 0f;
        Assert.True(car.RearLeft.RotationSpeed > 100f);
    }

    /// <summary>
    /// Counts draw calls by shape, so a test can tell what was drawn without any graphics.
    /// </summary>
    private sealed class Sink : IPhysicsDebugDraw
    {
        public int Lines, Boxes, Spheres;
        public void DrawLine(Vector3 from, Vector3 to, Color color) => Lines++;
        public void DrawWireBox(Vector3 center, Quaternion rotation, Vector3 size, Color color) => Boxes++;
        public void DrawWireSphere(Vector3 center, float radius, Color color) => Spheres++;
    }

    [Fact]
    public void DebugDrawingIsOffUntilAskedFor()
    {
        PhysicsScene.Ground();
        PhysicsScene.Car(new Vector3(0f, 0.9f, 0f));
        var sink = new Sink();
        Physics.DebugDrawSink = sink;
        _world.Step();
        // Setting a sink is not enough to draw; the DebugDraw flag must be on as well.
        Assert.Equal(0, sink.Lines + sink.Boxes + sink.Spheres);
        Physics.DebugDraw = true;
        _world.Step();
        Assert.Equal(2, sink.Boxes);          // the ground slab and the body
        Assert.Equal(4, sink.Spheres);        // the wheels
        Assert.True(sink.Lines >= 4);
    }
}
