using Quillmar.Vehicles;
using Quillmar.Vehicles.Bugatti;

namespace Quillmar.Scenes;

/// <summary>The car the player drives in the driving scene: the Bugatti with the player's input, light buttons and telemetry.</summary>
public static class PlayerCar
{
    public const string Name = "Player Car";

    public static Prefab Create(DrivingTelemetry telemetry, BugattiData? data = null)
    {
        var values = data ?? new BugattiData();
        return new Prefab(Name, root => Build(root, values, telemetry));
    }

    internal static void Build(GameObject root, BugattiData data, DrivingTelemetry telemetry)
    {
        BugattiTemplate.Build(root, data);
        // Daylight: the dipped beams wait for the light button.
        root.GetComponent<LightsController>()!._lowBeam = false;
        root.AddComponent<PlayerInputs>();
        root.AddComponent<PlayerLightsInputs>();
        root.AddComponent<PlayerInputRelease>();
        telemetry.Publish(root.AddComponent<PlayerOutputs>());
    }
}
