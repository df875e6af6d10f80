/*
 * Runs the server from two hooks in the engine loop, which Listen or ListenLocalOnly installs and
 * Shutdown removes. The early hook polls the socket, whose callbacks create connections and pass
 * data to the message handlers, then drains the in-process queue of the host's own client and
 * checks timeouts. The late hook sends changed object state at the tick rate, pings remote
 * connections and flushes what was queued. Spawned objects hold their own observer sets, and a
 * connection enters one only while it is ready and the object's filter admits it. The two writers
 * are shared by all state serialization, so a payload built on them must be sent before the next
 * one is built.
 */
using Platform.Core;

namespace Platform.Networking;

/// <summary>The server side: listens, keeps connections, dispatches messages, spawns objects to observers and sends changed state each tick.</summary>
public sealed class NetworkServer
{
    private readonly MessageHandlers _handlers = new("Server");
    private readonly Dictionary<int, NetworkConnection> _connections = new();
    /// <summary>
    /// Finds the connection for a socket's peer number. It holds remote connections only and
    /// changes together with _connections in OnPeerConnected and Remove.
    /// </summary>
    private readonly Dictionary<int, RemoteConnection> _byPeer = new();
    /// <summary>
    /// Connections that CheckTimeouts has decided to drop, held until its walk over _connections
    /// has ended.
    /// </summary>
    private readonly List<NetworkConnection> _scratch = new();
    private readonly List<NetworkIdentity> _identities = new();
    /// <summary>
    /// Reused for each object's state. ToArraySegment returns a view of this buffer, so a payload
    /// is valid only until the next Reset.
    /// </summary>
    private readonly NetworkWriter _state = new();
    private readonly NetworkWriter _component = new();
    /// <summary>
    /// Held in a field so that Shutdown gives RemoveHook the same delegate that Activate added.
    /// </summary>
    private readonly Action<float> _early;
    private readonly Action<float> _late;
    private LiteNetSocket? _socket;
    private EngineLoop? _loop;
    /// <summary>
    /// Shutdown does not reset this counter or _nextNetId, so numbers go on rising when the same
    /// instance listens again.
    /// </summary>
    private int _nextConnectionId = 1;
    /// <summary>
    /// Starts at 1 because a NetId of 0 marks an object that is not spawned; Spawn, SpawnObjects
    /// and UnSpawn rely on that.
    /// </summary>
    private uint _nextNetId = 1;
    private double _nextTick;

    public NetworkServer()
    {
        _early = _ => EarlyUpdate();
        _late = _ => LateUpdate();
        RegisterDefaultHandlers();
    }

    public bool IsActive { get; private set; }
    /// <summary>
    /// While true, EarlyUpdate neither polls the socket nor checks timeouts. Whoever sets it must
    /// clear it again; Shutdown does so too.
    /// </summary>
    public bool IsLoadingScene { get; set; }
    /// <summary>Ticks per second at which changed state is sent.</summary>
    public int TickRate { get; set; } = 60;
    public bool DisconnectInactiveConnections { get; set; }
    public float DisconnectInactiveTimeout { get; set; } = 60f;
    /// <summary>Seconds a connection has to authenticate (0: no limit).</summary>
    public float AuthenticationTimeout { get; set; }
    public float PingInterval { get; set; } = 2f;
    public bool ExceptionsDisconnect { get => _handlers.ExceptionsDisconnect; set => _handlers.ExceptionsDisconnect = value; }
    public int Port => _socket?.LocalPort ?? 0;
    public int MaxConnections { get; private set; }

    public IReadOnlyDictionary<int, NetworkConnection> Connections => _connections;
    public Dictionary<uint, NetworkIdentity> Spawned { get; } = new();
    public NetworkConnection? LocalConnection { get; private set; }

    /// <summary>Remote connections that passed authentication (the host's own local connection not counted); 0 while not active.</summary>
    public int AuthenticatedRemoteCount
    {
        get
        {
            if (!IsActive) return 0;
            int count = 0;
            foreach (var c in _connections.Values)
                if (c.IsAuthenticated && c != LocalConnection) count++;
            return count;
        }
    }

