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
        var data = SelectedData(out var purchaseId);
        var car = Create(telemetry, data).Instantiate(Vector3.Zero, Quaternion.Identity);

        var placing = new GameObject("Car Spawn");
        var locator = placing.AddComponent<InstanceSpotLocator>();
        locator._spots = [Spot(placing, position, rotation)];
        locator.Locate(car);
        Adopt(car, purchaseId, placing);
        return car;
    }

    /// <summary>The selected owned car's data and purchase id; null data (and id) when nothing owned is selected, which means the Bugatti.</summary>
    public static BugattiData? SelectedData(out string? purchaseId)
    {
        var garage = GarageData.Ensure();
        int selected = garage.Selected.Value;
        purchaseId = selected >= 0 && selected < garage.Owned.Count ? garage.Owned[selected] : null;
        var entry = OwnedCars.EntryOf(purchaseId, GarageCatalogue.Collection, out var catalogueId);
        var data = entry is null ? null : GarageCatalogue.DataOf(catalogueId);
        if (data is null) purchaseId = null;
        return data;
    }

    /// <summary>Tags a car built from <see cref="SelectedData"/> with its purchase id and gives it its saved mods.</summary>
    public static void Adopt(GameObject car, string? purchaseId, GameObject? host = null)
    {
        if (purchaseId is not null) car.GetComponent<InstanceId>()!.id = purchaseId;
        (host ?? new GameObject("Car Mods")).AddComponent<LoadMods>().Load(car);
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
        AddPlayerControls(root, telemetry);
    }

    /// <summary>The player's input, light buttons and telemetry on a car built elsewhere (an online car the player owns).</summary>
    internal static void AddPlayerControls(GameObject root, DrivingTelemetry telemetry)
    {
        root.AddComponent<PlayerInputs>();
        root.AddComponent<PlayerLightsInputs>();
        root.AddComponent<PlayerInputRelease>();
        telemetry.Publish(root.AddComponent<PlayerOutputs>());
    }
}
