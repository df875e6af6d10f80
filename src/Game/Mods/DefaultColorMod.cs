/// <summary>Writes a default colour into the nearest group's dictionary whenever it is enabled; no mod itself.</summary>
[ExecutionOrder(-1)]
public sealed class DefaultColorMod : Behaviour, IDefault
{
    internal string _key = "";
    internal Color _color = new(1f, 1f, 1f, 1f);

    public string Key => _key;

    public Color32 Value
    {
        get => ModColor.ToBytes(_color);
        set => _color = ModColor.ToFloats(value);
    }

    object? IDefault.Value => Value;

    protected internal override void OnEnable() => GetComponentInParent<ModGroup>()?.SetDefault(this);
}