    public event Action<NetworkConnection>? Connected;
    public event Action<NetworkConnection>? Disconnected;
    public event Action<NetworkConnection?, string>? Error;
    public event Action<NetworkConnection?, Exception>? TransportException;

    /// <summary>Sets the four connection events to none.</summary>
    public void ResetCallbacks()
    {
        Connected = null;
        Disconnected = null;
        Error = null;
        TransportException = null;
    }

    /// <summary>Opens the UDP port (0 picks a free one) and hooks into the current loop.</summary>
    public bool Listen(int port, int maxConnections)
    {
        // An active server is left as it is: the arguments are ignored, so true does not mean that
        // this port is the one in use.
        if (IsActive) return true;
        MaxConnections = maxConnections;
        // The socket gets its timeout in milliseconds and at least 5 seconds: 60 becomes 60000,
        // and 2 becomes 5000. It is read once here, so a later change of DisconnectInactiveTimeout
        // affects only CheckTimeouts.
        _socket = new LiteNetSocket((int)(Math.Max(5f, DisconnectInactiveTimeout) * 1000));
        _socket.Connected = OnPeerConnected;
        _socket.Received = OnPeerData;
        _socket.Disconnected = OnPeerDisconnected;
        _socket.Error = e => RaiseError(null, e);
        if (!_socket.Listen(port, maxConnections))
        {
            Log.Error($"The server could not listen on port {port}.");
            // Activate has not run yet, so dropping the socket is enough: no hook is installed,
            // IsActive stays false and Port returns 0.
            _socket = null;
            return false;
        }
        Activate();
        Log.Info($"Server listening on port {Port}.");
        return true;
    }

    /// <summary>Starts without a socket, for a host that takes only its own client.</summary>
    public void ListenLocalOnly(int maxConnections)
    {
        MaxConnections = maxConnections;
        Activate();
    }

    private void Activate()
    {
        IsActive = true;
        _loop = EngineLoop.RequireCurrent();
        // Input is read in the Input phase and output sent at EndOfFrame, so state changed in
        // between can leave in the same frame.
        _loop.AddHook(LoopPhase.Input, _early, -1000);
        _loop.AddHook(LoopPhase.EndOfFrame, _late, 1000);
        // Makes the first LateUpdate send state at once instead of waiting out an interval.
        _nextTick = NetworkClock.Now;
    }

    public void Shutdown()
    {
        if (!IsActive) return;
        // Iterates over a copy, because closing a connection leads to Remove, which edits
        // _connections.
        foreach (var conn in _connections.Values.ToArray()) conn.Disconnect();
        // Also a copy, since destroying an object can come back through OnIdentityDestroyed and
        // take it out of Spawned.
        foreach (var id in Spawned.Values.ToArray())
        {
            if (id.IsDestroyed) continue;
            // A scene object belongs to its scene, so it only loses its network state; objects
            // without a scene id are destroyed.
            if (id.SceneId != 0) { id.ResetNetworkState(); continue; }
            Object.Destroy(id.GameObject);
            id.ResetNetworkState();
        }
        Spawned.Clear();
        _socket?.Stop();
        _socket = null;
        _loop?.RemoveHook(LoopPhase.Input, _early);
        _loop?.RemoveHook(LoopPhase.EndOfFrame, _late);
        _loop = null;
        IsActive = false;
        IsLoadingScene = false;
        LocalConnection = null;
        // This drops the game's handlers as well. Only the defaults are put back, so the game must
        // register its own again before the instance is reused.
        _handlers.Clear();
        RegisterDefaultHandlers();
    }

    // ---- handlers

    public void RegisterHandler<T>(Action<NetworkConnection, T> handler, bool requireAuthentication = true) where T : struct, INetworkMessage<T>
        => _handlers.Set<T>((c, m, _) => handler(c, m), requireAuthentication);

