/*
 * Replicates a simple car's controls and paint from the server to clients. On the server, Update
 * copies them from the car into sync variables. On a client, OnStateReceived turns the received
 * values into a time-stamped snapshot, and Update plays the buffer back and hands the blend to
 * Apply. Awake has to run first, because it creates the buffer and the sync variables that both
 * paths use.
 */
using Platform.Networking;

namespace Quillmar.Vehicles.Network;

/// <summary>The server drives a simple AI car; every client feeds the server's steering, throttle and brake into its own copy and takes its paint.</summary>
public sealed partial class NetworkSimpleVehicle : NetworkBehaviour
{
    internal SimpleVehicle? _simpleVehicle;
    internal SimpleVehicleColor? _simpleColor;
    internal SnapshotBuffer<SimpleVehicleSnapshot> snapshots = null!;
    private SyncVar<float> _steering = null!;
    private SyncVar<float> _throttle = null!;
    private SyncVar<float> _brake = null!;
    private SyncVar<Color> _color = null!;

    protected internal override void Awake()
    {
        _simpleVehicle = GetComponent<SimpleVehicle>();
        _simpleColor = GetComponent<SimpleVehicleColor>();
        snapshots = new();
        _steering = SyncVar(0f);
        _throttle = SyncVar(0f);
        _brake = SyncVar(0f);
        _color = SyncVar(new Color(1f, 1f, 1f, 1f));
    }

    public void Apply(float steering, float throttle, float brake)
    {
        if (_simpleVehicle is null) return;
        _simpleVehicle.Steering = steering;
        _simpleVehicle.Throttle = throttle;
        _simpleVehicle.Brake = brake;
    }

    protected internal override void Update()
    {
        if (NetId == 0 || _simpleVehicle is null) return;
        if (IsServer)
        {
            _steering.Value = _simpleVehicle.Steering;
            _throttle.Value = _simpleVehicle.Throttle;
            _brake.Value = _simpleVehicle.Brake;
            if (_simpleColor is not null) _color.Value = _simpleColor.Color;
            // The server's car is the source of the state, so playback below must not write to it.
            return;
        }
        if (Identity.Client?.Connection is not { } conn) return;
        double interval = ReplicationTiming.SendInterval(Identity.Client.TickRate);
        // Step gives false on an empty buffer, and the car then keeps its last controls. Past the
        // newest snapshot it holds that one's values.
        if (snapshots.Step(ReplicationTiming.PlaybackTime(conn, interval, Identity.Client.SnapshotSettings), out var s))
            Apply(s.steering, s.throttle, s.brake);
    }

    protected override void OnStateReceived(bool initialState)
    {
        if (IsServer || Identity.Client?.Connection is not { } conn) return;
        // Clamped before buffering, so blends stay in range too.
        var s = new SimpleVehicleSnapshot
        {
            remoteTime = conn.Timeline.LatestBatchTime,
            localTime = NetworkClock.Now,
            steering = Math.Clamp(_steering.Value, -1f, 1f),
            throttle = Math.Clamp(_throttle.Value, 0f, 1f),
            brake = Math.Clamp(_brake.Value, 0f, 1f),
        };
        snapshots.Add(s, Identity.Client.SnapshotSettings.bufferLimit);
        // Paint skips the buffer and changes at once, ahead of the controls received with it.
        if (_simpleColor is not null) _simpleColor.Color = _color.Value;
    }
}
