/*
 * Compares the network state with the role flags and, when none matches, removes the object,
 * removes the listed components or only raises an event. Awake, OnEnable and Start each check
 * _initializeType, so one of them triggers Execute, which reads the state, asks Keeps and then
 * acts.
 */
using System.Collections;
using Platform.Events;

namespace Quillmar.Network.Link;

/// <summary>Keeps or removes an object or some components by the network role this process plays (offline, host, server, client).</summary>
[ExecutionOrder(-10000)]
public sealed partial class NetworkDisabled : Behaviour
{
    internal Types _type;
    internal Component?[] _components = [];
    internal InitializeTypes _initializeType;
    internal bool _immediate;
    internal bool _isServer;
    internal bool _isHost;
    internal bool _isOffline;
    internal bool _isClient;
    internal GameEvent _onDisabled = new();
    internal GameEvent _onEnabled = new();

    protected internal override void Awake()
    {
        if (_initializeType == InitializeTypes.Awake) Execute();
    }

    protected internal override void OnEnable()
    {
        if (_initializeType == InitializeTypes.OnEnable) Execute();
    }

    protected internal override void Start()
    {
        if (_initializeType == InitializeTypes.Start) Execute();
        else if (_initializeType == InitializeTypes.DelayedStart) StartCoroutine(NextFrame());
    }

    private IEnumerator NextFrame()
    {
        // Waits one frame, so that network sides started during this frame's Start calls are
        // counted.
        yield return null;
        Execute();
    }

    /// <summary>Whether the role matches: offline with neither side active, host with both, or the server or client being active.</summary>
    internal static bool Keeps(bool serverActive, bool clientActive, bool isOffline, bool isHost, bool isServer, bool isClient)
    {
        if (isOffline && !serverActive && !clientActive) return true;
        // The flags are alternatives, and a host counts as server and client too: with both sides
        // active, _isClient alone is enough to keep the object, while _isOffline alone is not.
        return (isHost && serverActive && clientActive) || (isServer && serverActive) || (isClient && clientActive);
    }

    /// <summary>Judges the role now and keeps or removes.</summary>
    public void Execute()
    {
        // Without a network manager both sides count as inactive, which is the offline role.
        var m = BaseNetworkManager.singleton;
        bool server = m?.Server.IsActive ?? false;
        bool client = m?.Client.IsActive ?? false;
        if (Keeps(server, client, _isOffline, _isHost, _isServer, _isClient))
        {
            _onEnabled.Invoke();
            return;
        }
        bool destroyed = false;
        switch (_type)
        {
            case Types.SceneObject:
                Remove(GameObject);
                destroyed = true;
                break;
            case Types.Components:
                foreach (var c in _components)
                    if (c is not null && !c.IsDestroyed) { Remove(c); destroyed = true; }
                break;
        }
        // Once listed components were removed this one goes too. With EventOnly, or when nothing
        // was left to remove, it stays and can be executed again.
        if (destroyed && _type != Types.SceneObject) Remove(this);
        _onDisabled.Invoke();
    }

    private void Remove(Object target)
    {
        if (_immediate) DestroyImmediate(target);
        else Destroy(target);
    }
}
