using Platform.SharedValues;

/// <summary>Keeps shared variables of one value type in the preference store: loads them and stores every change.</summary>
/// <typeparam name="T">The shared variable type.</typeparam>
/// <typeparam name="E">The type of its change event.</typeparam>
[ExecutionOrder(-100)]
[RequireComponent(typeof(DefaultPreferenceManager))]
public abstract class WatchedVariablesBase<T, E> : Behaviour
    where T : SharedAsset, IVariable
    where E : SharedAsset
{
    internal bool _loadOnStart;
    internal VoidEvent? _loadOnEvent;
    internal T?[] _variables = [];
    internal IPreferenceManager? _preferenceManager;

    // The listeners added at the last enable, so that disabling removes exactly those.
    private readonly List<(T variable, Action listener)> _subscriptions = new();
    private VoidEvent? _subscribedLoadEvent;

    /// <summary>Reads the stored value of the variable, its current value when nothing is stored.</summary>
    protected abstract object? LoadVariable(T variable);

    protected IPreferenceManager Store => _preferenceManager ?? throw PreferenceKeys.NoStore(this);

    protected internal override void OnEnable()
    {
        _preferenceManager = GetComponent<IPreferenceManager>();
        if (_loadOnEvent is not null)
        {
            _loadOnEvent.Register(LoadVariables);
            _subscribedLoadEvent = _loadOnEvent;
        }
        if (_loadOnStart) LoadVariables();
        foreach (var variable in _variables)
        {
            if (variable is null) continue;
            var v = variable;
            Action listener = () => OnVariableChanged(v);
            v.RegisterChanged(listener);
            _subscriptions.Add((v, listener));
        }
    }

    protected internal override void OnDisable()
    {
        _subscribedLoadEvent?.Unregister(LoadVariables);
        _subscribedLoadEvent = null;
        foreach (var (variable, listener) in _subscriptions) variable.UnregisterChanged(listener);
        _subscriptions.Clear();
    }

    /// <summary>Loads every watched variable now; one that fails is logged and the others still load.</summary>
    public void LoadVariables()
    {
        foreach (var variable in _variables)
        {
            if (variable is null) continue;
            var id = PreferenceKeys.Of(variable);
            try
            {
                variable.UntypedValue = LoadVariable(variable);
            }
            catch (Exception e)
            {
                LoadFailure.Report(id, e, variable);
            }
        }
    }

    private void OnVariableChanged(T variable) => Store.Set<object?>(GetId(variable), variable.UntypedValue);

    protected string GetId(T variable)
    {
        if (!string.IsNullOrEmpty(variable.Id)) return variable.Id;
        var fallback = PreferenceKeys.Fallback(variable.Name);
        Log.Warning("Variable ID is empty: " + variable.Name + ", fallback ID: " + fallback, variable);
        return fallback;
    }

    protected internal override void OnValidate()
    {
        var kept = new List<T?>();
        foreach (var v in _variables)
            if (v is not null && !kept.Contains(v)) kept.Add(v);
        _variables = kept.ToArray();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var v in _variables)
        {
            var id = PreferenceKeys.Of(v!);
            if (!ids.Add(id)) Log.Error("Variable ID already exists: " + id, this);
        }
    }
}
