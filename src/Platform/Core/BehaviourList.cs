namespace Platform.Core;

/// <summary>Behaviours of one callback kind in execution order; changes during a pass apply at the next pass.</summary>
internal sealed class BehaviourList
{
    private sealed class OrderComparer : IComparer<Behaviour>
    {
        public static readonly OrderComparer Instance = new();
        public int Compare(Behaviour? a, Behaviour? b)
        {
            int c = a!.Info.Order.CompareTo(b!.Info.Order);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }

    private readonly List<Behaviour> _items = new();
    private readonly List<Behaviour> _added = new();
    private int _removed;

    public int Count => _items.Count;

    public void Add(Behaviour b) => _added.Add(b);
    public void MarkRemoved() => _removed++;

    /// <summary>Applies pending changes; returns the list to walk by index.</summary>
    public List<Behaviour> Prepare()
    {
        if (_removed > 0)
        {
            _items.RemoveAll(static b => b.IsDestroyed || !b.Registered);
            _added.RemoveAll(static b => b.IsDestroyed || !b.Registered);
            _removed = 0;
        }
        if (_added.Count > 0)
        {
            _items.AddRange(_added);
            _added.Clear();
            _items.Sort(OrderComparer.Instance);
        }
        return _items;
    }

    public void Clear()
    {
        _items.Clear();
        _added.Clear();
        _removed = 0;
    }
}
