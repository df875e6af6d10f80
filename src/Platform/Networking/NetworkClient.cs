/*
 * Runs a client session from connecting to teardown. Connect opens a socket, while ConnectHost
 * takes an in-process connection from the server; both hook EarlyUpdate, which takes in batches,
 * and LateUpdate, which sends owned state and pings and then flushes. Batches pass through OnData
 * to the handler table, whose default handlers keep the spawned objects, the clock offset and the
 * ready flag up to date. A host's client shares the server's objects, so spawn messages only adopt
 * them and state messages are ignored. Close ends the session and does its work once per
 * connection.
 */
using Platform.Core;

namespace Platform.Networking;

/// <summary>The client side: one connection to a server (over UDP, or in-process for a host), its handlers, spawned objects and clock.</summary>
public sealed class NetworkClient
{
    private readonly MessageHandlers _handlers = new("Client");
    private readonly Dictionary<uint, Prefab> _templates = new();
    private readonly Dictionary<uint, (SpawnHandler? spawn, UnSpawnHandler? unspawn)> _spawnHandlers = new();
    /// <summary>
    /// Scene objects not yet matched with a server spawn, by scene id; FindSceneObject removes an
    /// entry when it hands it out.
    /// </summary>
    private readonly Dictionary<ulong, NetworkIdentity> _sceneObjects = new();
    private readonly NetworkWriter _state = new();
    private readonly NetworkWriter _component = new();
    private readonly List<NetworkIdentity> _identities = new();
    private readonly Action<float> _early;
    private readonly Action<float> _late;
    private LiteNetSocket? _socket;
    private NetworkServer? _hostServer;
    private EngineLoop? _loop;
    private NetworkConnection? _connection;
    /// <summary>
    /// Stays false while _connection is still a pending one, so IsActive can be true before
    /// IsConnected.
    /// </summary>
    private bool _connected;
    private double _nextTick;
    /// <summary>
    /// Server clock minus local clock in seconds, meaningful only once _timeStarted is set by the
    /// first pong.
    /// </summary>
    private double _timeOffset;
    private bool _timeStarted;

    public NetworkClient()
    {
        // Kept in fields because Close must pass RemoveHook the same delegates that Hook added.
        _early = _ => EarlyUpdate();
        _late = _ => LateUpdate();
        RegisterDefaultHandlers();
    }

    /// <summary>Connecting or connected.</summary>
    public bool IsActive => _connection is not null;
    public bool IsConnected => _connected;
    public bool IsHost => _hostServer is not null;
    public bool IsReady { get; set; }
    public bool IsLoadingScene { get; set; }
    public NetworkConnection? Connection => _connection;
    public int TickRate { get; set; } = 60;
    public float PingInterval { get; set; } = 2f;
    public bool ExceptionsDisconnect { get => _handlers.ExceptionsDisconnect; set => _handlers.ExceptionsDisconnect = value; }
    public SnapshotSettings SnapshotSettings { get; set; } = new();
    public ConnectionQualityMethod EvaluationMethod { get; set; }
    public float EvaluationInterval { get; set; } = 3f;
    public Dictionary<uint, NetworkIdentity> Spawned { get; } = new();
    public NetworkIdentity? LocalPlayer { get; private set; }

    /// <summary>The server's clock as estimated from ping answers (falls back to the batch times).</summary>
    public double ServerTime => NetworkClock.Now + (_timeStarted ? _timeOffset : _connection?.Timeline.Offset ?? 0);
    /// <summary>Round-trip time to the server, s.</summary>
    public double Rtt => _connection?.Rtt.Value ?? 0;

    public event Action? Connected;
    public event Action? Disconnected;
    public event Action<string>? Error;
    public event Action<Exception>? TransportException;

    public void ResetCallbacks()
    {
        Connected = null;
        Disconnected = null;
        Error = null;
        TransportException = null;
    }

