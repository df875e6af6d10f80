/*
 * Turns the replicated car choice into a visible body on each peer. Start reads the id, puts a
 * ghost in place on peers that do not own the object, and begins an asynchronous load;
 * OnCarInstantiated then swaps the ghost for the car. The network object becomes a child of
 * whichever body stands, so the body has to be detached or destroyed explicitly. InstanceId, Id
 * and Data must be set before Start and the load's completion read them.
 */
using Platform.Content;
using Platform.Events;
using Platform.Networking;
using Quillmar.Vehicles.Garage;

namespace Quillmar.Vehicles.Network;

/// <summary>On every peer, builds the player's catalogue car with its mods under the network object; a peer that does not own it shows a ghost until the car stands.</summary>
public sealed class NetworkVehicle : NetworkBehaviour
{
    internal Prefab? _ghostVehicle;
    internal VehicleCollection? _vehicleCollection;
    internal GameEvent<GameObject> _onInstantiated = new();
    internal GameEvent<GameObject> _onInstantiatedOwned = new();
    internal GameEvent<GameObject> _onInstantiatedNotOwned = new();
    /// <summary>
    /// The body that stands now, and the parent of this network object. It stays null on the owning
    /// peer until the car is made.
    /// </summary>
    internal GameObject? _instance;
    /// <summary>
    /// Set only while a load is pending; OnDestroy uses it to tell whether there is something to
    /// release.
    /// </summary>
    internal ContentHandle<GameObject>? _operationHandle;

    // Declared when the component wakes: a template's copies must not share them.
    private SyncVar<string?> _instanceId = null!;
    private SyncVar<string?> _id = null!;
    private SyncVar<string?> _data = null!;
    private Action<ContentHandle>? _completed;

    protected internal override void Awake()
    {
        _instanceId = SyncVar<string?>("");
        _id = SyncVar<string?>("");
        _data = SyncVar<string?>("");
    }

    public new string InstanceId { get => _instanceId.Value ?? ""; set => _instanceId.Value = value; }
    public string Id { get => _id.Value ?? ""; set => _id.Value = value; }
    public string Data { get => _data.Value ?? ""; set => _data.Value = value; }

    public GameEvent<GameObject> OnInstantiated => _onInstantiated;
    public GameEvent<GameObject> OnInstantiatedOwned => _onInstantiatedOwned;
    public GameEvent<GameObject> OnInstantiatedNotOwned => _onInstantiatedNotOwned;

    /// <summary>The ghost, then the car.</summary>
    public GameObject? Instance => _instance;

    private bool Owns => Identity.IsOwned;

    protected internal override void Start()
    {
        if (!Owns && _ghostVehicle is not null)
        {
            _instance = _ghostVehicle.Instantiate(Transform.Position, Transform.Rotation);
            Transform.SetParent(_instance.Transform, true);
            // Listeners of OnInstantiated hear the ghost too, so on a peer that does not own the
            // car it can fire twice: once here, once for the car.
            _onInstantiated.Invoke(_instance);
            Log.Info("Ghost instantiated", this);
        }
        var entry = _vehicleCollection?.Find(Id);
        if (entry is null || !entry.Asset.IsValid)
        {
            Log.Warning($"No catalogue car '{Id}' on this peer; the ghost stays.", this);
            return;
        }
        _operationHandle = ContentSystem.InstantiateAsync(entry.Asset.Key);
        _completed = OnCarInstantiated;
        _operationHandle.Completed += _completed;
    }

    private void OnCarInstantiated(ContentHandle handle)
    {
        // A completion that arrives after destruction, or for a handle that is no longer the
        // pending one, is ignored.
        if (IsDestroyed || handle != _operationHandle) return;
        var car = _operationHandle!.Result;
        _operationHandle = null;
        _completed = null;
        // On failure the method leaves before touching _instance, so a ghost already shown remains
        // and no event is raised.
        if (car is null) { Log.Error($"The car '{Id}' could not be made: {handle.FailureMessage}", this); return; }
        if (_instance is not null)
        {
            // Detach first: the network object is the ghost's child and must not be under it when
            // the ghost is destroyed.
            Transform.SetParent(null, true);
            Destroy(_instance);
        }
        _instance = car;
        if (Data.Length > 0)
        {
            try { car.GetComponentInChildren<ModGroup>(true)?.FromJson(Data); }
            catch (System.Text.Json.JsonException e) { Log.Error($"The mods of car '{Id}' could not be read; it keeps its defaults: {e.Message}", this); }
        }
        // The car takes the pose the network object has now, not the one at Start. Parenting
        // before this would make the child move along with the car.
        car.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        Transform.SetParent(car.Transform, true);
        if (GetComponent<NetworkCockpit>() is { } cockpit) cockpit.Cockpit = car.GetComponent<Cockpit>();
        if (Owns) (car.GetComponent<Quillmar.Vehicles.InstanceId>() ?? car.AddComponent<Quillmar.Vehicles.InstanceId>()).id = InstanceId;
        _onInstantiated.Invoke(car);
        if (Owns) _onInstantiatedOwned.Invoke(car);
        else _onInstantiatedNotOwned.Invoke(car);
    }

    protected internal override void OnDestroy()
    {
        if (_operationHandle is { } pending)
        {
            // Unsubscribed before the release, so that releasing cannot call back into this
            // object.
            if (_completed is not null) pending.Completed -= _completed;
            _operationHandle = null;
            pending.Release();
        }
        // The body is the parent, so it does not go with its child; Exists skips one that is
        // already gone.
        if (_instance is not null && Exists(_instance)) Destroy(_instance);
    }
}
