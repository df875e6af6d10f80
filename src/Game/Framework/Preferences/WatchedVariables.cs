/*
 * Links shared variables to the preference store on the same object, using each variable's Id as
 * its key. OnEnable finds the store, optionally loads the stored values, then registers a listener
 * per variable that writes each change back; OnDisable removes those listeners. Values are handled
 * untyped, so loading calls the generic Get through reflection.
 */
using System.Reflection;
using Platform.SharedValues;

/// <summary>Keeps shared variables of any value type in the preference store.</summary>
[RequireComponent(typeof(DefaultPreferenceManager))]
public sealed class WatchedVariables : Behaviour
{
    private static readonly MethodInfo s_get = typeof(IPreferenceManager).GetMethod(nameof(IPreferenceManager.Get))!;

    internal bool _loadOnStart;
    internal IVariable?[] _variables = [];
    internal IPreferenceManager? _preferenceManager;

    private readonly List<(IVariable variable, Action listener)> _subscriptions = new();

    private IPreferenceManager Store => _preferenceManager ?? throw PreferenceKeys.NoStore(this);

    protected internal override void OnEnable()
    {
        _preferenceManager = GetComponent<IPreferenceManager>();
        // Loading comes before the listeners are registered, so loaded values are not written
        // straight back to the store.
        if (_loadOnStart) LoadVariables();
        foreach (var variable in _variables)
        {
            if (variable is null) continue;
            if (string.IsNullOrEmpty(variable.Id))
            {
                Log.Error("Variable ID is empty: " + variable.Name, variable as Object);
                continue;
            }
            var v = variable;
            // The listener is kept in _subscriptions because OnDisable must unregister this same
            // delegate.
            Action listener = () => Store.Set<object?>(v.Id, v.UntypedValue);
            v.RegisterChanged(listener);
            _subscriptions.Add((v, listener));
        }
    }

    protected internal override void OnDisable()
    {
        foreach (var (variable, listener) in _subscriptions) variable.UnregisterChanged(listener);
        _subscriptions.Clear();
    }

    /// <summary>Loads every watched variable now; one that fails is logged and the others still load.</summary>
    public void LoadVariables()
    {
        foreach (var variable in _variables)
        {
            if (variable is null) continue;
            if (string.IsNullOrEmpty(variable.Id))
            {
                Log.Error("Variable ID is empty: " + variable.Name, variable as Object);
                continue;
            }
            try
            {
                // With nothing stored the variable keeps the value it was authored with.
                var current = variable.UntypedValue;
                // The current value's runtime type picks T, so a variable holding the int 5 calls
                // Get<int>(id, 5); a null value falls back to ValueType.
                var type = current?.GetType() ?? variable.ValueType;
                variable.UntypedValue = s_get.MakeGenericMethod(type).Invoke(Store, [variable.Id, current]);
            }
            catch (Exception e)
            {
                LoadFailure.Report(variable.Id, e, variable as Object);
            }
        }
    }

    /// <summary>
    /// Drops empty slots and repeats, keeping first occurrences in order: [a, null, b, a] becomes
    /// [a, b]. A repeated variable would otherwise be registered twice.
    /// </summary>
    protected internal override void OnValidate()
    {
        var kept = new List<IVariable?>();
        foreach (var v in _variables)
            if (v is not null && !kept.Contains(v)) kept.Add(v);
        _variables = kept.ToArray();
    }
}
