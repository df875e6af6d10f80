/*
 * Holds the scenes of one EngineLoop and carries out loads and unloads, either at once or from a
 * queue. LoadNow and UnloadNow do the work; QueueLoad and QueueUnload only record an Operation,
 * which ProcessOperations later runs through those same two methods. While a builder runs,
 * _building takes precedence over _active as the home of new objects. Queued work moves only when
 * ProcessOperations is called, at most one operation per call.
 */
namespace Platform.Core;

/// <summary>The loaded scenes of one loop and the scene operations waiting to run.</summary>
internal sealed class SceneRegistry
{
    private sealed class Operation
    {
        public required AsyncOperation Handle;
        public SceneDefinition? Load;
        public LoadSceneMode Mode;
        public Scene? Unload;
        public int Frames;
        public long Sequence;
    }

    private readonly EngineLoop _loop;
    private readonly List<Scene> _loaded = new();
    private readonly List<Operation> _operations = new();
    private Scene? _building;
    private Scene _active;
    private long _sequence;

    public SceneRegistry(EngineLoop loop)
    {
        _loop = loop;
        // Kept out of _loaded, so scene counts and Single loads do not touch it.
        Persistent = new Scene("DontDestroyOnLoad", -1, persistent: true) { IsLoaded = true };
        // An empty starting scene gives new objects a home before the first load and keeps _active
        // from being null.
        _active = new Scene("Untitled", -1) { IsLoaded = true };
        _loaded.Add(_active);
    }

    public Scene Persistent { get; }
    public Scene Active => _active;
    public IReadOnlyList<Scene> Loaded => _loaded;

    public Scene SceneForNewObjects() => _building ?? _active;

    public IEnumerable<Scene> AllScenesIncludingPersistent()
    {
        // Iterates over a copy, so the caller may load or unload scenes during the enumeration.
        foreach (var s in _loaded.ToArray()) yield return s;
        yield return Persistent;
    }

    public void SetActive(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsPersistent) throw new ArgumentException($"Scene {scene.Name} is not loaded.");
        if (scene == _active) return;
        var old = _active;
        // The field changes before the event, so handlers that ask for the active scene get the
        // new one.
        _active = scene;
        SceneManager.RaiseActiveChanged(old, scene);
    }

    public void MoveToPersistent(GameObject root)
    {
        if (root.SceneInternal == Persistent) return;
        root.SceneInternal?.RootList.Remove(root);
        Persistent.RootList.Add(root);
        Transform.SetSceneRecursive(root, Persistent);
    }

    public void MoveToScene(GameObject root, Scene scene)
    {
        if (root.Transform.Parent is not null) throw new ArgumentException("Only root objects move between scenes.");
        root.SceneInternal?.RootList.Remove(root);
        scene.RootList.Add(root);
        Transform.SetSceneRecursive(root, scene);
    }

    /// <summary>Loads at once: builds the scene, wakes its objects, raises the events.</summary>
    public Scene LoadNow(SceneDefinition def, LoadSceneMode mode)
    {
        // Old scenes go before the new one is built. After the last is unloaded, _active still
        // refers to it until SetActive below.
        if (mode == LoadSceneMode.Single)
            foreach (var s in _loaded.ToArray()) UnloadNow(s, allowLast: true);
        var scene = new Scene(def.Name, def.BuildIndex);
        _loaded.Add(scene);
        // Saved and restored so that a load started inside another scene's builder hands new
        // objects back to the outer scene afterwards.
        var previousBuilding = _building;
        _building = scene;
        try
        {
            // The batch is disposed when this try block ends: after IsLoaded is set, but before
            // the finally block restores _building.
            using var batch = WakeBatch.Begin();
            // A builder that throws is logged, and the scene stays loaded with the objects made so
            // far.
            try { def.Build(scene); }
            catch (Exception e) { Log.Exception(e); }
            scene.IsLoaded = true;
        }
        finally
        {
            _building = previousBuilding;
        }
        scene.LoadedAtTime = (float)_loop.TimeState.FrameTime;
        // An additive load leaves the active scene alone unless that scene is no longer loaded.
        if (mode == LoadSceneMode.Single || _active is null || !_active.IsLoaded) SetActive(scene);
        SceneManager.RaiseLoaded(scene, mode);
        return scene;
    }

    public bool UnloadNow(Scene scene, bool allowLast)
    {
        if (!_loaded.Contains(scene)) return false;
        if (!allowLast && _loaded.Count <= 1) return false;
        foreach (var root in scene.RootList.ToArray()) root.DestroyNow();
        scene.RootList.Clear();
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (_active == scene && _loaded.Count > 0) SetActive(_loaded[0]);
        SceneManager.RaiseUnloaded(scene);
        return true;
    }

    public AsyncOperation QueueLoad(SceneDefinition def, LoadSceneMode mode)
    {
        var op = new Operation { Handle = new AsyncOperation(), Load = def, Mode = mode, Sequence = _sequence++ };
        _operations.Add(op);
        return op.Handle;
    }

    /// <summary>True while a queued scene load has not completed.</summary>
    public bool LoadPending
    {
        get
        {
            foreach (var o in _operations)
                if (o.Load is not null) return true;
            return false;
        }
    }

    public AsyncOperation QueueUnload(Scene scene)
    {
        var op = new Operation { Handle = new AsyncOperation(), Unload = scene, Sequence = _sequence++ };
        _operations.Add(op);
        return op.Handle;
    }

    /// <summary>Advances the first waiting operation (highest priority, then oldest) once per frame.</summary>
    public void ProcessOperations()
    {
        if (_operations.Count == 0) return;
        Operation? op = null;
        // The strict comparison keeps the earlier entry on a tie: with priorities 0, 5, 5 the
        // second entry is chosen.
        foreach (var o in _operations)
            if (op is null || o.Handle.Priority > op.Handle.Priority) op = o;
        op!.Frames++;
        if (op.Unload is not null)
        {
            _operations.Remove(op);
            if (!UnloadNow(op.Unload, allowLast: false))
                Log.Error($"Unloading the last loaded scene {op.Unload.Name} is not supported.");
            op.Handle.Complete();
            return;
        }
        if (op.Frames == 1)
        {
            // With activation allowed, the load continues below in this same call. A held load
            // stays queued at 0.9 and goes on being picked ahead of entries with equal or lower
            // priority that came after it.
            op.Handle.Progress = 0.9f;
            if (!op.Handle.AllowSceneActivation) return;
        }
        if (!op.Handle.AllowSceneActivation) return;
        // Removed before LoadNow, so the builder and event handlers no longer see this load as
        // pending.
        _operations.Remove(op);
        LoadNow(op.Load!, op.Mode);
        op.Handle.Complete();
    }

    public void UnloadEverything()
    {
        foreach (var s in _loaded.ToArray()) UnloadNow(s, allowLast: true);
        foreach (var root in Persistent.RootList.ToArray()) root.DestroyNow();
        _operations.Clear();
    }
}
