/*
 * Guards share one static table that maps an id to the object holding it. Awake claims the id, or
 * destroys its own object when a live holder exists; OnDestroy gives the claim back. The lowest
 * execution order puts this check ahead of components with a later order.
 */
namespace Quillmar.Utilities;

/// <summary>Keeps exactly one object per id across scene loads; a second one destroys itself when it wakes.</summary>
[ExecutionOrder(int.MinValue)]
public sealed class SingletonGO : Behaviour
{
    private static readonly Dictionary<string, GameObject> _sceneObjects = new();

    static SingletonGO() => EngineLoop.AddResetHook(_sceneObjects.Clear);

    internal string _id = "";
    internal bool _dontDestroyOnLoad;

    protected internal override void Awake()
    {
        if (string.IsNullOrEmpty(_id))
        {
            Log.Error($"{Name}: the singleton guard has no id.", this);
            return;
        }
        // An entry whose object no longer exists does not count as a holder, so the newcomer takes
        // it over.
        if (_sceneObjects.TryGetValue(_id, out var holder) && Object.Exists(holder))
        {
            Log.Warning("There is already an instance of " + Name + " in the scene. Destroying this instance.", this);
            DestroyImmediate(GameObject);
            return;
        }
        _sceneObjects[_id] = GameObject;
        if (_dontDestroyOnLoad) DontDestroyOnLoad(GameObject);
    }

    protected internal override void OnDestroy()
    {
        // A rejected duplicate has the same id, so only the registered object may clear the entry.
        if (_sceneObjects.TryGetValue(_id, out var holder) && ReferenceEquals(holder, GameObject))
            _sceneObjects.Remove(_id);
    }

    protected internal override void OnValidate()
    {
        if (string.IsNullOrEmpty(_id)) _id = Guid.NewGuid().ToString("D");
    }
}