    /// <summary>Test decorator for the next connection: drops and delays its datagrams.</summary>
    public LossyLink? Link { get; set; }

    /// <summary>Starts connecting to host:port over UDP.</summary>
    public bool Connect(string host, int port)
    {
        if (IsActive) { Log.Warning("Client already started."); return false; }
        _socket = new LiteNetSocket(10000) { Link = Link };
        _socket.Connected = OnConnected;
        _socket.Received = (_, data, channel) => OnData(data, channel);
        _socket.Disconnected = (_, reason) => { Log.Info($"Client: disconnected from the server ({reason})."); Close(); };
        _socket.Error = e => Error?.Invoke(e);
        Hook();
        // Set before the socket starts, because Close returns at once without a connection and
        // could not undo the hooks if the start fails.
        _connection = new PendingConnection(this, _socket, host, port);
        if (!_socket.Connect(host, port))
        {
            Log.Error($"Client: could not start connecting to {host}:{port}.");
            // Disconnected is therefore raised before this method returns false.
            Close();
            return false;
        }
        return true;
    }

    /// <summary>Connects to an address "kcp://host:port".</summary>
    public bool Connect(Uri address)
    {
        if (!NetworkAddress.TryParse(address, out var host, out int port))
        {
            Log.Error($"Client: '{address}' names no host.");
            return false;
        }
        return Connect(host, port);
    }

    /// <summary>Host mode: connects to the server of this process without a socket.</summary>
    public void ConnectHost(NetworkServer server)
    {
        if (IsActive) { Log.Warning("Client already started."); return; }
        _hostServer = server;
        Hook();
        // Connected is not raised here: _connected stays false until the next EarlyUpdate sees the
        // local connection.
        _connection = server.ConnectLocal(_ => Close());
    }

    private void Hook()
    {
        // The loop is remembered so that Close removes the hooks from the one they were added to.
        _loop = EngineLoop.RequireCurrent();
        _loop.AddHook(LoopPhase.Input, _early, -900);
        _loop.AddHook(LoopPhase.EndOfFrame, _late, 1100);
    }

