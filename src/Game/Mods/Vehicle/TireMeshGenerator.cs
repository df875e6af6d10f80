namespace Quillmar.Vehicles.Mods;

/// <summary>Fits the tyre model to the nearest wheel configuration, now and at every change of it.</summary>
public sealed class TireMeshGenerator : TireMeshGeneratorBase
{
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
        if (_wheelConfig is { } c) UpdateMesh(c.Width, c.Radius, c.RimSize);
    }
}
