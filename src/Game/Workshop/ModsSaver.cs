using Quillmar.Vehicles.Garage;

namespace Quillmar.Vehicles.Workshop;

/// <summary>Saves the mods of a chosen car (bound to scene events): its first group under its first purchase id + "_mods".</summary>
public sealed class ModsSaver : Behaviour
{
    internal GameObject? _target;

    public GameObject? Target
    {
        get => _target;
        set => _target = value;
    }

    public void Save()
    {
        if (_target is null) return;
        var group = _target.GetComponentInChildren<ModGroup>();
        var instance = _target.GetComponentInChildren<InstanceId>();
        if (group is null || instance is null || IPreferenceManager.Instance is not { } store) return;
        store.Set(instance.id + OwnedCars.ModsSuffix, group.ToJson());
    }
}
