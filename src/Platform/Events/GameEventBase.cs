using Platform.Core;

namespace Platform.Events;

/// <summary>Listener bookkeeping shared by the event kinds: persistent (scene) and runtime (code) listeners.</summary>
[Serializable]
public abstract class GameEventBase<TDelegate> : ICloneRemappable where TDelegate : Delegate
{
    private List<(TDelegate action, Object? target)> _persistent = new();
    private List<TDelegate> _runtime = new();
    [NonSerialized] private TDelegate[]? _snapshot;
    [NonSerialized] private Object?[]? _targets;

    /// <summary>Adds a listener as a scene builder does; the target's destruction mutes it.</summary>
    public void AddPersistentListener(TDelegate action, Object? target = null)
    {
        _persistent.Add((action, target));
        _snapshot = null;
    }

    public int PersistentListenerCount => _persistent.Count;

    // A copy keeps the scene's listeners, re-aimed at the copies of their targets; listeners added by code stay with the original.
    object ICloneRemappable.CopyForClone(IReadOnlyDictionary<Object, Object> map)
    {
        var copy = (GameEventBase<TDelegate>)MemberwiseClone();
        copy._snapshot = null;
        copy._targets = null;
        copy._runtime = new();
        copy._persistent = new(_persistent.Count);
        foreach (var (action, target) in _persistent)
        {
            var newTarget = target is not null && map.TryGetValue(target, out var t) ? t : target;
            var newAction = action;
            if (action.Target is Object owner && map.TryGetValue(owner, out var mappedOwner) && !action.Method.IsStatic)
                newAction = (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), mappedOwner, action.Method);
            copy._persistent.Add((newAction, newTarget));
        }
        return copy;
    }

    public void AddListener(TDelegate action)
    {
        _runtime.Add(action);
        _snapshot = null;
    }

    public void RemoveListener(TDelegate action)
    {
        if (_runtime.Remove(action)) _snapshot = null;
    }

    /// <summary>Removes the listeners added by code; scene listeners stay.</summary>
    public void RemoveAllListeners()
    {
        _runtime.Clear();
        _snapshot = null;
    }

    protected ReadOnlySpan<TDelegate> Listeners(out ReadOnlySpan<Object?> targets)
    {
        if (_snapshot is null)
        {
            int n = _persistent.Count + _runtime.Count;
            _snapshot = new TDelegate[n];
            _targets = new Object?[n];
            int i = 0;
            foreach (var (a, t) in _persistent) { _snapshot[i] = a; _targets[i++] = t; }
            foreach (var a in _runtime) { _snapshot[i] = a; _targets[i++] = a.Target as Object; }
        }
        targets = _targets;
        return _snapshot;
    }

    protected static bool Muted(Object? target) => target is not null && !Object.Exists(target);

    protected static void Report(Exception e) => Log.Exception(e);
}
