/*
 * Ties a component to the game object that owns it and forwards tag, transform and component
 * lookups there. Attach sets the link; before that the forwarding members throw through the
 * GameObject property. Instances also draw a rising sequence number, which orders Start calls
 * among equal execution orders.
 */
namespace Platform.Core;

/// <summary>Base of everything attached to a game object.</summary>
public abstract class Component : Object
{
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached.");

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>
    /// Reads as empty and ignores writes while unattached, where Tag or Transform would throw.
    /// </summary>
    public override string Name { get => _gameObject?.Name ?? ""; set { if (_gameObject is not null) _gameObject.Name = value; } }

    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    internal void Attach(GameObject go) => _gameObject = go;

    /// <summary>Creation order, the tie-breaker among equal execution orders.</summary>
    internal long Sequence = Interlocked.Increment(ref s_sequence);
    /// <summary>
    /// Advanced with Interlocked, so components created on different threads still get distinct
    /// numbers.
    /// </summary>
    private static long s_sequence;

    /// <summary>
    /// Takes a new, higher number, which moves this component behind existing ones in a tie.
    /// </summary>
    internal void ResetSequence() => Sequence = Interlocked.Increment(ref s_sequence);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => GameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => GameObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInParent<T>(includeInactive);

    internal virtual void DestroyNow()
    {
        if (IsDestroyed) return;
        // Destroying a transform destroys its whole object instead.
        if (this is Transform) { GameObject.DestroyNow(); return; }
        // Runs before the mark and the removal, so OnDisable and OnDestroy still find the
        // component on its object.
        ComponentLifecycle.OnComponentDestroying(this);
        MarkDestroyed();
        _gameObject?.Components.Remove(this);
    }
}
