using Platform.Input;
using Platform.Physics;
using Platform.Testing;
using Quillmar.Vehicles;
using Game.Tests.Vehicles.Audio;
using Quillmar.Vehicles.Bugatti;

namespace Game.Tests.Vehicles.Input;

/// <summary>The Bugatti on flat ground with the player's input on it, driven from the test world's virtual gamepad, its sound on the middleware.</summary>
internal sealed class PlayerTrack : IDisposable
{
    public readonly TestWorld World = new();
    public readonly GameObject Car;
    public readonly Cockpit Cockpit;
    public readonly PlayerInputs Inputs;
    public readonly Rigidbody Body;

    /// <param name="beforeWake">Adds to the fresh copy of the car before it wakes.</param>
    public PlayerTrack(Action<GameObject>? beforeWake = null, Action? scenery = null)
    {
        // The car's sound waits for the middleware and says so; with it running the car wakes without a warning.
        CarSoundRig.StartSound(World, masterBanks: true);
        var prefab = BugattiTemplate.Create();
        Car = World.Build(() =>
        {
            new GameObject("Ground").AddComponent<PlaneCollider>();
            scenery?.Invoke();
            var car = prefab.Instantiate(Vector3.Zero, Quaternion.Identity);
            car.AddComponent<PlayerInputs>();
            beforeWake?.Invoke(car);
            return car;
        });
        Cockpit = Car.GetComponent<Cockpit>()!;
        Inputs = Car.GetComponent<PlayerInputs>()!;
        Body = Car.GetComponent<Rigidbody>()!;
        // Settled on its springs, engine at idle.
        World.Run(1.5f);
    }

    public Gamepad Pad => World.Gamepad;
    public Keyboard Keys => World.Keyboard;
    public TCU Tcu => Cockpit.TCU;
    public Engine Engine => Car.GetComponentInChildren<Engine>()!;

    /// <summary>Signed forward speed of the body in km/h.</summary>
    public float SpeedKmh => Vector3.Dot(Body.Velocity, Car.Transform.Forward) * 3.6f;

    public void Step() => World.Step();

    public void Run(float seconds) => World.Run(seconds);

    public bool RunUntil(Func<bool> condition, float maxSeconds) => World.RunUntil(condition, maxSeconds);

    public void Dispose() => World.Dispose();
}
