using Quillmar.Pellux.Dragway;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Bugatti;

namespace Quillmar.Scenes;

/// <summary>The dragway's cars: the Bugatti with a drag driver and its timings, never with the road driver's input.</summary>
public static class DragCar
{
    public const string PlayerName = "Player Car";
    public const string ComputerName = "Computer Car";

    /// <summary>The player's car (the given owned car's data, else the Bugatti): the drag driver reads the controls; the telemetry feeds the gauges.</summary>
    public static Prefab Player(DrivingTelemetry telemetry, BugattiData? data = null) => new(PlayerName, root =>
    {
        Build(root, data);
        root.AddComponent<DragPlayerInput>();
        telemetry.Publish(root.AddComponent<PlayerOutputs>());
    });

    /// <summary>A computer-driven car, painted apart from the player's.</summary>
    public static Prefab Computer(Color paint) => new(ComputerName, root =>
    {
        Build(root, null);
        root.AddComponent<DragAIInput>();
        Repaint(root, paint);
    });

    // PlayerInputs stays off the car: it writes the pedals in every selector state and would fight the drag driver.
    private static void Build(GameObject root, BugattiData? data)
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
