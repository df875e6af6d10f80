using Quillmar.Vehicles;
using Quillmar.Vehicles.Bugatti;
using Quillmar.Vehicles.Garage;
using Quillmar.Vehicles.Instancer;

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

    /// <summary>The selected owned car (the Bugatti when none is owned) on the spot at a pose, with its saved mods.</summary>
    public static GameObject SpawnSelected(DrivingTelemetry telemetry, Vector3 position, Quaternion rotation)
    {
        var (data, purchaseId) = Selected();
        var car = Create(telemetry, data).Instantiate(Vector3.Zero, Quaternion.Identity);
        if (data is not null) car.GetComponent<InstanceId>()!.id = purchaseId!;

        var placing = new GameObject("Car Spawn");
        var locator = placing.AddComponent<InstanceSpotLocator>();
        locator._spots = [Spot(placing, position, rotation)];
        locator.Locate(car);
        placing.AddComponent<LoadMods>().Load(car);
        return car;
    }

    /// <summary>The selected owned car's numbers and purchase id; no numbers when nothing (known) is owned.</summary>
    internal static (BugattiData? Data, string? PurchaseId) Selected()
    {
        var garage = GarageData.Ensure();
        int selected = garage.Selected.Value;
        string? purchaseId = selected >= 0 && selected < garage.Owned.Count ? garage.Owned[selected] : null;
        var entry = OwnedCars.EntryOf(purchaseId, GarageCatalogue.Collection, out var catalogueId);
        return (entry is null ? null : GarageCatalogue.DataOf(catalogueId), purchaseId);
    }

    private static InstanceSpotLocator.Spot Spot(GameObject parent, Vector3 position, Quaternion rotation)
    {
        var go = new GameObject("Spot");
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.SetPositionAndRotation(position, rotation);
        return new InstanceSpotLocator.Spot { location = go.Transform };
    }

    internal static void Build(GameObject root, BugattiData data, DrivingTelemetry telemetry)
    {
        BugattiTemplate.Build(root, data);
        // Daylight: the dipped beams wait for the light button.
        root.GetComponent<LightsController>()!._lowBeam = false;
        root.AddComponent<PlayerInputs>();
        root.AddComponent<PlayerLightsInputs>();
        telemetry.Publish(root.AddComponent<PlayerOutputs>());
    }
}
