using Quillmar.Pellux.Dragway;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Bugatti;

namespace Quillmar.Scenes;

/// <summary>The dragway's cars: the Bugatti with a drag driver and its timings, never with the road driver's input.</summary>
public static class DragCar
{
    public const string PlayerName = "Player Car";
    public const string ComputerName = "Computer Car";

    /// <summary>The player's car: the drag driver reads the controls; the telemetry feeds the gauges.</summary>
    public static Prefab Player(DrivingTelemetry telemetry, BugattiData? data = null) => new(PlayerName, root =>
    {
        Build(root, data);
        root.AddComponent<DragPlayerInput>();
        telemetry.Publish(root.AddComponent<PlayerOutputs>());
    });

    /// <summary>A computer-driven car, painted apart from the player's.</summary>
    public static Prefab Computer(Color paint) => new(ComputerName, root =>
    {
        Build(root);
        root.AddComponent<DragAIInput>();
        Repaint(root, paint);
    });

    // PlayerInputs stays off the car: it writes the pedals in every selector state and would fight the drag driver.
    /// <summary>The selected owned car (the Bugatti when none is owned) as the player's drag car, with its saved mods.</summary>
    public static GameObject SpawnPlayer(DrivingTelemetry telemetry, Vector3 position, Quaternion rotation)
    {
        var (data, purchaseId) = PlayerCar.Selected();
        var car = Player(telemetry, data).Instantiate(position, rotation);
        if (data is null) return car;
        car.GetComponent<InstanceId>()!.id = purchaseId!;
        car.AddComponent<Quillmar.Vehicles.Instancer.LoadMods>().Load(car);
        return car;
    }

    private static void Build(GameObject root, BugattiData? data = null)
    {
        BugattiTemplate.Build(root, data ?? new BugattiData());
        root.GetComponent<LightsController>()!._lowBeam = false;
        root.AddComponent<DragVehicleOutputs>();
    }

    private static void Repaint(GameObject root, Color paint)
    {
        var color = root.AddComponent<SimpleVehicleColor>();
        color._paintMaterial = BugattiVisuals.Paint;
        color._color = paint;
    }
}
