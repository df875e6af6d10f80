/*
 * Links ordered components into a tree through _config: each has one previous and a list of next
 * members. Engine callbacks reach every component, but only a head, one without a previous, acts
 * on them by walking its followers and calling their Ordered methods. OnEnable and SetDirty build
 * the links from component order and hierarchy, while Unlink closes the gap a leaving member
 * makes. Both ends of a link must be changed together, or members are skipped or run twice.
 */
using Quillmar.Utilities;

/// <summary>A component whose per-step work runs in a chain fixed by the hierarchy instead of the engine's order.</summary>
public abstract class OrderedBehaviour : Behaviour
{
    public enum Mode
    {
        Child = 0,
        Root = 1,
    }

    /// <summary>The chain record of one member.</summary>
    [Serializable]
    public sealed class Config
    {
        public Mode mode = Mode.Child;
        public OrderedBehaviour? previous;
        public List<OrderedBehaviour> next = new();

        public void CallNext(Action<OrderedBehaviour> action)
        {
            foreach (var member in next) action(member);
        }
    }

    internal Config _config = new();
    /// <summary>
    /// False after Unlink, which tells the next OnEnable that the followers have to be collected
    /// again.
    /// </summary>
    internal bool _enabled;
    private bool _walking;

    public Config ExecutionOrder => _config;

    private int Index
    {
        get
        {
            var all = GetComponents<OrderedBehaviour>();
            return Array.IndexOf(all, this);
        }
    }

    protected virtual void OrderedAwake() { }
    protected virtual void OrderedStart() { }
    protected virtual void OrderedUpdate() { }
    protected virtual void OrderedFixedUpdate() { }
    protected virtual void OrderedLateUpdate() { }

    public override string ToString() => string.Format("{0} : {1} : {2}", Name, GetType().FullName, Index);

    /// <summary>Relinks this member's followers: the next ordered component here, else the nearest ones below, depth first.</summary>
    internal void SetDirty()
    {
        // Only the last ordered component on an object links to those below; earlier ones link to
        // their neighbour.
        _config.next.Clear();
        var n = Components<OrderedBehaviour>.GetNextComponent(GameObject, this, false);
        if (n is not null)
        {
            n._config.previous = this;
            _config.next.Add(n);
            return;
        }
        CollectChildHeads(Transform);
    }

    private void CollectChildHeads(Transform t)
    {
        foreach (var child in t.Children)
        {
            var c = child.GameObject.GetComponent<OrderedBehaviour>();
            if (c is not null)
            {
                c._config.previous = this;
                _config.next.Add(c);
            }
            else CollectChildHeads(child);
        }
    }

    protected internal override void Awake()
    {
        // Set before OnEnable runs, so the first enable keeps the followers already held in
        // _config.
        _enabled = true;
        if (_config.previous is null) Walk(static m => m.OrderedAwake());
    }

    protected internal override void OnEnable()
    {
        if (_config.mode == Mode.Root)
        {
            // Without a previous, a root starts its own walks.
            _config.previous = null;
            return;
        }
        var p = Components<OrderedBehaviour>.GetPreviousComponent(GameObject, this, true);
        if (p is not null && p != this && p != _config.previous)
        {
            // The old previous relinks first, then the new one claims this member. If B returns
            // between A and C, A's list becomes [B], and B's own SetDirty below takes C back.
            _config.previous?.SetDirty();
            p.SetDirty();
        }
        if (!_enabled) SetDirty();
        _enabled = true;
    }

    protected internal override void Start()
    {
        if (_config.previous is null) Walk(static m => m.OrderedStart());
    }

    protected internal override void Update()
    {
        if (_config.previous is null) Walk(static m => m.OrderedUpdate());
    }

    protected internal override void FixedUpdate()
    {
        if (_config.previous is null) Walk(static m => m.OrderedFixedUpdate());
    }

    protected internal override void LateUpdate()
    {
        if (_config.previous is null) Walk(static m => m.OrderedLateUpdate());
    }

    protected internal override void OnDisable() => Unlink();

    protected internal override void OnDestroy() => Unlink();

    protected internal override void OnValidate()
    {
        // OnEnable returns early for a root, so SetDirty follows separately to collect its
        // followers too.
        OnEnable();
        SetDirty();
    }

    private void Unlink()
    {
        var prev = _config.previous;
        if (prev is not null)
        {
            int at = prev._config.next.IndexOf(this);
            // A stale link (the previous no longer lists us) leaves our followers as heads.
            if (at >= 0)
            {
                prev._config.next.RemoveAt(at);
                // Followers take the leaver's exact place to keep the order: [A, B, C] with B
                // followed by X and Y becomes [A, X, Y, C].
                prev._config.next.InsertRange(at, _config.next);
                foreach (var f in _config.next) f._config.previous = prev;
            }
            else
                foreach (var f in _config.next) f._config.previous = null;
        }
        else
        {
            foreach (var f in _config.next) f._config.previous = null;
        }
        _config.previous = null;
        // Cleared only after the followers were handed over; a second Unlink, from OnDestroy after
        // OnDisable, then finds nothing to do.
        _config.next.Clear();
        _enabled = false;
    }

    // Pre-order, depth first; a failing member ends the walk, a list changed mid-walk stops it.
    private void Walk(Action<OrderedBehaviour> step)
    {
        if (_walking)
        {
            Log.Error($"{this}: the ordered chain was walked again from inside its own walk.", this);
            return;
        }
        _walking = true;
        // A member that unlinks during its step alters the list being enumerated, and the
        // enumerator throws on its next move. Every failure is logged here, so the head can walk
        // again at the next step.
        try { WalkFrom(this, step); }
        catch (InvalidOperationException e) when (e.Message.StartsWith("Collection was modified", StringComparison.Ordinal))
        {
            Log.Error($"{this}: the ordered chain changed while it was walked; the walk stopped.", this);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
        finally { _walking = false; }
    }

    private static void WalkFrom(OrderedBehaviour member, Action<OrderedBehaviour> step)
    {
        step(member);
        foreach (var n in member._config.next) WalkFrom(n, step);
    }
}
