/*
 * Checks the trigger copies that are made from a car's box and sphere colliders, and the braking
 * they cause while another body is inside them. The helper builds a car with a hull, a nose, a
 * wheel and a separate logic object that carries the component under test. Traffic is a kinematic
 * body with two colliders, which the test places by hand before stepping the world, so that
 * entering, partly leaving and fully leaving can be told apart.
 */
using Platform.Physics;
using Platform.Testing;
using Quillmar.Vehicles;

namespace Game.Tests.Modes.LaneMode;

/// <summary>A 3D car's trigger copies: made from its solid colliders, they slow it while traffic is inside.</summary>
public sealed class TrafficTriggerTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheCopiesMatchTheSolidCollidersAndCarryTheTagAndLayer()
    {
        var (car, trigger) = _world.Build(Car);
        var copies = trigger.Transform.Find("Traffic Trigger")!;
        // The car has three colliders but two copies: hull first, then nose, in the order of the
        // children. The wheel collider is left out.
        Assert.Equal(2, copies.ChildCount);
        var box = copies.GetChild(0).GameObject.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        Assert.Equal(new Vector3(2f, 1.4f, 4.5f), box.Size);
        Assert.Equal("VehicleCollider", box.GameObject.Tag);
        Assert.Equal(6, box.GameObject.Layer);
        var sphere = copies.GetChild(1).GameObject.GetComponent<SphereCollider>()!;
        Assert.Equal(0.7f, sphere.Radius);
        // The car stands at the origin, so the copy's world position equals the nose's local one.
        Assert.Equal(new Vector3(0f, 0.5f, 2f), sphere.Transform.Position);
        Assert.Null(copies.GetComponentInChildren<WheelCollider>());
    }

    [Fact]
    public void ABodyStaysInsideWhileAnyOfItsCollidersIsAndTheCarLosesHalfItsSpeedPerSecond()
    {
        var (car, trigger) = _world.Build(Car);
        var entered = 0;
        trigger._onTrigger.AddListener(_ => entered++);
        var body = car.GetComponent<Rigidbody>()!;
        // The traffic passes through the car's hull, so only the trigger copies on layer 6 meet it.
        Physics.IgnoreLayerCollision(0, 7);
        var other = _world.Build(() =>
        {
            var traffic = new GameObject("Traffic");
            traffic.Transform.Position = new Vector3(0f, 0.5f, 30f);
            var rb = traffic.AddComponent<Rigidbody>();
            // A kinematic body is not moved by forces or contacts, so the traffic stays where the
            // test puts it.
            rb.IsKinematic = true;
            foreach (float z in new[] { -1f, 1f })
            {
                var part = new GameObject("Part");
                part.Transform.SetParent(traffic.Transform, false);
                // Each part is 1.5 m long. With the body at z = 0 they cover -1.75 to -0.25 and
                // 0.25 to 1.75, inside the hull copy's ±2.25. At z = 2.6 the part at -1 covers
                // 0.85 to 2.35 and still overlaps, while the part at +1 starts at 2.85, beyond
                // both the hull copy and the nose sphere, which ends at 2.7.
                part.Transform.LocalPosition = new Vector3(0f, 0f, z);
                part.Layer = 7;
                part.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1.5f);
            }
            return rb;
        });
        _world.Step();
        // Both parts inside the car's box copy.
        other.Transform.Position = new Vector3(0f, 0.5f, 0f);
        other.Position = other.Transform.Position;
        _world.Steps(3);
        Assert.Contains(other, trigger.Inside);
        // Two colliders went in, yet the event came once, because it is raised for the body.
        Assert.Equal(1, entered);
        // Only the front part still overlaps the box copy's far end.
        other.Transform.Position = new Vector3(0f, 0.5f, 2.6f);
        other.Position = other.Transform.Position;
        _world.Steps(3);
        Assert.Contains(other, trigger.Inside);

        body.Velocity = new Vector3(0f, 0f, 10f);
        float before = body.Velocity.Z;
        _world.Steps(1);
        // Half the speed per second over a step of 0.02 s is a loss of 1 percent: 10 becomes 9.9.
        // The car has no drag and no gravity, so nothing else changes the figure.
        Assert.Equal(before * 0.99f, body.Velocity.Z, 2);

        other.Transform.Position = new Vector3(0f, 0.5f, 40f);
        other.Position = other.Transform.Position;
        _world.Steps(3);
        Assert.Empty(trigger.Inside);
        // Neither the partial exit nor the full one may raise the event again.
        Assert.Equal(1, entered);
    }

    private static (GameObject, TrafficTrigger) Car()
    {
        var car = new GameObject("Car");
        var rb = car.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Drag = 0f;
        var hull = new GameObject("Hull");
        hull.Transform.SetParent(car.Transform, false);
        hull.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        hull.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.4f, 4.5f);
        var nose = new GameObject("Nose");
        nose.Transform.SetParent(car.Transform, false);
        nose.Transform.LocalPosition = new Vector3(0f, 0.5f, 2f);
        nose.AddComponent<SphereCollider>().Radius = 0.7f;
        var wheel = new GameObject("Wheel");
        wheel.Transform.SetParent(car.Transform, false);
        wheel.AddComponent<WheelCollider>();
        var logic = new GameObject("Logic");
        logic.Transform.SetParent(car.Transform, false);
        var trigger = logic.AddComponent<TrafficTrigger>();
        trigger._trafficLayer = 6;
        return (car, trigger);
    }
}
