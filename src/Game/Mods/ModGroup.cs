using System.Text.Json;

/// <summary>
/// Keeps one dictionary from mod key to value for the mods registered with it and, after every frame's updates,
/// hands each changed key's value to every mod of that key. A group below another group is a mod of the outer one.
/// </summary>
public sealed class ModGroup : GenericMod<Dictionary<string, object?>>, IModGroup
{
    internal List<IMod> _mods = new();
    internal Queue<string> _dirtyKeys = new();

    private readonly List<IMod> _collected = new();

    public ModGroup()
    {
        _value = new Dictionary<string, object?>(StringComparer.Ordinal);
    }

    public IMod[] Mods => _mods.ToArray();

    public override Dictionary<string, object?> Value
    {
        get => base.Value;
        set
        {
            foreach (var key in value.Keys) _dirtyKeys.Enqueue(key);
            if (_dirtyKeys.Count > 0) WakeFromRest();
            base.Value = value;
        }
    }

    public void SetDirty(string key)
    {
        if (_dirtyKeys.Contains(key)) return;
        _dirtyKeys.Enqueue(key);
        WakeFromRest();
    }

    public void SetDefault(IDefault entry) => _value[entry.Key] = entry.Value;

    public void Add(IMod mod)
    {
        if (_mods.Contains(mod)) return;
        // Bound afresh, never cached in a field: a copied car would keep the template group's handler.
        mod.OnChanged += ValueChanged;
        _mods.Add(mod);
        SetDirty(mod.Key);
    }

    public void Remove(IMod mod)
    {
        mod.OnChanged -= ValueChanged;
        _mods.Remove(mod);
    }

    private void ValueChanged(IMod mod)
    {
        _value[mod.Key] = mod.BaseValue;
        SetDirty(mod.Key);
    }

    /// <summary>The mods JSON of the dictionary (also logged).</summary>
    public string ToJson()
    {
        var text = ModsJson.Write(_value);
        Log.Info(text, this);
        return text;
    }

    /// <summary>Replaces the dictionary with the one the text holds; throws JsonException when the text is not a JSON object, leaving the group as it was.</summary>
    public void FromJson(string? json)
    {
        if (string.IsNullOrEmpty(json)) return;
        Value = ModsJson.ReadObject(json);
    }

    protected internal override void LateUpdate()
    {
        bool handedOut = false;
        while (_dirtyKeys.Count > 0)
        {
            var key = _dirtyKeys.Dequeue();
            _collected.Clear();
            foreach (var m in _mods)
                if (string.Equals(m.Key, key, StringComparison.Ordinal)) _collected.Add(m);
            if (_collected.Count == 0) continue;
            if (!_value.TryGetValue(key, out var value))
            {
                // Stable: among equal priorities the first registered wins.
                var best = _collected[0];
                foreach (var m in _collected)
                    if (m.Priority > best.Priority) best = m;
                value = best.BaseValue;
            }
            foreach (var m in _collected)
            {
                m.SilentSet = true;
                try { m.BaseValue = value; }
                finally { m.SilentSet = false; }
            }
            handedOut = true;
        }
        _collected.Clear();
        if (handedOut && OnChanged is { } changed) changed(this);
        // Only a dirty key gives it work, and marking one wakes it.
        if (_dirtyKeys.Count == 0) StartResting();
    }
}
