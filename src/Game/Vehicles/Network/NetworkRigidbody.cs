/*
 * Carries a car body's motion from its owner to the server and on to the other clients. After each
 * physics step, a peer that is not the writer plays its snapshot buffer back through Apply, then
 * the send rate decides whether the pose read by Get goes out. Incoming messages are validated by
 * ReadState, stamped in Add and buffered until playback reaches them. Get and Apply work on the
 * rigidbody when one is set, otherwise on the transform, and subclasses may override both. Awake
 * must run before any of this, as it creates the buffer and the send rate.
 */
using Platform.Networking;
using Platform.Physics;

namespace Quillmar.Vehicles.Network;

/// <summary>Replicates a car body's pose and velocities from its owner through the server to every peer, played back by snapshot interpolation.</summary>
public class NetworkRigidbody : NetworkBehaviour
{
    internal static readonly ushort CmdSendRigidbodyStateId = RemoteCalls.Register<NetworkRigidbody>(nameof(CmdSendRigidbodyState), RemoteCallKind.Command, (c, r, _) => c.CmdSendRigidbodyState(r));
    internal static readonly ushort RpcUpdateRigidbodyStateId = RemoteCalls.Register<NetworkRigidbody>(nameof(RpcUpdateRigidbodyState), RemoteCallKind.ClientRpc, (c, r, _) => c.RpcUpdateRigidbodyState(r));

    /// <summary>Positions beyond this distance from the origin are refused as nonsense.</summary>
    internal const float MaxCoordinate = 100_000f;

    internal Rigidbody? _rigidbody;
    internal bool timelineOffset = true;
    internal bool _extrapolate = true;
    internal double _syncInterval;
    /// <summary>
    /// Velocities kept for a kinematic body or for no body at all; a dynamic body holds its own.
    /// </summary>
    internal Vector3 _velocity, _angularVelocity;

    // Made when the component wakes: a template's copies must not share them.
    internal SnapshotBuffer<RigidbodySnapshot> snapshots = null!;
    internal SendRate _sendRate = null!;
    private Action<NetworkWriter> _writeState = null!;
    private RigidbodySnapshot _outgoing;

    public NetworkRigidbody() => SyncDirection = SyncDirection.ClientToServer;

    protected internal override void Awake()
    {
        snapshots = new();
        _sendRate = new();
        // Reads _outgoing at the moment of writing, so the field must be filled before each send.
        _writeState = w => WriteState(w, _outgoing);
    }

    public Rigidbody? Rigidbody { get => _rigidbody; set => _rigidbody = value; }

    /// <summary>The remote time this peer last played back (server clock on a client, the owner's clock on the server).</summary>
    public double PlaybackTime { get; private set; } = double.NaN;

    public virtual void Get(out Vector3 position, out Quaternion rotation, out Vector3 velocity, out Vector3 angularVelocity)
    {
        if (_rigidbody is { } body)
        {
            position = body.Position;
            rotation = body.Rotation;
            // Apply keeps a kinematic body's velocities in the held fields, so a server with a
            // kinematic copy relays the velocities it received instead of the body's own.
            if (body.IsKinematic) { velocity = _velocity; angularVelocity = _angularVelocity; }
            else { velocity = body.Velocity; angularVelocity = body.AngularVelocity; }
            return;
        }
        position = Transform.Position;
        rotation = Transform.Rotation;
        velocity = _velocity;
        angularVelocity = _angularVelocity;
    }

