using Platform.Rendering;

namespace Quillmar.Vehicles;

/// <summary>Paints a car at start in a colour drawn from its list.</summary>
public sealed class RandomColor : Behaviour
{
    internal Material? _material;
    internal Color[]? _colors;
    internal Renderer[] _renderers = [];

    public Color SelectedColor { get; private set; }

    protected internal override void Start()
    {
        if (_material is null)
        {
            Log.Error("No material assigned to RandomColor.", this);
            return;
        }
        if (_colors is null || _colors.Length == 0)
        {
            Log.Error("No colors assigned to RandomColor.", this);
            return;
        }
        if (_renderers.Length == 0)
        {
            Log.Error("No renderers found with the specified material.", this);
            return;
        }
        SelectedColor = _colors[Random.Range(0, _colors.Length)];
        var block = new MaterialPropertyBlock();
        foreach (var r in _renderers)
            if (r is not null) SimpleVehicleColor.PaintSlot(r, _material, SelectedColor, block);
    }

    /// <summary>Lists every renderer on the object and below whose materials hold the paint material (an editing action).</summary>
    public void UpdateRenderers()
    {
        var list = new List<Renderer>();
        if (_material is not null)
            foreach (var r in GetComponentsInChildren<Renderer>(true))
                if (Array.IndexOf(r.SharedMaterials, _material) >= 0) list.Add(r);
        _renderers = list.ToArray();
    }
}
