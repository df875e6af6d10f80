using Platform.Audio;
using Platform.Audio.Middleware;
using Platform.Physics;
using Platform.Testing;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Bugatti;

namespace Bench;

/// <summary>Fleets of whole Bugattis on one ground, each on its own steady circle, for the car benchmarks.</summary>
internal static class CarFleet
{
    /// <summary>Cars held on circles by a scripted driver, started and settled.</summary>
    public static List<GameObject> Scripted(TestWorld world, int count)
    {
        var cars = Place(world, count, car => car.AddComponent<CircleDriver>());
        // Started, shifted up and settled on the circle.
        world.Run(12f);
        return cars;
    }

    /// <summary>Cars driven by the player's input from one gamepad held on the scripted circle, publishing their telemetry every frame.</summary>
    public static List<GameObject> PlayerDriven(TestWorld world, int count)
    {
        var cars = Place(world, count, car =>
        {
            car.AddComponent<PlayerInputs>();
            car.AddComponent<PlayerLightsInputs>();
            car.AddComponent<PlayerOutputs>();
        });
        // One pad drives every car: the player holds the lead car on the scripted driver's circle.
        var player = new GameObject("Player").AddComponent<PadDriver>();
        player.Pad = world.Gamepad;
        player.Lead = cars[0].GetComponent<Cockpit>()!;
        world.Run(12f);
        return cars;
    }

    /// <summary>The sound middleware as the game starts it, with its master banks.</summary>
    public static void StartSound(TestWorld world)
    {
        AudioEngine.Start(world.Loop, new NullAudioOutput());
        AudioMiddleware.Initialize(world.Loop);
        AudioMiddleware.BankFolder = Path.Combine(AppContext.BaseDirectory, "Sound", "Banks");
        AudioMiddleware.LoadBank("Master");
        AudioMiddleware.LoadBank("Master.strings");
    }

    /// <summary>Throws unless every car still stands on the ground near where it circles.</summary>
    public static void CheckOnGround(IEnumerable<GameObject> cars, float maxHeight = 2f)
    {
        foreach (var car in cars)
        {
            var p = car.Transform.Position;
            if (!(p.Y > -0.5f && p.Y < maxHeight) || MathF.Abs(p.X) > PlaneCollider.Extent * 0.45f || MathF.Abs(p.Z) > PlaneCollider.Extent * 0.45f)
                throw new InvalidOperationException($"{car.Name} left the ground: at {p}.");
        }
    }

    private static List<GameObject> Place(TestWorld world, int count, Action<GameObject> driver)
    {
        var prefab = BugattiTemplate.Create();
        var cars = new List<GameObject>(count);
        int columns = (int)MathF.Ceiling(MathF.Sqrt(count));
        world.Build(() =>
        {
            new GameObject("Ground").AddComponent<PlaneCollider>();
            for (int i = 0; i < count; i++)
            {
                // Far enough apart that the circles never meet.
                var spot = new Vector3(i % columns - columns / 2, 0f, i / columns - columns / 2) * 60f;
                var car = prefab.Instantiate(spot, Quaternion.Identity);
                car.Name = "Car" + i;
                driver(car);
                cars.Add(car);
            }
            return 0;
        });
        return cars;
    }
}
