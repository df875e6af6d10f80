using Platform.Events;

/// <summary>A text; the character limit is for input widgets only.</summary>
public sealed class StringMod : GenericMod<string>, IStringMod
{
    internal int _maxChars = 100;
    internal GameEvent<string> _onValueChanged = new();

    public StringMod() => _value = "";

    public override string Value
    {
        get => base.Value;
        set
        {
            base.Value = value;
            _onValueChanged.Invoke(value);
        }
    }

    public int MaxChars => _maxChars;
}
