namespace Quillmar.Vehicles.Mods;

/// <summary>Fits the rim model to the nearest wheel configuration, now and at every change of it.</summary>
public sealed class RimMeshGenerator : RimMeshGeneratorBase
{
    internal float _offset;
    internal float _width = 0.3f;
    internal float _rimSize = 20f;
    internal WheelConfig? _wheelConfig;

    protected internal override void Start()
    {
        _wheelConfig = GetComponentInParent<WheelConfig>();
        Apply();
        _wheelConfig?.OnConfigUpdated.AddListener(Apply);
    }

    protected internal override void OnDestroy()
    {
        _wheelConfig?.OnConfigUpdated.RemoveListener(Apply);
        _wheelConfig = null;
    }

    private void Apply()
    {
        if (_wheelConfig is { } c) UpdateMesh(_width, _offset, _rimSize, c.Width, c.RimSize);
    }
}
