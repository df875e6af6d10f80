using Platform.Rendering;

namespace Quillmar.Vehicles;

/// <summary>Paints a car through per-slot property blocks, so cars sharing a paint material keep their own colours.</summary>
public sealed class SimpleVehicleColor : Behaviour
{
    internal Color _color = new(1f, 1f, 1f, 1f);
    internal Material? _paintMaterial;
    private readonly MaterialPropertyBlock _block = new();

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            Paint();
        }
    }

    protected internal override void Start() => Paint();

    private void Paint()
    {
        if (_paintMaterial is null) return;
        foreach (var renderer in GetComponentsInChildren<Renderer>())
            PaintSlot(renderer, _paintMaterial, _color, _block);
    }

    /// <summary>Sets "_BaseColor" in the block of the slot holding the material, if the renderer has it.</summary>
    internal static void PaintSlot(Renderer renderer, Material material, Color color, MaterialPropertyBlock block)
    {
        int i = Array.IndexOf(renderer.SharedMaterials, material);
        if (i < 0) return;
        renderer.GetPropertyBlock(block, i);
        block.SetColor("_BaseColor", color);
        renderer.SetPropertyBlock(block, i);
    }
}