    private void OnConnected(int peer)
    {
        // Swaps the pending connection for the real one. A host's local connection is left as it
        // is.
        if (_connection is PendingConnection p) _connection = p.Open(peer);
        _connected = true;
        // A throwing subscriber is logged, so it cannot break off the frame's polling or the
        // batches that follow.
        try { Connected?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
    }

    private void OnData(ArraySegment<byte> data, int channel)
    {
        if (_connection is null) return;
        if (!_handlers.Process(_connection, data, channel))
        {
            Log.Warning("Client: the server's messages cannot be read; disconnecting.");
            Disconnect();
        }
    }

    /// <summary>Ends the connection; Disconnected is raised before this returns.</summary>
    public void Disconnect()
    {
        if (_connection is null) return;
        if (_connection is LocalConnection local) local.Disconnect();
        else
        {
            // Messages still queued are pushed out first, since Close stops the socket.
            _connection.Flush();
            _socket?.Flush();
            Close();
        }
    }

    private void Close()
    {
        // Makes a repeated call harmless. Disconnecting the server's end further down can lead
        // back here through the callback given to ConnectLocal, and by then _connection is already
        // null.
        if (_connection is null) return;
        var conn = _connection;
        // Read before the flag is reset, to tell a failed attempt from a lost connection in the
        // log.
        bool wasConnected = _connected;
        conn.IsClosed = true;
        _connection = null;
        _connected = false;
        IsReady = false;
        _socket?.Stop();
        _socket = null;
        if (conn is LocalConnection { Other: { } serverSide }) serverSide.Disconnect();
        _hostServer = null;
        ClearSpawned();
        if (_loop is not null)
        {
            _loop.RemoveHook(LoopPhase.Input, _early);
            _loop.RemoveHook(LoopPhase.EndOfFrame, _late);
            _loop = null;
        }
        if (!wasConnected) Log.Info("Client: the connection was not made.");
        try { Disconnected?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Disconnects and forgets handlers and templates.</summary>
    public void Shutdown()
    {
        // Disconnect comes first, while the handlers are still in place. The default handlers are
        // then put back, so the client can connect again.
        Disconnect();
        _handlers.Clear();
        RegisterDefaultHandlers();
        ClearSpawners();
        // The next pong then sets the clock offset outright instead of blending it with the old
        // one.
        _timeStarted = false;
    }

    // ---- handlers

    public void RegisterHandler<T>(Action<T> handler, bool requireAuthentication = true) where T : struct, INetworkMessage<T>
        => _handlers.Set<T>((_, m, _) => handler(m), requireAuthentication);

    /// <summary>
    /// Registration already overwrites by message id, so replacing needs no removal first.
    /// </summary>
    public void ReplaceHandler<T>(Action<T> handler, bool requireAuthentication = true) where T : struct, INetworkMessage<T>
        => RegisterHandler(handler, requireAuthentication);

    public bool UnregisterHandler<T>() where T : struct, INetworkMessage<T> => _handlers.Remove<T>();

    public void Send<T>(in T message, int channel = Channels.Reliable) where T : struct, INetworkMessage<T>
    {
        if (_connection is null) { Log.Warning($"Client: {typeof(T).Name} was not sent: not connected."); return; }
        _connection.Send(message, channel);
    }

    /// <summary>Sends packed bytes as they are (tests use it to send what a broken peer would).</summary>
    internal void SendRawBatchForTests(ReadOnlySpan<byte> batch, int channel)
    {
        if (_socket is not null && _connection is RemoteConnection r) _socket.Send(r.Peer, channel, batch);
    }

    private void RegisterDefaultHandlers()
    {
        // Ping, pong and not-ready are accepted before authentication; the four messages that
        // touch objects are not. The reply echoes the sender's own time, so the sender needs no
        // record of its pings.
        _handlers.Set<NetworkPingMessage>((c, m, _) => c.Send(new NetworkPongMessage { localTime = m.localTime, remoteTime = NetworkClock.Now }, Channels.Unreliable), false);
        _handlers.Set<NetworkPongMessage>((c, m, _) => OnPong(c, m), false);
        _handlers.Set<NotReadyMessage>((_, _, _) => IsReady = false, false);
        _handlers.Set<SpawnMessage>((_, m, _) => OnSpawn(m), true);
        _handlers.Set<ObjectDestroyMessage>((_, m, _) => OnDestroyMessage(m), true);
        _handlers.Set<RpcMessage>((_, m, _) => OnRpc(m.call), true);
        _handlers.Set<EntityStateMessage>((_, m, _) => OnState(m), true);
    }

    private void OnPong(NetworkConnection conn, NetworkPongMessage m)
    {
        double now = NetworkClock.Now;
        // Both times are from this client's clock, so the difference needs no clock agreement. A
        // ping sent at 10.0 and answered at 10.2 gives 0.2 s.
        double rtt = now - m.localTime;
        conn.Rtt.Add(rtt);
        // Takes the answer to have travelled for half the round trip. Continuing the example, a
        // remoteTime of 50.1 gives 50.1 + 0.1 - 10.2 = 40.0.
        double offset = m.remoteTime + rtt / 2 - now;
        // The first sample is taken whole and later ones move the offset by a quarter of the
        // difference, which damps jitter: from 40.0, a sample of 40.4 leads to 40.1.
        _timeOffset = _timeStarted ? _timeOffset + 0.25 * (offset - _timeOffset) : offset;
        _timeStarted = true;
    }

    // ---- ready and spawning

    /// <summary>Tells the server this client has loaded the scene and wants its objects.</summary>
    public bool Ready()
    {
        if (_connection is null) { Log.Error("Client: Ready() needs a connection."); return false; }
        // Repeated calls send nothing until a NotReadyMessage or Close has cleared the flag.
        if (IsReady) return true;
        IsReady = true;
        _connection.Send(new ReadyMessage());
        return true;
    }

    public void RegisterPrefab(Prefab template)
    {
        var id = template.Template.GetComponent<NetworkIdentity>();
        if (id is null) { Log.Error($"The template {template.Name} has no NetworkIdentity and cannot be spawned."); return; }
        // Setting the lowest bit keeps the id from being 0, which PrepareToSpawnSceneObjects takes
        // as the sign of an object placed in a scene.
        if (id.AssetId == 0) id.AssetId = StableHash.Fnv32(template.Name) | 1;
        _templates[id.AssetId] = template;
    }

    public void RegisterSpawnHandler(uint assetId, SpawnHandler spawn, UnSpawnHandler? unspawn = null) => _spawnHandlers[assetId] = (spawn, unspawn);

    public void UnregisterSpawnHandler(uint assetId) => _spawnHandlers.Remove(assetId);

    /// <summary>Hands new spawns of the asset id back to the registered template while its unspawn handler still takes the objects away.</summary>
    public void UnregisterSpawnHandlerKeepingUnspawn(uint assetId)
    {
        // With a null spawn entry Instantiate falls through to _templates, while OnDestroyMessage
        // still finds the unspawn handler.
        if (_spawnHandlers.TryGetValue(assetId, out var h) && h.unspawn is not null) _spawnHandlers[assetId] = (null, h.unspawn);
        else _spawnHandlers.Remove(assetId);
    }

    /// <summary>Forgets every registered template and spawn handler.</summary>
    public void ClearSpawners()
    {
        _templates.Clear();
        _spawnHandlers.Clear();
    }

    /// <summary>Collects the networked objects placed in the loaded scenes, to match them with the server's spawns by scene id.</summary>
    public void PrepareToSpawnSceneObjects()
    {
        _sceneObjects.Clear();
        foreach (var id in Object.FindObjectsByType<NetworkIdentity>(includeInactive: true))
        {
            // Objects with an asset id came from a template or spawn handler, not from the scene.
            if (id.AssetId != 0 || id.IsDestroyed) continue;
            id.AssignSceneId();
            // An object that already has a network id is in use and is not offered for matching.
            if (id.NetId == 0) _sceneObjects[id.SceneId] = id;
        }
    }

    private void OnSpawn(SpawnMessage m)
    {
        if (_hostServer is not null)
        {
            // The host's client shares the server's objects.
            if (_hostServer.Spawned.TryGetValue(m.netId, out var shared)) Adopt(shared, m);
            return;
        }
        // A repeated spawn for a known id refreshes that object rather than making a second one.
        if (Spawned.TryGetValue(m.netId, out var existing))
        {
            Apply(existing, m);
            return;
        }
        NetworkIdentity? id = m.sceneId != 0 ? FindSceneObject(m.sceneId) : Instantiate(m);
        if (id is null) return;
        // Adopt must come before Apply: reading the state runs component callbacks, which may ask
        // for the network id, the client or ownership.
        Adopt(id, m);
        Apply(id, m);
    }

    private NetworkIdentity? FindSceneObject(ulong sceneId)
    {
        if (_sceneObjects.Remove(sceneId, out var id) && !id.IsDestroyed) return id;
        // The scene may have loaded since the last scan, so one fresh scan is made before giving
        // up.
        PrepareToSpawnSceneObjects();
        if (_sceneObjects.Remove(sceneId, out id) && !id.IsDestroyed) return id;
        Log.Warning($"Client: the server spawned scene object {sceneId:x16}, which this scene does not have.");
        return null;
    }

    private NetworkIdentity? Instantiate(SpawnMessage m)
    {
        GameObject? go = null;
        // A spawn handler wins over a template registered for the same asset id.
        if (_spawnHandlers.TryGetValue(m.assetId, out var handlers) && handlers.spawn is not null) go = handlers.spawn(m);
        else if (_templates.TryGetValue(m.assetId, out var template)) go = template.Instantiate(m.position, m.rotation);
        else
        {
            Log.Warning($"Client: no template or spawn handler is registered for asset id {m.assetId}.");
            return null;
        }
        // A handler that returns null also ends here, is logged as an error and leaves the spawn
        // undone.
        var id = go?.GetComponent<NetworkIdentity>();
        if (id is null) Log.Error($"Client: the object spawned for asset id {m.assetId} has no NetworkIdentity.");
        else id.AssetId = m.assetId;
        return id;
    }

    private void Adopt(NetworkIdentity id, SpawnMessage m)
    {
        id.NetId = m.netId;
        id.Client = this;
        id.IsOwned = m.isOwner;
        id.IsLocalPlayer = m.isLocalPlayer;
        if (m.isLocalPlayer) LocalPlayer = id;
        Spawned[m.netId] = id;
    }

    private static void Apply(NetworkIdentity id, SpawnMessage m)
    {
        id.Transform.LocalPosition = m.position;
        id.Transform.LocalRotation = m.rotation;
        id.Transform.LocalScale = m.scale;
        // The filter accepts every component, unlike in OnState: a full state also has to supply
        // the starting values of those this client will write.
        id.DeserializeState(new NetworkReader(m.payload), true, _ => true);
    }

    private void OnDestroyMessage(ObjectDestroyMessage m)
    {
        // Taking the entry out first means that OnIdentityDestroyed finds nothing left to remove
        // when the object is destroyed below.
        if (!Spawned.Remove(m.netId, out var id)) return;
        if (LocalPlayer == id) LocalPlayer = null;
        // On a host the object is the server's, so only the link to this client is cut.
        if (_hostServer is not null || id.IsDestroyed) { id.Client = null; return; }
        id.Client = null;
        // An object placed in the scene is reset and hidden instead of destroyed, as no template
        // could recreate it.
        if (id.SceneId != 0) { id.ResetNetworkState(); id.GameObject.SetActive(false); return; }
        if (_spawnHandlers.TryGetValue(id.AssetId, out var h) && h.unspawn is not null) h.unspawn(id.GameObject);
        else Object.Destroy(id.GameObject);
    }

    internal void OnIdentityDestroyed(NetworkIdentity id)
    {
        // The identity is compared as well as the id, so a late call for an old object cannot
        // remove a newer one registered under the same id.
        if (id.NetId != 0 && Spawned.TryGetValue(id.NetId, out var known) && known == id) Spawned.Remove(id.NetId);
    }

    private void ClearSpawned()
    {
        // Walks a copy, because destroying an object may change Spawned through
        // OnIdentityDestroyed.
        foreach (var id in Spawned.Values.ToArray())
        {
            if (id.IsDestroyed) continue;
            id.Client = null;
            if (_hostServer is not null) continue;
            if (id.SceneId != 0) id.ResetNetworkState();
            else Object.Destroy(id.GameObject);
        }
        Spawned.Clear();
        LocalPlayer = null;
    }

    private void OnRpc(RemoteCallMessage call)
    {
        // An object already despawned: normal in play.
        if (!Spawned.TryGetValue(call.netId, out var id) || id.IsDestroyed) return;
        var all = id.Behaviours;
        // The exception passes through Dispatch to Process, which counts the call as malformed.
        if (call.componentIndex >= all.Length) throw new NetworkReadException($"Remote call for component {call.componentIndex} of {id.Name}, which has {all.Length}.");
        var target = all[call.componentIndex];
        // A command is meant to run on the server, so a client refuses it even when the hash is
        // known.
        if (!RemoteCalls.TryGet(call.functionHash, target, out var entry) || entry.Kind == RemoteCallKind.Command)
            throw new NetworkReadException($"Unknown remote call {call.functionHash} for {target.GetType().Name}.");
        entry.Invoke(target, new NetworkReader(call.payload), _connection);
    }

    private void OnState(EntityStateMessage m)
    {
        // The host's client shares the server's objects, which already hold these values.
        if (_hostServer is not null) return;
        if (!Spawned.TryGetValue(m.netId, out var id) || id.IsDestroyed) return;
        // This client's own client-to-server values are its to write.
        id.DeserializeState(new NetworkReader(m.payload), false, b => !(b.SyncDirection == SyncDirection.ClientToServer && id.IsOwned));
    }

    // ---- the frame

    private void EarlyUpdate()
    {
        // These failures are logged and reported, but the connection is not closed here. Other
        // exceptions go on to the loop.
        try { _socket?.Poll(); }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException or InvalidOperationException)
        {
            Log.Exception(e);
            TransportException?.Invoke(e);
        }
        if (_connection is LocalConnection local)
        {
            // A local connection has no handshake, so its first frame stands in for one. The loop
            // below checks _connection each time because a handled batch may close it.
            if (!_connected) OnConnected(0);
            while (_connection is not null && local.TryTake(out var batch, out int channel)) OnData(batch, channel);
        }
    }

    private void LateUpdate()
    {
        if (_connection is null) return;
        double now = NetworkClock.Now;
        if (_connected && now >= _nextTick)
        {
            // A TickRate of 0 or less counts as 1, which avoids dividing by zero.
            double interval = 1.0 / Math.Max(1, TickRate);
            // Adding to the old due time keeps the average rate, and the lower bound limits
            // catching up after a stall. At 50 ticks per second with 5.00 due, running at 5.01
            // sets 5.02; running at 6.00 sets 5.98 instead of replaying a second of ticks.
            _nextTick = Math.Max(_nextTick + interval, now - interval);
            SendOwnedState();
        }
        // A host needs no pings, as both ends read the same process clock.
        if (_connected && _hostServer is null && now >= _connection.NextPingTime)
        {
            _connection.NextPingTime = now + PingInterval;
            _connection.Send(new NetworkPingMessage { localTime = now }, Channels.Unreliable);
        }
        // The connection goes first, so that the batches it hands over are included in the
        // socket's flush.
        _connection?.Flush();
        _socket?.Flush();
    }

    private void SendOwnedState()
    {
        if (_hostServer is not null) return;
        _identities.Clear();
        foreach (var id in Spawned.Values)
            if (id.IsOwned && !id.IsDestroyed && id.AnyDirty(serverSide: false)) _identities.Add(id);
        // Sending happens after the walk over Spawned, so nothing a send sets off can disturb that
        // enumeration.
        foreach (var id in _identities)
        {
            _state.Reset();
            id.SerializeState(_state, initial: false, clientToServerOnly: true, _component);
            _connection!.Send(new EntityStateMessage { netId = id.NetId, payload = _state.ToArraySegment() });
            // Only the bits of components this client writes are cleared, since the others were
            // not part of the message.
            foreach (var b in id.Behaviours)
                if (b.SyncDirection == SyncDirection.ClientToServer) b.ClearDirty();
        }
    }

    /// <summary>The connection while the handshake runs: sends are held until it opens.</summary>
    private sealed class PendingConnection(NetworkClient client, LiteNetSocket socket, string host, int port) : NetworkConnection(0, $"{host}:{port}")
    {
        private RemoteConnection? _open;

        /// <summary>
        /// A repeated call returns the connection already made, so there is one RemoteConnection
        /// per attempt.
        /// </summary>
        public RemoteConnection Open(int peer) => _open ??= new RemoteConnection(socket, peer, 0, _ => client.Close());

        protected override void Transmit(int channel, ArraySegment<byte> batch) { }

        /// <summary>
        /// Disconnecting during the handshake abandons the attempt through the client's normal
        /// teardown.
        /// </summary>
        public override void Disconnect() => client.Close();
    }
}