    public void RegisterHandler<T>(Action<NetworkConnection, T, int> handler, bool requireAuthentication = true) where T : struct, INetworkMessage<T>
        => _handlers.Set(handler, requireAuthentication);

    public void ReplaceHandler<T>(Action<NetworkConnection, T> handler, bool requireAuthentication = true) where T : struct, INetworkMessage<T>
        => RegisterHandler(handler, requireAuthentication);

    public bool UnregisterHandler<T>() where T : struct, INetworkMessage<T> => _handlers.Remove<T>();

    /// <summary>
    /// Ping and pong are accepted before authentication, so round-trip time can be measured during
    /// login; the other three need an authenticated connection.
    /// </summary>
    private void RegisterDefaultHandlers()
    {
        // Returns the sender's own timestamp untouched, so the sender can work out the round trip
        // without the two clocks agreeing.
        _handlers.Set<NetworkPingMessage>((c, m, _) => c.Send(new NetworkPongMessage { localTime = m.localTime, remoteTime = NetworkClock.Now }, Channels.Unreliable), false);
        // The localTime here is the one this server put in its ping. Sent at 10.00 and answered at
        // 10.08, it adds a sample of 0.08 s.
        _handlers.Set<NetworkPongMessage>((c, m, _) => c.Rtt.Add(NetworkClock.Now - m.localTime), false);
        _handlers.Set<ReadyMessage>((c, _, _) => SetClientReady(c), true);
        _handlers.Set<CommandMessage>((c, m, _) => OnCommand(c, m.call), true);
        _handlers.Set<EntityStateMessage>((c, m, _) => OnClientState(c, m), true);
    }

    // ---- connections

    private void OnPeerConnected(int peer)
    {
        // The socket exists here because only its own callback calls this method. The close
        // callback leads to Remove, the same clean-up that a disconnect reported by the socket
        // uses.
        var conn = new RemoteConnection(_socket!, peer, _nextConnectionId++, c => Remove(c));
        _byPeer[peer] = conn;
        AddConnection(conn);
    }

    private void AddConnection(NetworkConnection conn)
    {
        _connections[conn.ConnectionId] = conn;
        // The connection is already registered, so a subscriber may use it. An exception is logged
        // and kept from the socket's poll, but it does stop the subscribers after the one that
        // threw.
        try { Connected?.Invoke(conn); }
        catch (Exception e) { Log.Exception(e); }
    }

    private void OnPeerData(int peer, ArraySegment<byte> data, int channel)
    {
        // Data for a peer whose connection was already removed is ignored.
        if (!_byPeer.TryGetValue(peer, out var conn)) return;
        // A false result from Process costs the peer its connection.
        if (!_handlers.Process(conn, data, channel)) conn.Disconnect();
    }

    private void OnPeerDisconnected(int peer, string reason)
    {
        if (_byPeer.TryGetValue(peer, out var conn)) Remove(conn);
    }

    private void Remove(NetworkConnection conn)
    {
        // Remove can be reached from the connection's close callback and from the socket. Setting
        // the flag before anything else makes the clean-up run once, even if a step below closes
        // the connection again.
        if (conn.IsClosed) return;
        conn.IsClosed = true;
        if (conn is RemoteConnection r) _byPeer.Remove(r.Peer);
        _connections.Remove(conn.ConnectionId);
        if (conn == LocalConnection) LocalConnection = null;
        // Done before the owned objects are destroyed, so UnSpawn sends no destroy messages to the
        // connection that is going away.
        foreach (var id in Spawned.Values) id.Observers.Remove(conn);
        // Raised before the player is destroyed, so subscribers can still read the connection's
        // Identity and Owned.
        try { Disconnected?.Invoke(conn); }
        catch (Exception e) { Log.Exception(e); }
        DestroyPlayerForConnection(conn);
    }

