using Quillmar.Vehicles.Garage;

namespace Quillmar.Vehicles.Mods;

/// <summary>Stores a group's mods JSON under the car's purchase id + "_mods"; nothing without a group or an id.</summary>
public sealed class ModsSaver : ModsSaverBase
{
    public override bool TrySave(ModGroup group)
    {
        if (group is null || !Object.Exists(group)) return false;
        var instance = group.GetComponentInChildren<InstanceId>(true);
        if (instance is null || string.IsNullOrEmpty(instance.id) || IPreferenceManager.Instance is not { } store) return false;
        try
        {
            store.Set(instance.id + OwnedCars.ModsSuffix, group.ToJson());
            return true;
        }
        catch (IOException e)
        {
            Log.Error($"The mods of car '{instance.id}' could not be saved: {e.Message}", this);
            return false;
        }
    }
}
