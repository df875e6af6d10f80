using Platform.Events;
using Platform.Rendering;

/// <summary>A colour written into one material slot's property block of the renderer on its object ("_BaseColor").</summary>
public sealed class MatColorMod : GenericMod<Color32>, IColorMod
{
    public const string ColorProperty = "_BaseColor";

    internal int _materialIndex;
    internal GameEvent<Color> _onValueChanged = new();
    internal Renderer? _renderer;

    private MaterialPropertyBlock? _block;

    public MatColorMod()
    {
        _key = "color";
        _value = new Color32(255, 255, 255, 255);
    }

    public override Color32 Value
    {
        get => base.Value;
        set
        {
            base.Value = value;
            Apply();
        }
    }

    Color IColorMod.Value
    {
        get => ModColor.ToFloats(Value);
        set => Value = ModColor.ToBytes(value);
    }

    public GameEvent<Color> OnValueChanged => _onValueChanged;

    protected internal override void Awake() => _renderer ??= GetComponent<Renderer>();

    // Other overrides in the slot's block stay as they are.
    private void Apply()
    {
        if (_renderer is null) return;
        _block ??= new MaterialPropertyBlock();
        _renderer.GetPropertyBlock(_block, _materialIndex);
        _block.SetColor(ColorProperty, ModColor.ToFloats(_value));
        _renderer.SetPropertyBlock(_block, _materialIndex);
    }
}
