/// <summary>Stores a car's mods somewhere; the workshop charges only when the store said yes.</summary>
public abstract class ModsSaverBase : Behaviour
{
    public void Save(ModGroup group) => TrySave(group);

    /// <summary>True when the group's mods JSON was stored.</summary>
    public abstract bool TrySave(ModGroup group);
}
