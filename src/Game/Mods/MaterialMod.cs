using Platform.Events;
using Platform.Rendering;

/// <summary>An index into a material collection; raises the chosen material.</summary>
public sealed class MaterialMod : GenericMod<int>, IIntMod
{
    internal IMaterialCollection? _materials;
    internal GameEvent<Material?> _onMaterialChanged = new();
    internal GameEvent<int> _onValueChanged = new();

    public override int Value
    {
        get => base.Value;
        set
        {
            base.Value = Math.Clamp(value, 0, Max);
            _onValueChanged.Invoke(_value);
            if (_materials is { Count: > 0 }) _onMaterialChanged.Invoke(_materials[_value]);
        }
    }

    public int Min => 0;

    public int Max => _materials is { Count: > 0 } m ? m.Count - 1 : 0;

    public GameEvent<int> OnValueChanged => _onValueChanged;

    // Not silent: the index goes into the group's dictionary, and the material shows from the start.
    protected internal override void Start() => Value = _value;
}