    /// <summary>Host mode: links the local client to this server in-process; the server side reports it connected at once.</summary>
    internal LocalConnection ConnectLocal(Action<LocalConnection> clientClosed)
    {
        // Creates the two ends of one link: the server keeps toClient in its table, and the client
        // gets toServer. They are joined before AddConnection, because a Connected subscriber may
        // send at once.
        var toClient = new LocalConnection(c => Remove(c));
        var toServer = new LocalConnection(clientClosed);
        toClient.Other = toServer;
        toServer.Other = toClient;
        LocalConnection = toClient;
        AddConnection(toClient);
        return toServer;
    }

    private void RaiseError(NetworkConnection? conn, string error)
    {
        try { Error?.Invoke(conn, error); }
        catch (Exception e) { Log.Exception(e); }
    }

    // ---- sending

    public void SendToAll<T>(in T message, int channel = Channels.Reliable, bool readyOnly = false) where T : struct, INetworkMessage<T>
    {
        foreach (var conn in _connections.Values)
            if (!readyOnly || conn.IsReady) conn.Send(message, channel);
    }

    public void SendToReady<T>(in T message, int channel = Channels.Reliable) where T : struct, INetworkMessage<T>
        => SendToAll(message, channel, readyOnly: true);

    // ---- ready and spawning

    public void SetAllClientsNotReady()
    {
        foreach (var conn in _connections.Values) SetClientNotReady(conn);
    }

    public void SetClientNotReady(NetworkConnection conn)
    {
        // A connection that is already not ready gets no second message.
        if (!conn.IsReady) return;
        conn.IsReady = false;
        // Leaves the observer sets without a destroy message per object; the client gets the
        // single NotReadyMessage instead. When it becomes ready again, each object it may see is
        // spawned anew.
        foreach (var id in Spawned.Values) id.Observers.Remove(conn);
        conn.Send(new NotReadyMessage());
    }

    /// <summary>Marks the connection ready and spawns on it every object it may observe.</summary>
    public void SetClientReady(NetworkConnection conn)
    {
        // A repeated ready request does nothing, so the client does not get its objects twice.
        if (conn.IsReady) return;
        conn.IsReady = true;
        // The copy lets Spawned change while filters run and spawn messages are written.
        foreach (var id in Spawned.Values.ToArray())
            if (!id.IsDestroyed && MayObserve(id, conn)) AddObserver(id, conn);
    }

    /// <summary>
    /// An object without a filter is visible to each ready connection. A connection that is not
    /// ready observes nothing, whatever the filter says.
    /// </summary>
    private static bool MayObserve(NetworkIdentity id, NetworkConnection conn)
        => conn.IsReady && (id.ObserverFilter?.Invoke(conn) ?? true);

    private void AddObserver(NetworkIdentity id, NetworkConnection conn)
    {
        // Add returns false for a connection that already observes the object, which makes
        // repeated calls harmless and keeps spawns from being sent twice.
        if (!id.Observers.Add(conn)) return;
        SendSpawn(id, conn);
    }

    /// <summary>Re-applies an object's observer filter: new observers get a spawn, lost ones a destroy.</summary>
    public void RebuildObservers(NetworkIdentity id)
    {
        foreach (var conn in _connections.Values)
        {
            // Only a change is sent: a connection that could see the object and still can gets
            // nothing, and one that loses it gets a destroy once, because Remove returns true only
            // the first time.
            bool may = MayObserve(id, conn);
            if (may) AddObserver(id, conn);
            else if (id.Observers.Remove(conn)) conn.Send(new ObjectDestroyMessage { netId = id.NetId });
        }
    }

    /// <summary>
    /// Serializes the full state for one connection, with ownership and player flags worked out for
    /// that receiver. NetId, owner, scene id and the connection's Identity must therefore be set
    /// beforehand. The position, rotation and scale are local to a parent that the message does not
    /// name.
    /// </summary>
    private void SendSpawn(NetworkIdentity id, NetworkConnection conn)
    {
        _state.Reset();
        id.SerializeState(_state, initial: true, clientToServerOnly: false, _component);
        var t = id.Transform;
        conn.Send(new SpawnMessage
        {
            netId = id.NetId,
            isOwner = id.ConnectionToClient == conn,
            isLocalPlayer = conn.Identity == id,
            sceneId = id.SceneId,
            assetId = id.AssetId,
            position = t.LocalPosition,
            rotation = t.LocalRotation,
            scale = t.LocalScale,
            payload = _state.ToArraySegment(),
        });
    }

