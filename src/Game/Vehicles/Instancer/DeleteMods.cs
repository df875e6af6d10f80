using Quillmar.Vehicles.Garage;

namespace Quillmar.Vehicles.Instancer;

/// <summary>Deletes an owned car's saved mods (bound to the sale).</summary>
public sealed class DeleteMods : Behaviour
{
    public void Delete(GameObject car)
    {
        if (car is null) return;
        var instance = car.GetComponentInChildren<InstanceId>(true);
        if (instance is null) return;
        IPreferenceManager.Instance?.DeleteKey(instance.id + OwnedCars.ModsSuffix);
    }
}
