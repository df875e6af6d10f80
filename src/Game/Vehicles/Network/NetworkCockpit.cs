/*
 * Moves the driver's inputs from the owning client to the server and on to other clients, while
 * horn and gear travel as sync variables. LateUpdate reads the inputs through Get and sends them
 * unreliably; the receiving handler stamps and buffers them, and Update on a peer that is not the
 * writer plays the buffer back through Apply. The server sends what it currently holds, so its
 * relay follows its own playback. Awake must run first, since it creates the buffer, the send rate
 * and the sync variables.
 */
using Platform.Networking;

namespace Quillmar.Vehicles.Network;

/// <summary>Replicates the driver's inputs, horn and gear from the car's owner through the server to every peer.</summary>
public sealed class NetworkCockpit : NetworkBehaviour
{
    internal static readonly ushort CmdSendCockpitStateId = RemoteCalls.Register<NetworkCockpit>(nameof(CmdSendCockpitState), RemoteCallKind.Command, (c, r, conn) => c.CmdSendCockpitState(r));
    internal static readonly ushort RpcUpdateCockpitStateId = RemoteCalls.Register<NetworkCockpit>(nameof(RpcUpdateCockpitState), RemoteCallKind.ClientRpc, (c, r, _) => c.RpcUpdateCockpitState(r));

    internal Cockpit? cockpit;
    internal bool timelineOffset = true;
    /// <summary>Seconds between sends; 0 sends every tick.</summary>
    internal double _syncInterval;
    /// <summary>
    /// Used only while no cockpit is set, so inputs can still be received and relayed without one.
    /// </summary>
    internal float steering, throttle, brake, handbrake, clutch;
    // Made when the component wakes: a template's copies must not share them.
    internal SnapshotBuffer<CockpitSnapshot> snapshots = null!;
    internal SendRate _sendRate = null!;
    private SyncVar<bool> _horn = null!;
    private SyncVar<int> _gear = null!;
    private Action<NetworkWriter> _writeInputs = null!;
    private CockpitSnapshot _outgoing;

    public NetworkCockpit() => SyncDirection = SyncDirection.ClientToServer;

    protected internal override void Awake()
    {
        snapshots = new();
        _sendRate = new();
        _horn = SyncVar(false);
        _gear = SyncVar(0);
        // The writer's cockpit is the source of horn and gear, so only other peers copy a change
        // into theirs.
        _horn.Changed += (_, v) => { if (!IsWriter && cockpit is not null) cockpit.Horn = v; };
        _gear.Changed += (_, v) => { if (!IsWriter && cockpit is not null) cockpit.Gear = v; };
        // One delegate serves all sends and reads _outgoing when it is invoked, so LateUpdate must
        // fill that field before sending.
        _writeInputs = w => WriteInputs(w, _outgoing);
    }

    /// <summary>
    /// Setting a cockpit does not copy the held inputs into it; Get and Apply simply switch to the
    /// cockpit from then on.
    /// </summary>
    public Cockpit? Cockpit { get => cockpit; set => cockpit = value; }

    internal int SnapshotCount => snapshots.Count;

    /// <summary>The five inputs of the cockpit when set, else the held ones.</summary>
    public void Get(out float steering, out float throttle, out float brake, out float handbrake, out float clutch)
    {
        if (cockpit is not null)
        {
            steering = cockpit.Steering; throttle = cockpit.Throttle; brake = cockpit.Brake; handbrake = cockpit.Handbrake; clutch = cockpit.Clutch;
            return;
        }
        steering = this.steering; throttle = this.throttle; brake = this.brake; handbrake = this.handbrake; clutch = this.clutch;
    }

    /// <summary>
    /// Counterpart of Get. With a cockpit set, StartUp runs on each call, so on each played-back
    /// snapshot too, and the held fields keep their old values.
    /// </summary>
    public void Apply(float steering, float throttle, float brake, float handbrake, float clutch)
    {
        if (cockpit is not null)
        {
            cockpit.StartUp();
            cockpit.Steering = steering;
            cockpit.Throttle = throttle;
            cockpit.Brake = brake;
            cockpit.Handbrake = handbrake;
            cockpit.Clutch = clutch;
            return;
        }
        this.steering = steering; this.throttle = throttle; this.brake = brake; this.handbrake = handbrake; this.clutch = clutch;
    }

    private bool Spawned => NetId != 0 && (IsServer || IsClient);

    protected internal override void Update()
    {
        // The writer's inputs come from its own driver; playing back snapshots there would
        // overwrite them.
        if (!Spawned || IsWriter) return;
        var conn = PlaybackConnection();
        if (conn is null) return;
        if (snapshots.Step(ReplicationTiming.PlaybackTime(conn, SendInterval, Settings), out var s))
            Apply(s.steering, s.throttle, s.brake, s.handbrake, s.clutch);
    }

