/// <summary>The replay identity of one scene object: its id, its template's id and the recorded components below it.</summary>
public sealed partial class ReplayObject : Behaviour
{
    internal IdType _idType = IdType.Unique;
    internal int _id = NewId();
    internal int _templateId = NewId();
    internal bool _shouldBeDestroyed;
    internal List<IReplayable> _replayables = new();

    private bool _warnedSharedId;
    // Place in the registry, so copies sharing an id are found in registry order.
    internal long _registryOrder;
    // The id the index files this object under.
    internal int _indexedId;
    // The last frame of a playback that showed this object.
    internal int _seenStamp;

    public int ID
    {
        get => _id;
        set
        {
            if (_id == value) return;
            int old = _id;
            _id = value;
            ReplayObjectIndex.Rekey(this, old);
        }
    }
    public int TemplateID => _templateId;
    public bool ShouldDestroy => _shouldBeDestroyed;

    /// <summary>The recorded components of this object and its active children, in hierarchy order.</summary>
    public IReadOnlyList<IReplayable> Replayables => _replayables;

    /// <summary>Any int but the largest, as every replay id is drawn.</summary>
    internal static int NewId() => Random.Range(int.MinValue, int.MaxValue);

    /// <summary>Draws a new id and template id.</summary>
    public void UpdateIds()
    {
        _id = NewId();
        _templateId = NewId();
    }

    protected internal override void Awake()
    {
        if (_idType == IdType.Random) _id = NewId();
        _warnedSharedId = false;
        _replayables.Clear();
        _replayables.AddRange(GameObject.GetComponentsInChildren<IReplayable>());
        Register();
    }

    protected internal override void OnDestroy() => Unregister();

    internal void Register()
    {
        // A copy made by Instantiate carries no registration of its own, so ask the index rather than a flag.
        if (ReplayObjectIndex.Contains(this)) return;
        ReplayManager.ReplayObjects.Add(this);
        ReplayObjectIndex.Add(this);
    }

    /// <summary>Leaves the registry at once, before a deferred destroy, so no later sample sees this object.</summary>
    internal void Unregister()
    {
        if (!ReplayObjectIndex.Contains(this)) return;
        ReplayObjectIndex.Remove(this);
        ReplayManager.ReplayObjects.Remove(this);
    }

    /// <summary>Component id to sample, for every recorded component in list order.</summary>
    public OrderedDictionary<int, ReplayValue[]> Record(out bool disconnected)
    {
        disconnected = false;
        var map = new OrderedDictionary<int, ReplayValue[]>(_replayables.Count);
        for (int i = 0; i < _replayables.Count; i++)
        {
            var replayable = _replayables[i];
            var sample = replayable.Record(out bool d);
            // Two components sharing an id would be ambiguous in the file: the first one keeps it.
            if (!map.TryAdd(replayable.ID, sample))
            {
                if (!_warnedSharedId)
                    Log.Warning($"Replay object {Name} has two recorded components with id {replayable.ID}; only the first is recorded.", this);
                _warnedSharedId = true;
                continue;
            }
            disconnected |= d;
        }
        return map;
    }

    /// <summary>Writes back the samples the map holds for this object's components.</summary>
    public void Replay(OrderedDictionary<int, ReplayValue[]> map)
    {
        for (int i = 0; i < _replayables.Count; i++)
        {
            var replayable = _replayables[i];
            if (map.TryGetValue(replayable.ID, out var sample) && sample is not null)
                replayable.Replay(sample);
        }
    }
}
