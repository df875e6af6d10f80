namespace Platform.Services;

/// <summary>An analytics event: a name and named parameters (texts, numbers, flags).</summary>
public class CustomEvent(string name)
{
    private readonly List<KeyValuePair<string, object>> _parameters = new();

    public string Name { get; } = name;
    public IReadOnlyList<KeyValuePair<string, object>> Parameters => _parameters;

    /// <summary>Sets a parameter; a later value of the same name replaces the earlier.</summary>
    public object this[string parameter]
    {
        set
        {
            int i = _parameters.FindIndex(p => p.Key == parameter);
            if (i >= 0) _parameters[i] = new(parameter, value);
            else _parameters.Add(new(parameter, value));
        }
    }

    public void Add(string parameter, object value) => this[parameter] = value;
}
