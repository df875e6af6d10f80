/*
 * Turns changes in attachment, activation, enabling and destruction into the behaviour callbacks.
 * Activate wakes and enables, Disable undoes the enabling, and the two destroying methods disable,
 * call OnDestroy and unregister from the loop. The flags Awoken, Live, Started and StartQueued on
 * each behaviour keep callbacks from repeating, and Start itself is left to the loop's queue.
 */
namespace Platform.Core;

/// <summary>Awake, OnEnable, OnDisable and OnDestroy in the order the engine promises.</summary>
internal static class ComponentLifecycle
{
    public static void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        if (c.GameObject.SceneInternal is null) return; // templates never wake
        // A true result leaves the waking to the open batch.
        if (WakeBatch.TryDefer(b)) return;
        if (c.GameObject.ActiveInHierarchy) Activate([b]);
    }

    /// <summary>Wakes (once) and enables each behaviour in execution order, ties kept in the given order.</summary>
    public static void Activate(List<Behaviour> list)
    {
        var sorted = StableSortByOrder(list);
        foreach (var b in sorted)
        {
            // Checked per item, because an earlier callback in this pass may have destroyed or
            // deactivated this one.
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) continue;
            if (!b.Awoken)
            {
                // Set before the call, so an activation triggered from inside Awake cannot wake it
                // twice.
                b.Awoken = true;
                EngineLoop.RequireCurrent().Register(b);
                Guard(b, static x => x.Awake());
                if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) continue;
            }
            if (b.Enabled && !b.Live) Enable(b);
        }
    }

    private static List<Behaviour> StableSortByOrder(List<Behaviour> list)
    {
        // List.Sort is not stable, so the original position serves as second key: orders 5, 0, 5
        // come out as items 1, 0, 2.
        var indexed = new List<(Behaviour b, int i)>(list.Count);
        for (int i = 0; i < list.Count; i++) indexed.Add((list[i], i));
        indexed.Sort((x, y) =>
        {
            int c = x.b.Info.Order.CompareTo(y.b.Info.Order);
            return c != 0 ? c : x.i.CompareTo(y.i);
        });
        var result = new List<Behaviour>(indexed.Count);
        foreach (var (b, _) in indexed) result.Add(b);
        return result;
    }

    private static void Enable(Behaviour b)
    {
        // Must precede UpdateListing, which reads Live and Resting to decide on the per-frame
        // lists.
        b.Live = true;
        b.Resting = false;
        b.ListingLoop?.UpdateListing(b);
        Guard(b, static x => x.OnEnable());
        // OnEnable may have disabled the behaviour again, hence the second look at Live.
        if (!b.Started && !b.StartQueued && b.Live)
        {
            b.StartQueued = true;
            EngineLoop.RequireCurrent().QueueStart(b);
        }
    }

    private static void Disable(Behaviour b)
    {
        // Keeps OnDisable paired with an earlier enabling.
        if (!b.Live) return;
        b.Live = false;
        b.ListingLoop?.UpdateListing(b);
        b.StopAllCoroutines();
        Guard(b, static x => x.OnDisable());
    }

    public static void OnEnabledChanged(Behaviour b)
    {
        if (!b.GameObject.ActiveInHierarchy || b.IsDestroyed) return;
        if (b.Enabled)
        {
            if (!WakeBatch.TryDefer(b)) Activate([b]);
        }
        else Disable(b);
    }

    public static void OnActivationChanged(List<GameObject> changed, bool active)
    {
        // Collected first, so callbacks may add or remove components without breaking the
        // enumeration.
        var behaviours = new List<Behaviour>();
        foreach (var go in changed)
            foreach (var c in go.Components)
                if (c is Behaviour b && !b.IsDestroyed) behaviours.Add(b);
        if (active)
        {
            bool deferred = false;
            // The non-short-circuit |= offers every behaviour to the batch, even after one was
            // deferred.
            foreach (var b in behaviours) deferred |= WakeBatch.TryDefer(b);
            if (!deferred) Activate(behaviours);
        }
        else
        {
            foreach (var b in behaviours) Disable(b);
        }
    }

    public static void OnComponentDestroying(Component c)
    {
        if (c is not Behaviour b) return;
        Disable(b);
        // A behaviour that was never woken gets no OnDestroy.
        if (b.Awoken) Guard(b, static x => x.OnDestroy());
        (b.ListingLoop ?? EngineLoop.Current)?.Unregister(b);
    }

    public static void OnTreeDestroying(List<GameObject> tree)
    {
        var behaviours = new List<Behaviour>();
        foreach (var go in tree)
            foreach (var c in go.Components)
                if (c is Behaviour b && !b.IsDestroyed) behaviours.Add(b);
        // A separate pass, so the whole tree is disabled before the first OnDestroy runs.
        foreach (var b in behaviours) Disable(b);
        foreach (var b in behaviours)
        {
            if (b.Awoken) Guard(b, static x => x.OnDestroy());
            (b.ListingLoop ?? EngineLoop.Current)?.Unregister(b);
        }
    }

    public static void Guard(Behaviour b, Action<Behaviour> call)
    {
        // An exception is logged against the behaviour and swallowed, so the remaining callbacks
        // still run.
        try { call(b); }
        catch (Exception e) { Log.Exception(e, b); }
    }
}
