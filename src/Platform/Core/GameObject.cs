namespace Platform.Core;

/// <summary>A scene object: a name, tag, layer, active flag, one transform and its components.</summary>
public sealed class GameObject : Object
{
    internal readonly List<Component> Components = new(4);
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private Transform _transform;
    internal Scene? SceneInternal;

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, null, true) { }

    /// <summary>Creates an object with the given components (a RectTransform type replaces the transform).</summary>
    public GameObject(string name, params Type[] components) : this(name, components, true) { }

    private GameObject(string name, Type[]? components, bool addToScene)
    {
        Name = name;
        var rectType = components?.FirstOrDefault(t => typeof(Transform).IsAssignableFrom(t));
        _transform = rectType is not null ? (Transform)Activator.CreateInstance(rectType, nonPublic: true)! : new Transform();
        _transform.Attach(this);
        Components.Add(_transform);
        if (addToScene && !TemplateScope.IsOpen)
        {
            var loop = EngineLoop.RequireCurrent();
            SceneInternal = loop.Scenes.SceneForNewObjects();
            SceneInternal.AddRoot(this);
            _activeInHierarchy = true;
        }
        if (components is not null)
            foreach (var t in components)
                if (!typeof(Transform).IsAssignableFrom(t)) AddComponent(t);
    }

    internal static GameObject CreateDetached(string name, bool activeSelf)
    {
        var go = new GameObject(name, null, false) { _activeSelf = activeSelf };
        return go;
    }

    /// <summary>The object's transform (a RectTransform on interface objects).</summary>
    public Transform Transform => _transform;

    /// <summary>Tag text; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer index 0..31, shared by physics and camera culling.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layer must be 0..31.");
            if (_layer == value) return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }
    private int _layer;

    /// <summary>Raised when the layer changes, so physics can re-filter.</summary>
    internal static event Action<GameObject>? LayerChanged;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>The scene that holds the object.</summary>
    public Scene Scene => SceneInternal ?? throw new InvalidOperationException($"{Name} is not in a scene.");

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Activates or deactivates the object; enable and disable callbacks follow at once.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = _transform.Parent;
        bool inScene = SceneInternal is not null;
        bool newValue = inScene && _activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (newValue == _activeInHierarchy) return;
        var changed = new List<GameObject>();
        PropagateActive(newValue, changed);
        ComponentLifecycle.OnActivationChanged(changed, newValue);
    }

    private void PropagateActive(bool parentActive, List<GameObject> changed)
    {
        bool newValue = parentActive && _activeSelf && SceneInternal is not null;
        if (newValue == _activeInHierarchy) return;
        _activeInHierarchy = newValue;
        changed.Add(this);
        foreach (var child in _transform.ChildList)
            child.GameObject.PropagateActive(newValue, changed);
    }

    // Sets the flags of a freshly copied tree without callbacks; waking follows separately.
    internal void RefreshActiveFromParent()
    {
        var parent = _transform.Parent;
        _activeInHierarchy = SceneInternal is not null && _activeSelf && (parent is null || parent.GameObject._activeInHierarchy);
        foreach (var child in _transform.ChildList) child.GameObject.RefreshActiveFromParent();
    }

    /// <summary>Adds a component; required components are added first; it wakes at once unless a wake batch is open.</summary>
    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a component by type.</summary>
    public Component AddComponent(Type type)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object {Name}.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.");
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (type.IsInstanceOfType(_transform)) return _transform;
            ReplaceTransform((Transform)Activator.CreateInstance(type, nonPublic: true)!);
            return _transform;
        }
        foreach (RequireComponentAttribute req in type.GetCustomAttributes(typeof(RequireComponentAttribute), true))
            foreach (var needed in req.Types)
                if (GetComponent(needed) is null) AddComponent(needed);
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        component.Attach(this);
        Components.Add(component);
        ComponentLifecycle.OnComponentAdded(component);
        return component;
    }

    private void ReplaceTransform(Transform replacement)
    {
        var old = _transform;
        replacement.Attach(this);
        replacement.CopyFrom(old);
        Components[0] = replacement;
        _transform = replacement;
        old.MarkDestroyed();
    }

    /// <summary>The first component that is a T (class or interface) on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        var list = Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in Components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Every component that is a T on this object, in component order.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>The first T on this object or its descendants, depth first; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectComponentsInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in _transform.ChildList)
            child.GameObject.CollectComponentsInChildren(list, includeInactive);
    }

    /// <summary>The first T on this object or its parents, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = _transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = _transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            foreach (var c in t.GameObject.Components)
                if (c is T x && !c.IsDestroyed) list.Add(x);
        }
        return list.ToArray();
    }

    /// <summary>The first active object with this name in the loaded scenes, or null.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var scene in SceneManager.AllScenesIncludingPersistent())
            foreach (var root in scene.RootObjects)
            {
                var found = FindIn(root, name);
                if (found is not null) return found;
            }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var child in go._transform.ChildList)
        {
            var found = FindIn(child.GameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first active object carrying this tag, or null.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        foreach (var t in FindObjectsByType<Transform>())
            if (t.GameObject.Tag == tag) return t.GameObject;
        return null;
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        var all = new List<GameObject>();
        CollectTree(all);
        ComponentLifecycle.OnTreeDestroying(all);
        _transform.DetachForDestroy();
        foreach (var go in all)
        {
            foreach (var c in go.Components) c.MarkDestroyed();
            go.MarkDestroyed();
        }
    }

    internal void CollectTree(List<GameObject> into)
    {
        into.Add(this);
        foreach (var child in _transform.ChildList) child.GameObject.CollectTree(into);
    }
}
