using Platform.Core;

namespace Platform.Networking;

/// <summary>A networked component: synced values with dirty bits, a sync direction, commands and remote calls.</summary>
public abstract class NetworkBehaviour : Behaviour
{
    /// <summary>Bit of the component's own state written by OnSerialize.</summary>
    private const int CustomBit = 63;

    internal SyncDirection _syncDirection = SyncDirection.ServerToClient;
    private readonly List<ISyncValue> _syncValues = new();
    private readonly NetworkWriter _args = new(64);
    private NetworkIdentity? _identity;
    private ulong _dirtyBits;

    public SyncDirection SyncDirection { get => _syncDirection; set => _syncDirection = value; }

    public NetworkIdentity Identity => _identity ??= GetComponent<NetworkIdentity>() ?? throw new InvalidOperationException($"{GetType().Name} on {Name} needs a NetworkIdentity.");
    public uint NetId => Identity.NetId;
    public bool IsServer => Identity.IsServer;
    public bool IsClient => Identity.IsClient;
    public bool IsOwned => Identity.IsOwned;
    public bool IsLocalPlayer => Identity.IsLocalPlayer;
    public NetworkConnection? ConnectionToClient => Identity.ConnectionToClient;
    internal int ComponentIndex { get; set; }

    public bool IsDirty => _dirtyBits != 0;

    /// <summary>Whether this side writes the values: the server for server-to-client, the owner for client-to-server.</summary>
    public bool IsWriter => _syncDirection == SyncDirection.ServerToClient ? IsServer : IsOwned || (IsServer && ConnectionToClient is null);

    /// <summary>Declares a synced value (in a field initialiser or Awake: the order must match on every peer).</summary>
    protected SyncVar<T> SyncVar<T>(T initial)
    {
        if (_syncValues.Count >= CustomBit) throw new InvalidOperationException("Too many synced values on one component.");
        var v = new SyncVar<T>(this, _syncValues.Count, initial);
        _syncValues.Add(v);
        return v;
    }

    internal void SetSyncDirty(int bit) => _dirtyBits |= 1UL << bit;

    internal void SetAllDirty() => _dirtyBits = ulong.MaxValue;

    /// <summary>Marks the component's own state (OnSerialize) for the next tick.</summary>
    protected void SetDirty() => SetSyncDirty(CustomBit);

    internal void ClearDirty() => _dirtyBits = 0;

    /// <summary>The component's own state beyond its synced values.</summary>
    protected virtual void OnSerialize(NetworkWriter writer, bool initialState) { }
    protected virtual void OnDeserialize(NetworkReader reader, bool initialState) { }

    /// <summary>After a state (initial or change) from the other side has been read into the component.</summary>
    protected virtual void OnStateReceived(bool initialState) { }

    internal void Serialize(NetworkWriter writer, bool initial)
    {
        ulong mask = initial ? ulong.MaxValue : _dirtyBits;
        writer.WriteVarUInt(mask);
        for (int i = 0; i < _syncValues.Count; i++)
            if ((mask & (1UL << i)) != 0) _syncValues[i].Write(writer);
        if ((mask & (1UL << CustomBit)) != 0) OnSerialize(writer, initial);
    }

    internal void Deserialize(NetworkReader reader, bool initial)
    {
        ulong mask = reader.ReadVarUInt();
        for (int i = 0; i < _syncValues.Count; i++)
            if ((mask & (1UL << i)) != 0) _syncValues[i].Read(reader);
        if ((mask & (1UL << CustomBit)) != 0) OnDeserialize(reader, initial);
        OnStateReceived(initial);
    }

    /// <summary>Client: asks the server to run a command of this component.</summary>
    protected void SendCommand(ushort callId, Action<NetworkWriter>? writeArgs = null, int channel = Channels.Reliable)
    {
        var client = Identity.Client;
        if (client?.Connection is not { } conn)
        {
            Log.Warning($"Command {callId} on {Name} was not sent: the client is not connected.", this);
            return;
        }
        conn.Send(new CommandMessage { call = Call(callId, writeArgs) }, channel);
    }

    /// <summary>Server: runs a remote call on every observer of the object.</summary>
    protected void SendRpc(ushort callId, Action<NetworkWriter>? writeArgs = null, int channel = Channels.Reliable, bool includeOwner = true)
    {
        if (!IsServer) { Log.Warning($"Remote call {callId} on {Name} needs the server.", this); return; }
        var msg = new RpcMessage { call = Call(callId, writeArgs) };
        foreach (var conn in Identity.Observers)
            if (includeOwner || conn != ConnectionToClient) conn.Send(msg, channel);
    }

    /// <summary>Server: runs a remote call on one connection (default: the owner).</summary>
    protected void SendTargetRpc(ushort callId, NetworkConnection? target = null, Action<NetworkWriter>? writeArgs = null, int channel = Channels.Reliable)
    {
        if (!IsServer) { Log.Warning($"Remote call {callId} on {Name} needs the server.", this); return; }
        var conn = target ?? ConnectionToClient;
        if (conn is null) { Log.Warning($"Remote call {callId} on {Name} has no target connection.", this); return; }
        conn.Send(new RpcMessage { call = Call(callId, writeArgs) }, channel);
    }

    private RemoteCallMessage Call(ushort callId, Action<NetworkWriter>? writeArgs)
    {
        _args.Reset();
        writeArgs?.Invoke(_args);
        return new RemoteCallMessage { netId = NetId, componentIndex = (byte)ComponentIndex, functionHash = callId, payload = _args.ToArraySegment() };
    }
}
