using System.Runtime.CompilerServices;

namespace Platform.Core;

/// <summary>
/// The enabled members of one kind of component, advanced once per frame by a single hook in each loop. A member
/// with nothing to advance can be marked idle: it keeps its place and is passed over without being touched.
/// </summary>
public sealed class FrameUpdatedSet<T> where T : class
{
    private readonly List<T> _items = new();
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);
    // Beside each member: idle, so the walk skips it with a search of the flags instead of a visit.
    private bool[] _idle = new bool[16];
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
            for (int i = 0; i < _items.Count; i++)
            {
                int next = _idle.AsSpan(i, _items.Count - i).IndexOf(false);
                if (next < 0) break;
                i += next;
                update(_items[i], dt);
            }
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
        int at = _items.Count;
        if (_idle.Length <= at) Array.Resize(ref _idle, _idle.Length * 2);
        _idle[at] = false;
        _index[item] = at;
        _items.Add(item);
    }

    /// <summary>Marks a member idle (passed over each frame) or busy again; not a member, nothing happens.</summary>
    public void SetIdle(T item, bool idle)
    {
        if (_index.TryGetValue(item, out int i)) _idle[i] = idle;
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
        _idle[i] = _idle[lastIndex];
        _index[last] = i;
    }
}
