/// <summary>
/// The registry's replay objects by id, so playback finds a record's object without walking the registry. Copies
/// may share an id; each id keeps its objects in registry order, so the first is the one the registry meets first.
/// </summary>
internal static class ReplayObjectIndex
{
    private static readonly Dictionary<int, List<ReplayObject>> s_byId = new();
    // The head of each id's list, so the usual look-up (one object per id) touches one table only.
    private static readonly Dictionary<int, ReplayObject> s_first = new();
    private static readonly HashSet<ReplayObject> s_members = new(ReferenceEqualityComparer.Instance);
    private static long s_nextOrder;

    public static bool Contains(ReplayObject obj) => s_members.Contains(obj);

    public static void Add(ReplayObject obj)
    {
        if (!s_members.Add(obj)) return;
        obj._registryOrder = s_nextOrder++;
        Insert(obj, obj.ID);
    }

    public static void Remove(ReplayObject obj)
    {
        if (!s_members.Remove(obj)) return;
        Detach(obj, obj.ID);
    }

    /// <summary>Follows an id change of a registered object.</summary>
    public static void Rekey(ReplayObject obj, int oldId)
    {
        if (!s_members.Contains(obj)) return;
        Detach(obj, oldId);
        Insert(obj, obj.ID);
    }

    /// <summary>Catches up with ids written straight into the field (scene builders set `_id`), so the index never goes stale.</summary>
    public static void Refresh(List<ReplayObject> registry)
    {
        for (int i = 0; i < registry.Count; i++)
        {
            var obj = registry[i];
            if (obj._indexedId != obj.ID) Rekey(obj, obj._indexedId);
        }
    }

    /// <summary>The first registered object with this id that still exists, or null.</summary>
    public static ReplayObject? First(int id)
    {
        if (s_first.TryGetValue(id, out var head) && Object.Exists(head)) return head;
        if (!s_byId.TryGetValue(id, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (Object.Exists(list[i])) return list[i];
        return null;
    }

    public static void Clear()
    {
        s_byId.Clear();
        s_first.Clear();
        s_members.Clear();
        s_nextOrder = 0;
    }

    private static void Insert(ReplayObject obj, int id)
    {
        if (!s_byId.TryGetValue(id, out var list)) s_byId[id] = list = new List<ReplayObject>(1);
        // Mostly an append: objects register in order, and only a renamed one lands in the middle.
        int at = list.Count;
        while (at > 0 && list[at - 1]._registryOrder > obj._registryOrder) at--;
        list.Insert(at, obj);
        s_first[id] = list[0];
        obj._indexedId = id;
    }

    private static void Detach(ReplayObject obj, int id)
    {
        if (!s_byId.TryGetValue(id, out var list)) return;
        list.Remove(obj);
        if (list.Count == 0)
        {
            s_byId.Remove(id);
            s_first.Remove(id);
        }
        else s_first[id] = list[0];
    }
}
