using Platform.Physics;
using Platform.Testing;

namespace Game.Tests.Modes.Skills;

/// <summary>
/// A car held in the air without gravity with a near-miss child, and a traffic box in the next lane (clear of the car's
/// body, inside a near-miss box) that slips past along the car's side, as a car being overtaken does.
/// </summary>
internal sealed class PassRig
{
    public readonly Rigidbody Car;
    public readonly Rigidbody Traffic;
    public readonly GameObject NearMiss;
    private readonly TestWorld _world;

    public PassRig(TestWorld world, Action<GameObject, GameObject> addNearMiss)
    {
        _world = world;
        (Car, Traffic, NearMiss) = world.Build(() =>
        {
            var car = new GameObject("Car");
            car.Transform.Position = new Vector3(0f, 5f, 0f);
            car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.2f, 4.5f);
            var body = car.AddComponent<Rigidbody>();
            body.UseGravity = false;
            var child = new GameObject("Near Miss");
            child.Transform.SetParent(car.Transform, false);
            addNearMiss(car, child);
            var other = new GameObject("Traffic");
            other.Transform.Position = new Vector3(2.2f, 5f, 15f);
            other.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4f);
            var traffic = other.AddComponent<Rigidbody>();
            traffic.UseGravity = false;
            return (body, traffic, child);
        });
        world.Step();
    }

    /// <summary>The traffic car comes from 15 m ahead and passes to 15 m behind at the closing speed.</summary>
    public void Overtake(float closingMps)
    {
        Car.Velocity = Vector3.Zero;
        Traffic.Position = new Vector3(2.2f, 5f, 15f);
        Traffic.Velocity = new Vector3(0f, 0f, -closingMps);
        _world.Run(30f / closingMps + 0.5f);
    }
}