    protected internal override void LateUpdate()
    {
        if (!Spawned) return;
        bool authority = IsWriter;
        if (authority && cockpit is not null)
        {
            // Set before the rate check, so horn and gear do not wait for the next send of the
            // inputs.
            _horn.Value = cockpit.Horn;
            _gear.Value = cockpit.Gear;
        }
        if (!_sendRate.CheckSendRate(Multiplier, SendInterval)) return;
        Get(out _outgoing.steering, out _outgoing.throttle, out _outgoing.brake, out _outgoing.handbrake, out _outgoing.clutch);
        // An owning client sends to the server. The server, including a host that owns the car,
        // sends to the clients. Other clients reach this point but send nothing.
        if (IsOwned && !IsServer) SendCommand(CmdSendCockpitStateId, _writeInputs, Channels.Unreliable);
        else if (IsServer) SendRpc(RpcUpdateCockpitStateId, _writeInputs, Channels.Unreliable);
    }

    private void CmdSendCockpitState(NetworkReader reader)
    {
        // Read before the checks, so the payload is consumed and validated even when the snapshot
        // is then dropped.
        var s = ReadInputs(reader);
        if (!IsServer) { Log.Warning("Command CmdSendCockpitState called on client.", this); return; }
        if (ConnectionToClient is not { } owner) return;
        Add(s, owner.Timeline.LatestBatchTime);
    }

    private void RpcUpdateCockpitState(NetworkReader reader)
    {
        var s = ReadInputs(reader);
        if (!IsClient) { Log.Warning("RPC RpcUpdateCockpitState called on server.", this); return; }
        // The owner produced these inputs and a host already has the server's state, so neither
        // buffers the echo.
        if (IsOwned || IsServer || Identity.Client?.Connection is not { } conn) return;
        Add(s, conn.Timeline.LatestBatchTime);
    }

    private void Add(CockpitSnapshot s, double batchTime)
    {
        // The times are not part of the message: the remote time is derived from the connection's
        // latest batch time, the local one from this peer's clock.
        s.remoteTime = ReplicationTiming.Stamp(batchTime, SendInterval, Multiplier, timelineOffset);
        s.localTime = NetworkClock.Now;
        snapshots.Add(s, BufferLimit);
    }

    protected override void OnSerialize(NetworkWriter writer, bool initialState)
    {
        if (!initialState) return;
        // The initial state gives a joining peer the current inputs at once, without waiting for a
        // snapshot.
        Get(out var s, out var t, out var b, out var h, out var c);
        WriteInputs(writer, new CockpitSnapshot { steering = s, throttle = t, brake = b, handbrake = h, clutch = c });
    }

    protected override void OnDeserialize(NetworkReader reader, bool initialState)
    {
        // Must mirror the test in OnSerialize: change updates write nothing here, so reading would
        // run past this component's data.
        if (!initialState) return;
        var s = ReadInputs(reader);
        Apply(s.steering, s.throttle, s.brake, s.handbrake, s.clutch);
    }

    /// <summary>
    /// The order must match ReadInputs, because the floats carry no labels.
    /// </summary>
    internal static void WriteInputs(NetworkWriter w, in CockpitSnapshot s)
    {
        w.WriteFloat(s.steering);
        w.WriteFloat(s.throttle);
        w.WriteFloat(s.brake);
        w.WriteFloat(s.handbrake);
        w.WriteFloat(s.clutch);
    }

    /// <summary>Non-finite inputs refuse the message; finite ones are clamped to their ranges.</summary>
    internal static CockpitSnapshot ReadInputs(NetworkReader r) => new()
    {
        steering = Math.Clamp(r.ReadFiniteFloat(), -1f, 1f),
        throttle = Math.Clamp(r.ReadFiniteFloat(), 0f, 1f),
        brake = Math.Clamp(r.ReadFiniteFloat(), 0f, 1f),
        handbrake = Math.Clamp(r.ReadFiniteFloat(), 0f, 1f),
        clutch = Math.Clamp(r.ReadFiniteFloat(), 0f, 1f),
    };

    /// <summary>
    /// The server plays back on the owner's timeline, a client on that of its server connection.
    /// Null means there is nothing to play back.
    /// </summary>
    private NetworkConnection? PlaybackConnection() => IsServer ? ConnectionToClient : Identity.Client?.Connection;

    /// <summary>
    /// The server's tick rate wins on a host; 60 is the fallback when neither side is present.
    /// </summary>
    internal double SendInterval => ReplicationTiming.SendInterval(Identity.Server?.TickRate ?? Identity.Client?.TickRate ?? 60);

    internal int Multiplier => ReplicationTiming.Multiplier(_syncInterval, SendInterval);

    private SnapshotSettings Settings => Identity.Client?.SnapshotSettings ?? ReplicationTiming.ServerSettings;

    private int BufferLimit => Identity.Client?.SnapshotSettings.bufferLimit ?? ReplicationTiming.ServerSettings.bufferLimit;
}
