using Platform.Events;

/// <summary>Turns an option index into a value from a list and passes it on; an index outside the list is ignored.</summary>
public abstract class OptionsMapper<T> : Behaviour
{
    internal T[] _options = [];
    internal GameEvent<T> _onValueChanged = new();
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
