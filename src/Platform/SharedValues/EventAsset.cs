/*
 * Keeps two listener lists, one for actions that take the value and one for plain actions, and
 * Raise runs the first group before the second. Registering and unregistering edit the lists and
 * set a flag; the next Raise then copies them into arrays and calls from those. A listener can
 * thus register or unregister during a raise without breaking the loop.
 */
using Platform.Core;

namespace Platform.SharedValues;

/// <summary>A shared event carrying a value; listeners with and without the argument, compared by target and method.</summary>
public class EventAsset<T> : SharedAsset
{
    private readonly List<Action<T>> _listeners = new();
    private readonly List<Action> _plain = new();
    private Action<T>[] _snapshot = [];
    private Action[] _plainSnapshot = [];
    /// <summary>
    /// Set by a change to either list, so raises with no change in between allocate no new arrays.
    /// </summary>
    private bool _dirty;

    public int ListenerCount => _listeners.Count + _plain.Count;

    public void Register(Action<T> listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void Unregister(Action<T> listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void Register(Action listener)
    {
        _plain.Add(listener);
        _dirty = true;
    }

    public void Unregister(Action listener)
    {
        if (_plain.Remove(listener)) _dirty = true;
    }

    /// <summary>Calls every listener; one that fails is logged and the rest still run.</summary>
    public void Raise(T value)
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _plainSnapshot = _plain.ToArray();
            _dirty = false;
        }
        foreach (var l in _snapshot)
        {
            // Skips a listener whose target Object no longer exists; its entry stays registered.
            if (l.Target is Object o && !Object.Exists(o)) continue;
            try { l(value); }
            catch (Exception e) { Log.Exception(e, this); }
        }
        foreach (var l in _plainSnapshot)
        {
            if (l.Target is Object o && !Object.Exists(o)) continue;
            try { l(); }
            catch (Exception e) { Log.Exception(e, this); }
        }
    }

    public void UnregisterAll()
    {
        _listeners.Clear();
        _plain.Clear();
        _dirty = true;
    }
}
