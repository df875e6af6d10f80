using Platform.Events;

/// <summary>Turns an option index into a number from a list and passes it on.</summary>
public sealed class OptionsMapperFloat : Behaviour
{
    internal float[] _options = [];
    internal GameEvent<float> _onValueChanged = new();
    internal int _option;

    public int Option
    {
        get => _option;
        set
        {
            if ((uint)value >= (uint)_options.Length) return;
            _option = value;
            _onValueChanged.Invoke(_options[value]);
        }
    }
}
