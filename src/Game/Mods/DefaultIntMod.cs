/// <summary>Supplies an integer to the mods of its key while the group holds none (priority 10).</summary>
public sealed class DefaultIntMod : GenericMod<int>
{
    public DefaultIntMod() => _priority = 10;
}
