namespace Quillmar.Vehicles.Mods;

/// <summary>The forward gear ratios, first gear first; only arrays of the gearbox's own length are taken.</summary>
public sealed class GearboxMod : GenericMod<float[]>
{
    /// <summary>The lowest ratio a forward gear may have: zero would be neutral, below it the gear would drive backwards.</summary>
    public const float MinRatio = 0.2f;

    internal Engine? _engine;
    internal Gearbox? _gearbox;

    public GearboxMod() => _value = [];

    public override float[] Value
    {
        get => base.Value;
        set
        {
            if (_gearbox is null || value is null || value.Length != _gearbox.Ratios.Length) return;
            var copy = Clamped(value);
            _gearbox.Ratios = copy;
            base.Value = copy;
        }
    }

    public float MaxRpm => _engine?.MaxRpm ?? 0f;

    public int GearsCount => _gearbox?.GearsCount ?? 0;

    public float RpmToSpeed(float rpm, int gear) => _gearbox?.RpmToSpeed(rpm, gear) ?? 0f;

    protected internal override void Awake()
    {
        _gearbox ??= GetComponent<Gearbox>();
        if (_gearbox is not null) _value = _gearbox.Ratios;
    }

    /// <summary>A copy with every ratio at least <see cref="MinRatio"/> (NaN counts as the floor).</summary>
    public static float[] Clamped(float[] ratios)
    {
        var copy = new float[ratios.Length];
        for (int i = 0; i < ratios.Length; i++) copy[i] = ratios[i] >= MinRatio && float.IsFinite(ratios[i]) ? ratios[i] : MinRatio;
        return copy;
    }
}
