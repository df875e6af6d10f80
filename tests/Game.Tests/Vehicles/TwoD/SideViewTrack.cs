/*
 * Sets up what the side-view tests share: a world, a flat road, the spawned car and its scripted
 * driver. The constructor builds the scene, starts the car and runs it for the settling time, so a
 * test receives a car ready to drive and must dispose the track afterwards.
 */
using Platform.Physics2D;
using Platform.Testing;
using Quillmar.Scenes;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.TwoD;

/// <summary>The side-view Bugatti on a long flat 2D road with a scripted driver, settled on its wheels.</summary>
internal sealed class SideViewTrack : IDisposable
{
    public readonly TestWorld World = new();
    public readonly GameObject Car;
    public readonly Cockpit Cockpit;
    public readonly ScriptedDriver Driver;
    public readonly Rigidbody2D Body;

    public SideViewTrack(float settle = 1f)
    {
        var prefab = SideViewCar.Create(Quillmar.CarData.BugattiCarData.Load());
        (Car, Driver) = World.Build(() =>
        {
            var road = new GameObject("Road");
            // Centred at x = 1000 and 3000 long, the road reaches from -500 to 2500, with its top
            // at y = 0.
            road.Transform.Position = new Vector3(1000f, -0.5f, 0f);
            var surface = road.AddComponent<BoxCollider2D>();
            surface.Size = new Vector2(3000f, 1f);
            surface.SharedMaterial = new PhysicsMaterial2D(1f, 0f);
            var car = SideViewCar.Spawn(prefab, new Vector3(0f, 0.05f, 0f));
            return (car, car.AddComponent<ScriptedDriver>());
        });
        Cockpit = Car.GetComponent<Cockpit>()!;
        Body = Car.GetComponent<Rigidbody2D>()!;
        // The start comes before the settling run, so that the engine can catch while the car
        // sinks onto its wheels.
        Cockpit.StartUp();
        World.Run(settle);
    }

    public ECU Ecu => Car.GetComponentInChildren<ECU>()!;
    public Gearbox Gearbox => Car.GetComponentInChildren<Gearbox>()!;
    public Engine Engine => Car.GetComponentInChildren<Engine>()!;
    public Wheel2DController Wheel(string name) => Car.Transform.Find(name)!.GetComponent<Wheel2DController>()!;

    public void Dispose() => World.Dispose();
}
