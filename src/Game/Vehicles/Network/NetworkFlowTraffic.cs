using Platform.Events;
using Platform.Networking;
using Quillmar.Vehicles.Network;

/// <summary>
/// A road-traffic car online: the server sends the driving result its traffic computes; clients drive their copy by it,
/// and serve the server's spawns of traffic cars from the cars their own traffic already holds.
/// </summary>
public sealed partial class NetworkFlowTraffic : NetworkBehaviour
{
    private static readonly Dictionary<uint, List<GameObject>> _availableVehicles = new();
    private static NetworkClient? s_poolClient;
    private static readonly Action s_reset = ResetPool;

    static NetworkFlowTraffic() => EngineLoop.AddResetHook(() => { _availableVehicles.Clear(); s_poolClient = null; });

    /// <summary>km/h between two physics steps above which the car counts as having jumped.</summary>
    internal float _teleportThresholdSpeed = 500f;
    internal GameEvent _onTeleported = new();
    internal IFlowTrafficVehicle? _vehComponent;
    internal Vector3 _previousPosition;
    private bool _seeded;
    internal bool _pooled;
    private SyncVar<float> _steerPercent = null!;
    private SyncVar<float> _brakePercent = null!;
    private SyncVar<float> _maxAllowedSpeed = null!;

    public GameEvent OnTeleported => _onTeleported;
    public float steerPercent => _steerPercent.Value;
    public float brakePercent => _brakePercent.Value;
    public float maxAllowedSpeed => _maxAllowedSpeed.Value;

    /// <summary>The cars pooled for a template on this client.</summary>
    public static int Available(uint assetId) => _availableVehicles.TryGetValue(assetId, out var list) ? list.Count : 0;

    protected internal override void Awake()
    {
        _steerPercent = SyncVar(0f);
        _brakePercent = SyncVar(0f);
        _maxAllowedSpeed = SyncVar(0f);
        _vehComponent = GetComponent<IFlowTrafficVehicle>();
    }

    protected internal override void Start()
    {
        if (Quillmar.Network.Link.BaseNetworkManager.singleton is { } session)
        {
            // Offline the traffic drives the car alone.
            if (!session.Server.IsActive && !session.Client.IsActive) { Destroy(this); return; }
            if (session.Client.IsActive && NetId == 0) Register(session.Client, Identity.AssetId, GameObject);
        }
        if (IsServer)
        {
            // Seeded here, so a car that starts far from the origin does not count as a jump.
            _previousPosition = Transform.Position;
            _seeded = true;
            return;
        }
        if (IsClient) _vehComponent?.DriveBy(NetworkResult);
    }

    /// <summary>The server's result, its steer kept off exactly 0 as the traffic's driving wants.</summary>
    internal (float, float, float) NetworkResult()
    {
        float steer = _steerPercent.Value;
        if (MathF.Abs(steer) < 0.001f) steer = steer < 0f ? -0.001f : 0.001f;
        return (steer, Math.Clamp(_brakePercent.Value, 0f, 1f), MathF.Max(0f, _maxAllowedSpeed.Value));
    }

    protected internal override void AfterPhysicsStep()
    {
        if (!IsServer) return;
        if (_vehComponent is not null)
        {
            var (steer, brake, max) = _vehComponent.CurrentDriving;
            _steerPercent.Value = steer;
            _brakePercent.Value = brake;
            _maxAllowedSpeed.Value = max;
        }
        var position = Transform.Position;
        if (!_seeded) { _previousPosition = position; _seeded = true; return; }
        float speed = JumpSpeed(_previousPosition, position, Time.FixedDeltaTime);
        _previousPosition = position;
        if (speed > _teleportThresholdSpeed) _onTeleported.Invoke();
    }

    /// <summary>The speed in km/h that moving between two positions within one step means.</summary>
    internal static float JumpSpeed(Vector3 from, Vector3 to, float step) => step > 0f ? Vector3.Distance(from, to) / step * 3.6f : 0f;

    /// <summary>Client: pools a local traffic car for the server's spawns of its template.</summary>
    public static void Register(NetworkClient client, uint assetId, GameObject sceneObject)
    {
        if (!client.IsActive) return;
        if (s_poolClient != client)
        {
            if (s_poolClient is not null) s_poolClient.Disconnected -= s_reset;
            _availableVehicles.Clear();
            s_poolClient = client;
            client.Disconnected += s_reset;
        }
        if (!_availableVehicles.TryGetValue(assetId, out var list))
        {
            list = new List<GameObject>();
            _availableVehicles[assetId] = list;
            client.RegisterSpawnHandler(assetId, m => Spawn(client, m), go => Unspawn(client, assetId, go));
        }
        if (sceneObject.GetComponent<NetworkFlowTraffic>() is { } traffic) traffic._pooled = true;
        if (!list.Contains(sceneObject)) list.Add(sceneObject);
    }

    public static void Unregister(GameObject sceneObject)
    {
        foreach (var (id, list) in _availableVehicles)
        {
            if (!list.Remove(sceneObject)) continue;
            if (list.Count == 0) _availableVehicles.Remove(id);
            return;
        }
    }

    private static GameObject? Spawn(NetworkClient client, SpawnMessage m)
    {
        if (!_availableVehicles.TryGetValue(m.assetId, out var list) || list.Count == 0)
        {
            Log.Warning(string.Format("No available vehicle for assetId {0}", m.assetId));
            return null;
        }
        var car = list[0];
        list.RemoveAt(0);
        car.Transform.SetPositionAndRotation(m.position, m.rotation);
        car.SetActive(true);
        if (list.Count == 0)
        {
            _availableVehicles.Remove(m.assetId);
            client.UnregisterSpawnHandlerKeepingUnspawn(m.assetId);
        }
        return car;
    }

    // Back into the pool, with the template's spawn handler again if an empty pool had dropped it. A car the
    // library made from the template (not one of ours) is destroyed as usual.
    private static void Unspawn(NetworkClient client, uint assetId, GameObject car)
    {
        if (car.GetComponent<NetworkFlowTraffic>() is not { _pooled: true })
        {
            Object.Destroy(car);
            return;
        }
        car.SetActive(false);
        if (client.IsActive) Register(client, assetId, car);
    }

    private static void ResetPool()
    {
        _availableVehicles.Clear();
        if (s_poolClient is not null) s_poolClient.Disconnected -= s_reset;
        s_poolClient = null;
    }
}
