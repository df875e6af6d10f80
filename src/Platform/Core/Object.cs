namespace Platform.Core;

/// <summary>Base of every engine object: a name, a unique instance id and a destroyed flag.</summary>
public abstract class Object
{
    private static int s_nextInstanceId;

    private bool _destroyed;

    protected Object()
    {
        InstanceId = Interlocked.Increment(ref s_nextInstanceId);
    }

    // A clone made with MemberwiseClone gets its own identity.
    internal void ResetIdentity()
    {
        InstanceId = Interlocked.Increment(ref s_nextInstanceId);
        _destroyed = false;
    }

    /// <summary>The object's name; components share their game object's name.</summary>
    public virtual string Name { get; set; } = "";

    /// <summary>Unique per object for the whole run.</summary>
    public int InstanceId { get; private set; }

    /// <summary>True once the object has been destroyed (immediately or at the end of its frame).</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>False for null and for a destroyed object.</summary>
    public static bool Exists(Object? obj) => obj is not null && !obj._destroyed;

    internal void MarkDestroyed() => _destroyed = true;

    /// <summary>Destroys a game object or a component at the end of the frame.</summary>
    public static void Destroy(Object? obj)
    {
        if (!Exists(obj)) return;
        EngineLoop.RequireCurrent().ScheduleDestroy(obj!, 0f);
    }

    /// <summary>Destroys a game object or a component after a delay in game seconds.</summary>
    public static void Destroy(Object? obj, float delaySeconds)
    {
        if (!Exists(obj)) return;
        EngineLoop.RequireCurrent().ScheduleDestroy(obj!, delaySeconds);
    }

    /// <summary>Destroys a game object or a component at once.</summary>
    public static void DestroyImmediate(Object? obj)
    {
        if (!Exists(obj)) return;
        switch (obj)
        {
            case GameObject go: go.DestroyNow(); break;
            case Component c: c.DestroyNow(); break;
            default: obj!.OnDestroyAsset(); obj.MarkDestroyed(); break;
        }
    }

    /// <summary>Called when a non-scene object (an asset) is destroyed.</summary>
    protected virtual void OnDestroyAsset() { }

    /// <summary>Keeps a root object (or the root of a component's object) across scene loads.</summary>
    public static void DontDestroyOnLoad(Object? obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.GameObject, _ => null };
        if (go is null || !Exists(go)) return;
        var root = go.Transform.Root.GameObject;
        SceneManager.MoveToPersistent(root);
    }

    /// <summary>Clones an object tree (or the tree of a component's object) and wakes the copy.</summary>
    public static T Instantiate<T>(T original) where T : Object
        => Instantiate(original, null, false, null, null);

    /// <summary>Clones an object tree under a parent.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : Object
        => Instantiate(original, parent, worldPositionStays, null, null);

    /// <summary>Clones an object tree at a world pose, optionally under a parent.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Object
        => Instantiate(original, parent, true, position, rotation);

    private static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation) where T : Object
    {
        ArgumentNullException.ThrowIfNull(original);
        var sourceGo = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (sourceGo is null)
        {
            if (original is ICloneableAsset asset) return (T)asset.CloneAsset();
            throw new ArgumentException($"Cannot instantiate {original.GetType().Name}.");
        }
        GameObject copy;
        using (var batch = WakeBatch.Begin())
        {
            copy = ObjectCloner.CloneTree(sourceGo, out var map);
            copy.Name = sourceGo.Name + "(Clone)";
            if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays && position is null);
            if (position is not null) copy.Transform.Position = position.Value;
            if (rotation is not null) copy.Transform.Rotation = rotation.Value;
            if (original is Component comp)
                return (T)(object)map[comp];
        }
        return (T)(object)copy;
    }

    /// <summary>Every live component of type T (or implementing T) in the loaded scenes.</summary>
    public static T[] FindObjectsByType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in SceneManager.AllScenesIncludingPersistent())
            foreach (var root in scene.RootObjects)
                root.CollectComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The first live component of type T in the loaded scenes, or null.</summary>
    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in SceneManager.AllScenesIncludingPersistent())
            foreach (var root in scene.RootObjects)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

/// <summary>An asset object that Instantiate copies as a whole (materials, meshes, scriptable data).</summary>
public interface ICloneableAsset
{
    Object CloneAsset();
}
