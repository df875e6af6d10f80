using Platform.Rendering;

/// <summary>Puts a material into one slot of the renderer on its object (what a material mod's event is bound to).</summary>
public sealed class MaterialSlot : Behaviour
{
    internal int _slot;
    internal Renderer? _renderer;

    public void Set(Material? material)
    {
        _renderer ??= GetComponent<Renderer>();
        if (_renderer is null || material is null) return;
        var slots = _renderer.SharedMaterials;
        if (_slot < 0 || _slot >= slots.Length) return;
        slots[_slot] = material;
        _renderer.SharedMaterials = slots;
    }
}
