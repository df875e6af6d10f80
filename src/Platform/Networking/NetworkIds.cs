namespace Platform.Networking;

/// <summary>16-bit ids by stable hash of a name (message type full names, "Type.Method" of remote calls); a second name on a taken id is refused.</summary>
public sealed class NetworkIds
{
    private readonly Dictionary<ushort, string> _names = new();
    private readonly string _what;

    public NetworkIds(string what) => _what = what;

    /// <summary>Registers a name and returns its id; throws when another name already holds the id.</summary>
    public ushort Register(string name)
    {
        ushort id = StableHash.Fold16(name);
        lock (_names)
        {
            if (_names.TryGetValue(id, out var other) && other != name)
                throw new InvalidOperationException($"The {_what} '{name}' and '{other}' share the id {id}; rename one of them.");
            _names[id] = name;
        }
        return id;
    }

    public bool IsKnown(ushort id)
    {
        lock (_names) return _names.ContainsKey(id);
    }

    public string? NameOf(ushort id)
    {
        lock (_names) return _names.GetValueOrDefault(id);
    }
}
