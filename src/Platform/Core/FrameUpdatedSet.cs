using System.Runtime.CompilerServices;

namespace Platform.Core;

/// <summary>The enabled members of one kind of component, advanced once per frame by a single hook in each loop.</summary>
public sealed class FrameUpdatedSet<T> where T : class
{
    private readonly List<T> _items = new();
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);
    private readonly Action<float> _hook;
    private readonly LoopPhase _phase;
    private readonly int _order;
    private ConditionalWeakTable<EngineLoop, object> _attached = new();

    /// <param name="update">Called for each member with the frame's time step.</param>
    public FrameUpdatedSet(LoopPhase phase, int order, Action<T, float> update)
    {
        _phase = phase;
        _order = order;
        _hook = dt =>
        {
            for (int i = 0; i < _items.Count; i++) update(_items[i], dt);
        };
        EngineLoop.AddResetHook(() =>
        {
            _items.Clear();
            _index.Clear();
            _attached = new();
        });
    }

    public int Count => _items.Count;

    /// <summary>Adds a member (once) and makes sure the current loop runs the hook.</summary>
    public void Add(T item)
    {
        var loop = EngineLoop.Current;
        if (loop is not null && !_attached.TryGetValue(loop, out _))
        {
            _attached.Add(loop, _hook);
            loop.AddHook(_phase, _hook, _order);
        }
        if (_index.ContainsKey(item)) return;
        _index[item] = _items.Count;
        _items.Add(item);
    }

    /// <summary>Removes a member; the last one takes its place, so removal costs the same at any size.</summary>
    public void Remove(T item)
    {
        if (!_index.Remove(item, out int i)) return;
        int lastIndex = _items.Count - 1;
        var last = _items[lastIndex];
        _items.RemoveAt(lastIndex);
        if (i == lastIndex) return;
        _items[i] = last;
        _index[last] = i;
    }
}