    /// <summary>Spawns an object (a template instance or a scene object) on every ready connection that may see it.</summary>
    public void Spawn(GameObject go, NetworkConnection? owner = null)
    {
        if (!IsActive) { Log.Error($"Spawn of {go.Name} needs an active server.", go); return; }
        var id = go.GetComponent<NetworkIdentity>();
        if (id is null) { Log.Error($"{go.Name} has no NetworkIdentity and cannot be spawned.", go); return; }
        // An object that is already spawned is left alone, and the owner passed in is ignored.
        if (id.NetId != 0 && Spawned.ContainsKey(id.NetId)) return;
        // The scene id, NetId and owner are all settled before the loop below, because SendSpawn
        // copies them into the message.
        id.AssignSceneId();
        id.NetId = _nextNetId++;
        id.Server = this;
        id.ConnectionToClient = owner;
        // This list is how DestroyPlayerForConnection finds the objects to remove when the owner
        // leaves.
        owner?.Owned.Add(id);
        Spawned[id.NetId] = id;
        // The owner gets no exception: if it is not ready or the filter refuses it, it receives no
        // spawn now. Connections that are not ready catch up in SetClientReady.
        foreach (var conn in _connections.Values)
            if (MayObserve(id, conn)) AddObserver(id, conn);
    }

    /// <summary>Spawns every networked object placed in the loaded scenes that is not spawned yet (again is harmless).</summary>
    public void SpawnObjects()
    {
        if (!IsActive) return;
        // An AssetId of 0 leaves out template instances, and a NetId of 0 leaves out what is
        // already spawned. Inactive objects are included.
        foreach (var id in Object.FindObjectsByType<NetworkIdentity>(includeInactive: true))
            if (id.AssetId == 0 && id.NetId == 0 && !id.IsDestroyed) Spawn(id.GameObject);
    }

    /// <summary>Makes an object the connection's player and spawns it everywhere.</summary>
    public bool AddPlayerForConnection(NetworkConnection conn, GameObject player)
    {
        var id = player.GetComponent<NetworkIdentity>();
        if (id is null) { Log.Error($"The player {player.Name} has no NetworkIdentity.", player); return false; }
        if (conn.Identity is not null) { Log.Error("There is already a player for this connection."); return false; }
        // Set before Spawn, so that the spawn message sent to this connection carries
        // isLocalPlayer as true.
        conn.Identity = id;
        Spawn(player, conn);
        return true;
    }

    /// <summary>Destroys the objects a connection owns (its player among them).</summary>
    public void DestroyPlayerForConnection(NetworkConnection conn)
    {
        // Copied because UnSpawn removes each object from Owned during the loop.
        foreach (var id in conn.Owned.ToArray()) Destroy(id.GameObject);
        conn.Owned.Clear();
        conn.Identity = null;
    }

    /// <summary>Removes an object from every client and destroys it here.</summary>
    public void Destroy(GameObject go)
    {
        // Unspawning first tells the clients while the observer set is still there. When the
        // engine then reports the destruction, OnIdentityDestroyed finds nothing left to do. An
        // object without an identity is simply destroyed.
        if (go.GetComponent<NetworkIdentity>() is { } id) UnSpawn(id);
        Object.Destroy(go);
    }

