using Platform.Events;

namespace Quillmar.Vehicles.Mods;

/// <summary>The rim size in inches, kept by the wheel configuration on the mod's object (which reshapes rims and tyres).</summary>
public sealed class RimSizeMod : GenericMod<int>, IIntMod
{
    internal GameEvent<int> _onValueChanged = new();
    internal WheelConfig? _wheelConfig;

    private WheelConfig? Config => _wheelConfig ??= GetComponent<WheelConfig>();

    public override int Value
    {
        get => Config?.RimSize ?? _value;
        set
        {
            int v = Config is { } c ? Math.Clamp(value, c.MinRimSize, Math.Max(c.MinRimSize, c.MaxRimSize)) : value;
            if (Config is { } config) config.RimSize = v;
            base.Value = v;
            _onValueChanged.Invoke(v);
        }
    }

    public int Min => Config?.MinRimSize ?? 0;

    public int Max => Config is { } c ? Math.Max(c.MinRimSize, c.MaxRimSize) : 0;

    public GameEvent<int> OnValueChanged => _onValueChanged;
}
