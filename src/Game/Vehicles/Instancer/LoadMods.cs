using System.Text.Json;
using Quillmar.Vehicles.Garage;

namespace Quillmar.Vehicles.Instancer;

/// <summary>Applies an owned car's saved mods to its group; a damaged entry leaves the car on its default mods.</summary>
public sealed class LoadMods : Behaviour
{
    public void Load(GameObject car)
    {
        if (car is null) return;
        var instance = car.GetComponentInChildren<InstanceId>(true);
        if (instance is null || IPreferenceManager.Instance is not { } store) return;
        var key = instance.id + OwnedCars.ModsSuffix;
        try
        {
            var json = store.Get<string?>(key, null);
            if (string.IsNullOrEmpty(json)) return;
            car.GetComponentInChildren<ModGroup>(true)?.FromJson(json);
        }
        catch (JsonException e)
        {
            // The other steps bound to the new car still run; the saved text stays for the player to recover.
            Log.Error($"Saved mods '{key}' could not be read; the car keeps its default mods: {e.Message}", this);
        }
    }
}