    /// <summary>Removes an object from every client, keeping it here.</summary>
    public void UnSpawn(NetworkIdentity id)
    {
        // Tests and removes in one step, so a second call for the same object returns here and
        // sends nothing.
        if (id.NetId == 0 || !Spawned.Remove(id.NetId)) return;
        // Message, observers and owner are all used before ResetNetworkState clears the object's
        // network state.
        var msg = new ObjectDestroyMessage { netId = id.NetId };
        foreach (var conn in id.Observers) conn.Send(msg);
        id.ConnectionToClient?.Owned.Remove(id);
        if (id.ConnectionToClient?.Identity == id) id.ConnectionToClient.Identity = null;
        id.ResetNetworkState();
    }

    /// <summary>
    /// Covers objects destroyed directly rather than through Destroy, so that clients are still
    /// told.
    /// </summary>
    internal void OnIdentityDestroyed(NetworkIdentity id) => UnSpawn(id);

    // ---- messages from clients

    private void OnCommand(NetworkConnection conn, RemoteCallMessage call)
    {
        // An object despawned while the command was on its way: normal in play.
        if (!Spawned.TryGetValue(call.netId, out var id)) return;
        // The index comes from the client and is checked before use: with 3 behaviours, an index
        // of 3 throws.
        var all = id.Behaviours;
        if (call.componentIndex >= all.Length) throw new NetworkReadException($"Command for component {call.componentIndex} of {id.Name}, which has {all.Length}.");
        var target = all[call.componentIndex];
        // The kind is checked along with the hash, so a client cannot use this path to run a
        // registered call that is not a command.
        if (!RemoteCalls.TryGet(call.functionHash, target, out var entry) || entry.Kind != RemoteCallKind.Command)
            throw new NetworkReadException($"Unknown command {call.functionHash} for {target.GetType().Name}.");
        // A lack of ownership is only logged and dropped, unlike the malformed calls above, which
        // throw. Calls registered without RequiresAuthority are open to connections that do not
        // own the object.
        if (entry.RequiresAuthority && id.ConnectionToClient != conn)
        {
            Log.Warning($"Server: a command for {id.Name} from {conn}, which does not own it, was dropped.");
            return;
        }
        var args = new NetworkReader(call.payload);
        entry.Invoke(target, args, conn);
    }

    private void OnClientState(NetworkConnection conn, EntityStateMessage msg)
    {
        if (!Spawned.TryGetValue(msg.netId, out var id)) return;
        // Only the owner may send state for an object; anything else is dropped with a warning and
        // the connection stays open.
        if (id.ConnectionToClient != conn)
        {
            Log.Warning($"Server: state for {id.Name} from {conn}, which does not own it, was dropped.");
            return;
        }
        var reader = new NetworkReader(msg.payload);
        id.DeserializeState(reader, false, b =>
        {
            // Owning the object is not enough: a behaviour whose state flows from the server
            // rejects the message with an exception.
            if (b.SyncDirection != SyncDirection.ClientToServer) throw new NetworkReadException($"{conn} wrote server-owned state of {b.GetType().Name}.");
            return true;
        });
        // Relay to the other observers with the next tick.
        foreach (var b in id.Behaviours)
            if (b.SyncDirection == SyncDirection.ClientToServer) b.SetAllDirty();
    }

    // ---- the frame

