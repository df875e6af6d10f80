using Platform.SharedValues;

/// <summary>Keeps shared value lists in the preference store, each as the text of a JSON array of its items.</summary>
/// <typeparam name="V">The item type.</typeparam>
/// <typeparam name="T">The shared value list type.</typeparam>
/// <typeparam name="E">The type of the list's item events.</typeparam>
[ExecutionOrder(-100)]
[RequireComponent(typeof(DefaultPreferenceManager))]
public abstract class WatchedValueListBase<V, T, E> : Behaviour
    where T : ValueList<V>
    where E : EventAsset<V>
{
    /// <summary>A watched list and the key it is stored under (empty: made from the list's name).</summary>
    [Serializable]
    public sealed class KeyValuePair
    {
        public string Key = "";
        public T? Value;

        public KeyValuePair() { }

        public KeyValuePair(string key, T value)
        {
            Key = key;
            Value = value;
        }
    }

    internal bool _loadOnStart;
    internal KeyValuePair[] _variables = [];
    internal IPreferenceManager? _preferenceManager;

    private readonly List<(T list, Action<V> itemListener, Action clearListener)> _subscriptions = new();
    // Set while a load refills a list, whose own events must not write the half-filled list back.
    private bool _loading;

    private IPreferenceManager Store => _preferenceManager ?? throw PreferenceKeys.NoStore(this);

    protected internal override void Awake()
    {
        _preferenceManager = GetComponent<IPreferenceManager>();
        if (_loadOnStart) LoadVariables();
    }

    protected internal override void OnEnable()
    {
        foreach (var entry in _variables)
        {
            if (entry?.Value is null) continue;
            var e = entry;
            Action<V> itemListener = _ => OnVariableChanged(e);
            // Clearing is a change like any other: without this the old items came back at the next start.
            Action clearListener = () => OnVariableChanged(e);
            e.Value.Added.Register(itemListener);
            e.Value.Removed.Register(itemListener);
            e.Value.Cleared.Register(clearListener);
            _subscriptions.Add((e.Value, itemListener, clearListener));
        }
    }

    protected internal override void OnDisable()
    {
        foreach (var (list, itemListener, clearListener) in _subscriptions)
        {
            list.Added.Unregister(itemListener);
            list.Removed.Unregister(itemListener);
            list.Cleared.Unregister(clearListener);
        }
        _subscriptions.Clear();
    }

    /// <summary>Loads every watched list now; one that fails is logged and keeps its items.</summary>
    public void LoadVariables()
    {
        foreach (var entry in _variables)
            if (entry?.Value is not null) LoadEntry(entry, entry.Value);
    }

    private static string IdOf(KeyValuePair entry, T list)
        => string.IsNullOrEmpty(entry.Key) ? PreferenceKeys.Fallback(list.Name) : entry.Key;

    private void LoadEntry(KeyValuePair entry, T list)
    {
        var id = IdOf(entry, list);
        try
        {
            var text = Store.Get<string>(id, "[]");
            var items = Json.Deserialize<V[]>(text)
                        ?? throw new System.Text.Json.JsonException($"The stored list '{id}' holds no array.");
            _loading = true;
            try
            {
                list.Clear();
                foreach (var item in items) list.Add(item);
            }
            finally
            {
                _loading = false;
            }
            Log.Info("Variable " + id + " loaded with value " + text);
        }
        catch (Exception e)
        {
            LoadFailure.Report(id, e, list);
        }
    }

    private void OnVariableChanged(KeyValuePair entry)
    {
        if (_loading || entry.Value is null) return;
        var list = entry.Value;
        var items = new V[list.Count];
        list.CopyTo(items, 0);
        Store.Set<string>(IdOf(entry, list), Json.Serialize(items));
    }

    protected internal override void OnValidate()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in _variables)
        {
            if (entry?.Value is null) continue;
            var id = IdOf(entry, entry.Value);
            if (!ids.Add(id)) Log.Error("Variable ID already exists: " + id, this);
        }
    }
}
