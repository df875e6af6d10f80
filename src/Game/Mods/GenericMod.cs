using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>A mod component with a key and a value of type T; registers with the nearest group above it while enabled.</summary>
public class GenericMod<T> : Behaviour, IMod
{
    internal string _key = "";
    internal int _priority;
    internal T _value = default!;
    internal ModGroup? _group;
    internal ModCategory? _category;

    public Action<IMod>? OnChanged { get; set; }

    public bool SilentSet { get; set; }

    public string Key => CategoryBuilder.Build([_category?.Category, _key]);

    public string Path => CategoryBuilder.Build([_group?.Path, Key]);

    public int Priority => _priority;

    /// <summary>Stores the value and, unless silent, raises <see cref="OnChanged"/>; kinds that override call this first.</summary>
    public virtual T Value
    {
        get => _value;
        set
        {
            _value = value;
            if (!SilentSet) OnChanged?.Invoke(this);
        }
    }

    public virtual object? BaseValue
    {
        get => Value;
        set => Deliver(value);
    }

    // A value a group hands out: equal values are ignored, a T goes straight in, anything else is read back from its text.
    private void Deliver(object? value)
    {
        if (value is null || Equals(value, BaseValue)) return;
        if (value is T typed)
        {
            Value = typed;
            return;
        }
        try
        {
            Value = ModsJson.Read<T>(TextOf(value));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Failed to convert {0} to {1}: {2}", TextOf(value), typeof(T).Name, e.Message), this);
        }
    }

    private static string TextOf(object value) => value switch
    {
        JsonNode node => node.ToJsonString(Json.Options),
        _ => ModsJson.Write(value),
    };

    protected internal override void OnEnable()
    {
        _category = Nearest<ModCategory>(null);
        _group = Nearest<ModGroup>(this);
        _group?.Add(this);
    }

    protected internal override void OnDisable() => _group?.Remove(this);

    // The nearest component of the kind on this object or an ancestor, never this very component.
    private TC? Nearest<TC>(object? self) where TC : Behaviour
    {
        for (var t = Transform; t is not null; t = t.Parent)
            foreach (var c in t.GameObject.GetComponents<TC>())
                if (!ReferenceEquals(c, self)) return c;
        return null;
    }
}