    private void EarlyUpdate()
    {
        // While its scene loads, the server leaves peers' messages queued in the socket: the handlers that scene's
        // objects install do not exist yet, and a request read now would be dropped as an unknown message.
        if (IsLoadingScene)
        {
            // The host's own client is still served while loading. Returning before CheckTimeouts
            // also keeps remote peers from being judged silent while their messages wait unread in
            // the socket.
            DrainLocal();
            return;
        }
        // These three exception types are logged and reported, and the frame goes on with local
        // messages and timeouts. Other types pass through to the loop.
        try { _socket?.Poll(); }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException or InvalidOperationException)
        {
            Log.Exception(e);
            TransportException?.Invoke(null, e);
        }
        DrainLocal();
        // Runs after the poll, so messages that were waiting are handled before silence is
        // measured.
        CheckTimeouts(NetworkClock.Now);
    }

    /// <summary>
    /// Takes batches until the queue is empty. IsClosed is tested again each time, because handling
    /// one batch may close the connection.
    /// </summary>
    private void DrainLocal()
    {
        if (LocalConnection is LocalConnection local)
            while (!local.IsClosed && local.TryTake(out var batch, out int channel))
                if (!_handlers.Process(local, batch, channel)) local.Disconnect();
    }

    private void CheckTimeouts(double now)
    {
        _scratch.Clear();
        foreach (var conn in _connections.Values)
        {
            // The host's own client is exempt from both timeouts.
            if (conn == LocalConnection) continue;
            // The comparison is strict: with a limit of 10, a connection made at 100 is still kept
            // at 110 and dropped after that. Unauthenticated connections within the limit still go
            // through the inactivity check.
            if (AuthenticationTimeout > 0 && !conn.IsAuthenticated && now - conn.ConnectedAt > AuthenticationTimeout)
            {
                Log.Warning($"Server: {conn} did not authenticate within {AuthenticationTimeout} s and is disconnected.");
                _scratch.Add(conn);
            }
            else if (DisconnectInactiveConnections && now - conn.LastMessageTime > DisconnectInactiveTimeout)
            {
                Log.Warning($"Server: {conn} was silent for {DisconnectInactiveTimeout} s and is disconnected.");
                _scratch.Add(conn);
            }
        }
        // Closed only now, because Remove edits _connections and would break the loop above.
        foreach (var conn in _scratch) conn.Disconnect();
    }

    private void LateUpdate()
    {
        double now = NetworkClock.Now;
        if (now >= _nextTick)
        {
            double interval = 1.0 / Math.Max(1, TickRate);
            // Advancing from the planned time, not from now, keeps the average rate steady: at 10
            // ticks per second, a tick due at 5.00 but run at 5.03 plans the next for 5.10. The
            // second term limits catching up: after a stall until 7.00 the next is due at 6.90, so
            // a few frames in a row send, not twenty. The rate is held to at least 1, which avoids
            // division by zero.
            _nextTick = Math.Max(_nextTick + interval, now - interval);
            BroadcastState();
        }
        // Runs each frame, not only on ticks, so spawns and other queued messages do not wait for
        // the next state broadcast.
        foreach (var conn in _connections.Values)
        {
            if (conn != LocalConnection && now >= conn.NextPingTime)
            {
                conn.NextPingTime = now + PingInterval;
                conn.Send(new NetworkPingMessage { localTime = now }, Channels.Unreliable);
            }
            conn.Flush();
        }
        // Comes last, after the connections have flushed their own queues.
        _socket?.Flush();
    }

    /// <summary>
    /// Sends each changed object's state to its observers. It is serialized once per object and
    /// shared by them all, whereas SendSpawn serializes for each receiver.
    /// </summary>
    private void BroadcastState()
    {
        // The changed objects are collected first, so Spawned may change while they are
        // serialized; one destroyed in the meantime is skipped below.
        _identities.Clear();
        foreach (var id in Spawned.Values)
            if (id.AnyDirty(serverSide: true)) _identities.Add(id);
        foreach (var id in _identities)
        {
            if (id.IsDestroyed) continue;
            _state.Reset();
            id.SerializeState(_state, initial: false, clientToServerOnly: false, _component);
            // The payload is a view of _state, so the sends must finish before the next object
            // resets the buffer.
            var msg = new EntityStateMessage { netId = id.NetId, payload = _state.ToArraySegment() };
            // The host's own client is skipped here, although it does receive spawn and destroy
            // messages.
            foreach (var conn in id.Observers)
                if (conn != LocalConnection) conn.Send(msg);
            // Cleared even when nobody observes the object. No change is lost, because a later
            // observer gets the full state through SendSpawn.
            id.ClearAllDirty();
        }
    }

    /// <summary>Closes a connection from the server side (it is reported disconnected at once).</summary>
    public void Disconnect(NetworkConnection conn) => conn.Disconnect();
}