    public virtual void Apply(Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 angularVelocity)
    {
        // Looks ahead by one send period to offset delay: an interval of 1/60 s with a multiplier
        // of 3 gives 0.05 s. The initial state passes through here as well.
        if (_extrapolate) RigidbodySnapshot.Extrapolate(ref position, ref rotation, velocity, angularVelocity, (float)(SendInterval * Multiplier));
        if (_rigidbody is { } body)
        {
            body.Position = position;
            body.Rotation = rotation;
            if (!body.IsKinematic)
            {
                body.Velocity = velocity;
                body.AngularVelocity = angularVelocity;
                // A dynamic body now has the velocities itself, so the held fields are left alone;
                // the kinematic and bodiless cases go on to store them.
                return;
            }
        }
        else Transform.SetPositionAndRotation(position, rotation);
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    private bool Spawned => NetId != 0 && (IsServer || IsClient);

    protected internal override void AfterPhysicsStep()
    {
        if (!Spawned) return;
        // Playback comes before sending, so the server relays the pose it has just applied in this
        // step.
        if (!IsWriter && PlaybackConnection() is { } conn)
        {
            double time = ReplicationTiming.PlaybackTime(conn, SendInterval, Settings);
            // When the buffer yields nothing, the body is left to the physics and PlaybackTime
            // keeps its last value, which is NaN until the first playback.
            if (snapshots.Step(time, out var s))
            {
                // Set before Apply, so an override of Apply already sees the time of the snapshot
                // it is given.
                PlaybackTime = time;
                Apply(s.position, s.rotation, s.velocity, s.angularVelocity);
            }
        }
        if (!_sendRate.CheckSendRate(Multiplier, SendInterval)) return;
        Get(out _outgoing.position, out _outgoing.rotation, out _outgoing.velocity, out _outgoing.angularVelocity);
        // On a host that owns the car the first test fails and the server branch sends to the
        // clients directly.
        if (IsOwned && !IsServer) SendCommand(CmdSendRigidbodyStateId, _writeState, Channels.Unreliable);
        else if (IsServer) SendRpc(RpcUpdateRigidbodyStateId, _writeState, Channels.Unreliable);
    }

    private void CmdSendRigidbodyState(NetworkReader reader)
    {
        // An invalid state throws here, before anything reaches the buffer.
        var s = ReadState(reader);
        if (!IsServer) { Log.Warning("Command CmdSendRigidbodyState called on client.", this); return; }
        // A car without an owning connection has no timeline to stamp against, so the state is
        // dropped.
        if (ConnectionToClient is not { } owner) return;
        Add(s, owner.Timeline.LatestBatchTime);
    }

    private void RpcUpdateRigidbodyState(NetworkReader reader)
    {
        var s = ReadState(reader);
        if (!IsClient) { Log.Warning("RPC RpcUpdateRigidbodyState called on server.", this); return; }
        // Skips the owner, whose body is the source, and a host, whose server side already holds
        // the state.
        if (IsOwned || IsServer || Identity.Client?.Connection is not { } conn) return;
        Add(s, conn.Timeline.LatestBatchTime);
    }

    private void Add(RigidbodySnapshot s, double batchTime)
    {
        // Both times are set by the receiver; the message itself carries only pose and velocities.
        s.remoteTime = ReplicationTiming.Stamp(batchTime, SendInterval, Multiplier, timelineOffset);
        s.localTime = NetworkClock.Now;
        snapshots.Add(s, BufferLimit);
    }

    protected override void OnSerialize(NetworkWriter writer, bool initialState)
    {
        if (!initialState) return;
        Get(out var p, out var q, out var v, out var w);
        WriteVector(writer, p);
        // The initial state sends the rotation as three Euler angles, unlike the four quaternion
        // components in WriteState, so the two formats cannot be read by each other's reader.
        WriteVector(writer, Quaternions.ToEuler(q));
        WriteVector(writer, v);
        WriteVector(writer, w);
    }

    protected override void OnDeserialize(NetworkReader reader, bool initialState)
    {
        if (!initialState) return;
        // All values are read before Apply, so a refused one leaves the body untouched.
        var p = ReadPosition(reader);
        var q = Quaternions.Euler(ReadVector(reader));
        var v = ReadVector(reader);
        var w = ReadVector(reader);
        Apply(p, q, v, w);
    }

    /// <summary>
    /// Thirteen unlabelled floats, which ReadState must take in the same order.
    /// </summary>
    internal static void WriteState(NetworkWriter w, in RigidbodySnapshot s)
    {
        WriteVector(w, s.position);
        w.WriteFloat(s.rotation.X);
        w.WriteFloat(s.rotation.Y);
        w.WriteFloat(s.rotation.Z);
        w.WriteFloat(s.rotation.W);
        WriteVector(w, s.velocity);
        WriteVector(w, s.angularVelocity);
    }

    /// <summary>Non-finite or absurd values refuse the message before they reach the physics; the rotation is normalised.</summary>
    internal static RigidbodySnapshot ReadState(NetworkReader r)
    {
        var s = new RigidbodySnapshot { position = ReadPosition(r) };
        // C# evaluates arguments from left to right, so the components arrive as X, Y, Z, W, as
        // written.
        var q = new Quaternion(r.ReadFiniteFloat(), r.ReadFiniteFloat(), r.ReadFiniteFloat(), r.ReadFiniteFloat());
        float length = q.Length();
        // Normalising a length near zero would give meaningless or NaN components. Longer ones are
        // scaled: (0, 0, 0, 2) becomes (0, 0, 0, 1).
        if (length < 1e-3f) throw new NetworkReadException("A body rotation of zero length.");
        s.rotation = Quaternion.Normalize(q);
        s.velocity = ReadVector(r);
        s.angularVelocity = ReadVector(r);
        return s;
    }

    private static Vector3 ReadPosition(NetworkReader r)
    {
        var p = ReadVector(r);
        // Tested per axis, with the limit itself allowed: (90000, 90000, 0) passes, while 100001
        // on one axis is refused.
        if (MathF.Abs(p.X) > MaxCoordinate || MathF.Abs(p.Y) > MaxCoordinate || MathF.Abs(p.Z) > MaxCoordinate)
            throw new NetworkReadException($"A body position {p} outside the world.");
        return p;
    }

    private static void WriteVector(NetworkWriter w, Vector3 v)
    {
        w.WriteFloat(v.X);
        w.WriteFloat(v.Y);
        w.WriteFloat(v.Z);
    }

    private static Vector3 ReadVector(NetworkReader r) => new(r.ReadFiniteFloat(), r.ReadFiniteFloat(), r.ReadFiniteFloat());

    /// <summary>
    /// Decides whose clock playback follows: the owner's on the server, the server's on a client.
    /// </summary>
    private NetworkConnection? PlaybackConnection() => IsServer ? ConnectionToClient : Identity.Client?.Connection;

    internal double SendInterval => ReplicationTiming.SendInterval(Identity.Server?.TickRate ?? Identity.Client?.TickRate ?? 60);

    internal int Multiplier => ReplicationTiming.Multiplier(_syncInterval, SendInterval);

    /// <summary>
    /// A host uses its client's settings; only a peer without a client falls back to the server's.
    /// BufferLimit follows the same rule.
    /// </summary>
    private SnapshotSettings Settings => Identity.Client?.SnapshotSettings ?? ReplicationTiming.ServerSettings;

    private int BufferLimit => Identity.Client?.SnapshotSettings.bufferLimit ?? ReplicationTiming.ServerSettings.bufferLimit;
}
