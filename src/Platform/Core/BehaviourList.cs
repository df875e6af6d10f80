namespace Platform.Core;

/// <summary>
/// The behaviours of one callback kind that are live and not resting, in execution order (ties by creation).
/// Only members are walked, so disabled and resting behaviours cost nothing per frame. A behaviour that joins
/// during a pass is called in that pass when the walk has not reached its place yet, as if it had always been
/// listed; one that leaves is skipped from then on.
/// </summary>
internal sealed class BehaviourList(int kind)
{
    // The key is copied beside the reference, so searching and merging never touch the behaviours themselves.
    private struct Slot
    {
        public Behaviour? Item;
        public int Order;
        public long Sequence;
    }

    private Slot[] _slots = [];
    private Slot[] _spare = [];
    private int _count;
    private int _holes;
    // Joined outside a pass or behind the walk: merged at the next pass.
    private readonly List<Slot> _joined = new();
    // Joined during a pass ahead of the walk, in key order: visited in this pass.
    private readonly List<Slot> _ahead = new();
    private int _cursor;
    private int _aheadCursor;
    private bool _inPass;
    private int _lastOrder;
    private long _lastSequence;
    private bool _visited;

    public int Count => _count - _holes + _joined.Count + _ahead.Count;

    public void Join(Behaviour b)
    {
        if ((b.ListedKinds & kind) != 0) return;
        b.ListedKinds |= kind;
        var slot = new Slot { Item = b, Order = b.Info.Order, Sequence = b.Sequence };
        if (_inPass && (!_visited || Compare(slot, _lastOrder, _lastSequence) > 0))
        {
            int i = _ahead.BinarySearch(_aheadCursor, _ahead.Count - _aheadCursor, slot, SlotComparer.Instance);
            _ahead.Insert(i < 0 ? ~i : i, slot);
        }
        else _joined.Add(slot);
    }

    public void Leave(Behaviour b)
    {
        if ((b.ListedKinds & kind) == 0) return;
        b.ListedKinds &= ~kind;
        var key = new Slot { Order = b.Info.Order, Sequence = b.Sequence };
        int i = Array.BinarySearch(_slots, 0, _count, key, SlotComparer.Instance);
        if (i >= 0 && ReferenceEquals(_slots[i].Item, b))
        {
            _slots[i].Item = null;
            _holes++;
            return;
        }
        if (Clear(_ahead, b)) return;
        Clear(_joined, b);
    }

    private static bool Clear(List<Slot> list, Behaviour b)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i].Item, b)) continue;
            var s = list[i];
            s.Item = null;
            list[i] = s;
            return true;
        }
        return false;
    }

    /// <summary>Starts a walk in execution order.</summary>
    public void BeginPass()
    {
        _joined.AddRange(_ahead);
        _ahead.Clear();
        if (_joined.Count > 0 || _holes * 8 > _count) Merge();
        _cursor = 0;
        _aheadCursor = 0;
        _visited = false;
        _inPass = true;
    }

    /// <summary>The next member of the walk, or null at its end (which also ends the pass).</summary>
    public Behaviour? Next()
    {
        while (true)
        {
            while (_cursor < _count && _slots[_cursor].Item is null) _cursor++;
            Slot s;
            if (_aheadCursor < _ahead.Count)
            {
                var a = _ahead[_aheadCursor];
                if (a.Item is null) { _aheadCursor++; continue; }
                if (_cursor < _count && Compare(_slots[_cursor], a.Order, a.Sequence) < 0) s = _slots[_cursor++];
                else { s = a; _aheadCursor++; }
            }
            else if (_cursor < _count)
            {
                s = _slots[_cursor++];
                PrefetchAt(_cursor + PrefetchDistance - 1);
            }
            else
            {
                _inPass = false;
                return null;
            }
            _lastOrder = s.Order;
            _lastSequence = s.Sequence;
            _visited = true;
            return s.Item;
        }
    }

    // The members of one kind lie a whole car apart in memory, beyond what the hardware guesses: the walk asks
    // for the ones a few places ahead while it calls the current one.
    private const int PrefetchDistance = 4;

    private void PrefetchAt(int i)
    {
        if ((uint)i < (uint)_count) Prefetch.Lines(_slots[i].Item, 2);
    }

    // One walk over the old slots and the sorted newcomers, dropping holes.
    private void Merge()
    {
        _joined.RemoveAll(static s => s.Item is null);
        // A Comparison, not the comparer: sorting by an IComparer makes a new delegate each time, and behaviours
        // resting and waking every few frames would allocate on every merge.
        _joined.Sort(s_byKey);
        int needed = _count - _holes + _joined.Count;
        if (_spare.Length < needed) _spare = new Slot[Math.Max(needed, _slots.Length * 2)];
        int o = 0, j = 0;
        for (int i = 0; i < _count; i++)
        {
            var s = _slots[i];
            if (s.Item is null) continue;
            while (j < _joined.Count && Compare(_joined[j], s.Order, s.Sequence) < 0) _spare[o++] = _joined[j++];
            _spare[o++] = s;
        }
        while (j < _joined.Count) _spare[o++] = _joined[j++];
        Array.Clear(_slots, 0, _count);
        (_slots, _spare) = (_spare, _slots);
        _count = o;
        _holes = 0;
        _joined.Clear();
    }

    private static readonly Comparison<Slot> s_byKey = static (a, b) => Compare(a, b.Order, b.Sequence);

    private static int Compare(in Slot s, int order, long sequence)
    {
        int c = s.Order.CompareTo(order);
        return c != 0 ? c : s.Sequence.CompareTo(sequence);
    }

    private sealed class SlotComparer : IComparer<Slot>
    {
        public static readonly SlotComparer Instance = new();
        public int Compare(Slot a, Slot b) => BehaviourList.Compare(a, b.Order, b.Sequence);
    }
}
