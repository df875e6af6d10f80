/*
 * Sets up the driving scene: ground, a car made from the template and a scripted driver, built
 * together and then run for one second so that a test starts with the car at rest on its wheels.
 * Tests steer through the driver, advance time with the run methods and read parts of the car
 * through the properties. Disposing the track disposes its world.
 */
using Platform.Physics;
using Platform.Testing;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Bugatti;

namespace Game.Tests.Vehicles;

/// <summary>The Bugatti on flat ground with a scripted driver, settled on its wheels.</summary>
internal sealed class BugattiTrack : IDisposable
{
    public readonly TestWorld World = new();
    public readonly GameObject Car;
    public readonly Cockpit Cockpit;
    public readonly ScriptedDriver Driver;
    public readonly Rigidbody Body;

    /// <param name="beforeWake">Changes the fresh copy of the car before it wakes.</param>
    public BugattiTrack(BugattiData? data = null, Action<GameObject>? beforeWake = null)
    {
        var prefab = BugattiTemplate.Create(data);
        (Car, Driver) = World.Build(() =>
        {
            new GameObject("Ground").AddComponent<PlaneCollider>();
            var car = prefab.Instantiate(Vector3.Zero, Quaternion.Identity);
            var driver = car.AddComponent<ScriptedDriver>();
            // Runs after the driver is attached, so the callback can reach that component too.
            beforeWake?.Invoke(car);
            return (car, driver);
        });
        // Looked up once here, unlike the engine, gearbox and clutch below, which are searched for
        // on each access.
        Cockpit = Car.GetComponent<Cockpit>()!;
        Body = Car.GetComponent<Rigidbody>()!;
        World.Run(1f);
    }

    public TCU Tcu => Cockpit.TCU;
    public Engine Engine => Car.GetComponentInChildren<Engine>()!;
    public Gearbox Gearbox => Car.GetComponentInChildren<Gearbox>()!;
    public Clutch Clutch => Car.GetComponentInChildren<Clutch>()!;
    /// <summary>
    /// The name is that of the wheel's transform as seen from the car's root; an unknown one ends
    /// in a null reference exception here.
    /// </summary>
    public WheelController Wheel(string name) => Car.Transform.Find(name)!.GetComponent<WheelController>()!;
    public T Get<T>() where T : class => Car.GetComponentInChildren<T>()!;

    /// <summary>Forward speed of the body in km/h, measured now.</summary>
    public float SpeedKmh => Vector3.Dot(Body.Velocity, Car.Transform.Forward) * 3.6f;

    public void Step() => World.Step();

    public void Run(float seconds) => World.Run(seconds);

    public bool RunUntil(Func<bool> condition, float maxSeconds) => World.RunUntil(condition, maxSeconds);

    public void Dispose() => World.Dispose();
}
