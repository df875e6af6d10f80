/*
 * Drives a server or host session on top of the BaseNetworkManager on the same object. StartServer
 * and StartHost both go through SetupServer, which listens and hooks the events, and then
 * ServerChangeScene; once the scene has loaded, the matching FinishLoadScene method spawns its
 * objects. A host start is completed only there, through _finishStartHostPending. Connections pass
 * authentication before OnServerConnect, and connects and disconnects stop or start the countdown
 * that ends an empty server. StopServer undoes the setup and returns to the offline scene.
 */
using Platform.Events;
using Platform.Networking;

namespace Quillmar.Network.Link;

/// <summary>Runs the server and host side of a session: start and stop, scene changes, connections, ready clients and the auto-terminate of an empty dedicated server.</summary>
public class ServerManager : Behaviour
{
    internal bool _headlessAutoStart;
    /// <summary>
    /// Negative values are raised to 0 when the server starts listening.
    /// </summary>
    internal int maxConnections = 100;
    /// <summary>
    /// Zero or less turns off the disconnecting of inactive connections.
    /// </summary>
    internal float _inactiveConnectionTimeout;
    /// <summary>
    /// Zero or less disables the auto-terminate countdown.
    /// </summary>
    internal float _inactiveServerTimeout;
    /// <summary>Admit peers without an authenticator (local tests and LAN play only: the "-open" option).</summary>
    internal bool _allowUnauthenticated;
    internal GameEvent _onServerStarted = new();
    internal GameEvent _onServerStopped = new();

    private BaseNetworkManager? _baseManager;
    /// <summary>
    /// Set by StartHost and cleared by the first finished scene load, which tells the host's start
    /// from a later scene change.
    /// </summary>
    private bool _finishStartHostPending;
    private bool _autoTerminating;
    /// <summary>
    /// A deadline on NetworkClock, meaningful only while _autoTerminating is true.
    /// </summary>
    private double _terminateAt;
    /// <summary>
    /// Keeps the four event handlers from being subscribed twice, which would handle each
    /// connection twice.
    /// </summary>
    private bool _registered;

    public static ServerManager? singleton { get; private set; }

    static ServerManager() => EngineLoop.AddResetHook(() => singleton = null);

    private NetworkServer? LibraryServer => _baseManager?.Server;

    /// <summary>Connections that have a player object.</summary>
    public int numPlayers => LibraryServer?.Connections.Values.Count(c => c.Identity is not null) ?? 0;

    public bool IsAutoTerminating => _autoTerminating;

    protected internal override void Awake()
    {
        singleton = this;
        _baseManager = GetComponent<BaseNetworkManager>();
        if (_baseManager is null)
        {
            Log.Error("BaseNetworkManager is required.", this);
            Enabled = false;
        }
    }

    protected internal override void Start()
    {
        if (_headlessAutoStart && Application.IsServer) StartServer();
    }

    // The auto-terminate timer runs on unscaled real time.
    protected internal override void Update()
    {
        // The flag is cleared before StopServer, whose own StopAutoTerminate then finds nothing to
        // cancel and logs nothing.
        if (_autoTerminating && NetworkClock.Now >= _terminateAt)
        {
            _autoTerminating = false;
            StopServer();
        }
    }

    /// <summary>
    /// The out value is assigned even on failure and may then be null, so callers use it only after
    /// true.
    /// </summary>
    private bool Ready(out BaseNetworkManager manager)
    {
        manager = _baseManager!;
        if (_baseManager is { IsDestroyed: false } && _baseManager.SceneLoader is not null && _baseManager.Transport is not null) return true;
        Log.Error("The network manager is not set up (a BaseNetworkManager with a transport and a scene loader is required).", this);
        return false;
    }

    public void StartServer()
    {
        if (!Ready(out var m)) return;
        if (m.Server.IsActive) { Log.Warning("Server already started.", this); return; }
        m.mode = NetworkMode.ServerOnly;
        if (!SetupServer()) return;
        // A dedicated server announces its start before the scene loads; a host does so in
        // FinishStartHost, after the load.
        OnStartServer();
        ServerChangeScene(m.SceneLoader!.OnlineScene);
    }

    public void StartHost()
    {
        if (!Ready(out var m)) return;
        if (m.Server.IsActive || m.Client.IsActive) { Log.Warning("Server or Client already started.", this); return; }
        m.mode = NetworkMode.Host;
        if (!SetupServer()) return;
        // Set only once the server listens, so a failed setup leaves no half-begun host start
        // behind.
        _finishStartHostPending = true;
        ServerChangeScene(m.SceneLoader!.OnlineScene);
    }

    private bool SetupServer()
    {
        var m = _baseManager!;
        var server = m.Server;
        m.ConfigureHeadlessFrameRate();
        m.DestroyOnLoad(false);
        server.DisconnectInactiveConnections = _inactiveConnectionTimeout > 0;
        if (_inactiveConnectionTimeout > 0) server.DisconnectInactiveTimeout = _inactiveConnectionTimeout;
        server.ExceptionsDisconnect = m.exceptionsDisconnect;
        // If listening fails, the mode and the object's persistence across scene loads are put
        // back, and the callers stop before any scene change.
        if (!server.Listen(m.Transport!.Port, Math.Max(0, maxConnections)))
        {
            m.mode = NetworkMode.Offline;
            m.DestroyOnLoad(true);
            return false;
        }
        // With an authenticator, its event leads to OnServerAuthenticated; without one,
        // OnServerConnectInternal decides. A missing authenticator is logged but does not stop the
        // start.
        if (m.Authenticator is { } auth)
        {
            auth.StartServer(server);
            auth.OnServerAuthenticated.AddListener(OnServerAuthenticated);
        }
        else if (_allowUnauthenticated) Log.Warning("No authenticator found! The server admits every peer (started open).", this);
        else Log.Error("No authenticator found! The server admits no remote peer; start it with -open for local tests or LAN play.", this);
        RegisterServerMessages();
        Log.Info("Setup server complete.", this);
        return true;
    }

    private void RegisterServerMessages()
    {
        var server = LibraryServer!;
        if (!_registered)
        {
            server.Connected += OnServerConnectInternal;
            server.Disconnected += OnServerDisconnect;
            server.Error += OnServerError;
            server.TransportException += OnServerTransportException;
            _registered = true;
        }
        // Replaced rather than added, so it can run at each start without a check of its own.
        server.ReplaceHandler<ReadyMessage>(OnServerReadyMessageInternal, requireAuthentication: true);
    }

    private void UnregisterServerMessages()
    {
        var server = LibraryServer!;
        server.Connected -= OnServerConnectInternal;
        server.Disconnected -= OnServerDisconnect;
        server.Error -= OnServerError;
        server.TransportException -= OnServerTransportException;
        _registered = false;
    }

    /// <summary>Moves the server and every client to another scene.</summary>
    public void ServerChangeScene(string newSceneName)
    {
        var m = _baseManager!;
        var server = m.Server;
        if (string.IsNullOrWhiteSpace(newSceneName)) { Log.Error("ServerChangeScene empty scene name", this); return; }
        // Only a repeat of the scene now loading is refused: a different scene may interrupt it,
        // and the same one may be loaded again once the load is over.
        if (server.IsLoadingScene && newSceneName == m.networkSceneName) { Log.Error("Scene change is already in progress for " + newSceneName, this); return; }
        // With the server inactive, the offline scene is the one destination still accepted.
        if (!server.IsActive && newSceneName != m.SceneLoader?.OfflineScene) { Log.Error("ServerChangeScene can only be called on an active server.", this); return; }
        server.SetAllClientsNotReady();
        // Stored before the load begins, because OnServerAuthenticated sends this name to peers
        // that join meanwhile and the FinishLoadScene methods pass it on.
        m.networkSceneName = newSceneName;
        OnServerChangeScene(newSceneName);
        server.IsLoadingScene = true;
        m.SceneLoader!.LoadSceneAsync(newSceneName, LoadSceneMode.Single);
        if (server.IsActive) server.SendToAll(new SceneMessage { sceneName = newSceneName, sceneOperation = SceneOperation.Normal });
    }

    public void FinishLoadSceneServerOnly()
    {
        LibraryServer!.SpawnObjects();
        OnServerSceneChanged(_baseManager!.networkSceneName);
    }

    public void FinishLoadSceneHost()
    {
        var m = _baseManager!;
        // The first load of a host session still has to connect the local client. Later loads only
        // spawn the new scene's objects and notify a client that is connected.
        if (_finishStartHostPending)
        {
            _finishStartHostPending = false;
            FinishStartHost();
            OnServerSceneChanged(m.networkSceneName);
            return;
        }
        m.Server.SpawnObjects();
        OnServerSceneChanged(m.networkSceneName);
        if (m.Client.IsConnected && GetComponent<ClientManager>() is { } client) client.OnClientSceneChanged();
    }

    private void FinishStartHost()
    {
        var m = _baseManager!;
        var client = GetComponent<ClientManager>();
        // Without a ClientManager the server part still starts and spawns its objects, but no
        // local client connects.
        if (client is null)
        {
            OnStartServer();
            OnStartHost();
            m.Server.SpawnObjects();
            Log.Error("Client Manager is required for host mode.", this);
            return;
        }
        // The client's message handlers are registered and the scene's objects spawned before
        // ConnectHost, so both are ready when the local connection is made.
        client.SetupClient();
        client.RegisterClientMessages();
        OnStartServer();
        OnStartHost();
        m.Server.SpawnObjects();
        m.Client.ConnectHost(m.Server);
        client.OnStartClient();
    }

    // ---- connections

    private void OnServerConnectInternal(NetworkConnection conn)
    {
        var m = _baseManager!;
        // Three outcomes: the authenticator decides if there is one; otherwise an open server or
        // the host's own connection is admitted at once; any other peer is disconnected.
        if (m.Authenticator is { } auth) auth.OnServerAuthenticate(conn);
        else if (_allowUnauthenticated || conn == m.Server.LocalConnection) OnServerAuthenticated(conn);
        else
        {
            Log.Warning($"Refused {conn}: the server has no authenticator and was not started open.", this);
            conn.Disconnect();
        }
    }

    private void OnServerAuthenticated(NetworkConnection conn)
    {
        // Marked first, since the ready and add-player handlers require authentication. The scene
        // message then sends the newcomer to the scene the session is in.
        conn.IsAuthenticated = true;
        Log.Format(LogType.Log, this, "Sending scene message to {0}", conn.ConnectionId);
        conn.Send(new SceneMessage { sceneName = _baseManager!.networkSceneName, sceneOperation = SceneOperation.Normal });
        OnServerConnect(conn);
    }

    private void OnServerReadyMessageInternal(NetworkConnection conn, ReadyMessage _) => OnServerReady(conn);

    public virtual void OnServerConnect(NetworkConnection conn)
    {
        Log.Format(LogType.Log, this, "Client {0} connected.", conn.ConnectionId);
        // Reached only through OnServerAuthenticated, so a peer that is refused does not stop the
        // countdown.
        StopAutoTerminate();
    }

    public virtual void OnServerDisconnect(NetworkConnection conn)
    {
        Log.Format(LogType.Log, this, "Client {0} disconnected.", conn.ConnectionId);
        if (LibraryServer!.Connections.Count == 0) AutoTerminate();
    }

    public virtual void OnServerReady(NetworkConnection conn) => LibraryServer!.SetClientReady(conn);
    public virtual void OnServerError(NetworkConnection? conn, string error) { }
    public virtual void OnServerTransportException(NetworkConnection? conn, Exception exception) { }
    public virtual void OnServerChangeScene(string newSceneName) { }
    public virtual void OnServerSceneChanged(string sceneName) { }

    public virtual void OnStartServer()
    {
        Log.Info("Server started.", this);
        // A new server has no clients yet, so the countdown starts at once. In a host start this
        // precedes ConnectHost, letting the local client's admission cancel it.
        AutoTerminate();
        Raise(_onServerStarted);
    }

    public virtual void OnStopServer() => Raise(_onServerStopped);
    public virtual void OnStartHost() { }
    public virtual void OnStopHost() { }

    /// <summary>
    /// An exception from a listener is logged here, so it cannot break off the start or stop in
    /// progress.
    /// </summary>
    private void Raise(GameEvent e)
    {
        try { e.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, this); }
    }

    // ---- stopping

    public void StopServer()
    {
        var m = _baseManager;
        if (m is null || !m.Server.IsActive) return;
        if (m.Authenticator is { } auth)
        {
            auth.OnServerAuthenticated.RemoveListener(OnServerAuthenticated);
            auth.StopServer();
        }
        // Unhooked before Shutdown, so disconnects it causes do not reach OnServerDisconnect and
        // start a new countdown. The stop event is raised while the server is still active.
        UnregisterServerMessages();
        StopAutoTerminate();
        OnStopServer();
        m.Server.Shutdown();
        m.DestroyOnLoad(true);
        m.mode = NetworkMode.Offline;
        m.SceneLoader?.LoadOffline();
    }

    public void StopHost()
    {
        OnStopHost();
        // The client stops while its server is still running; StopServer does nothing if the
        // server is not active.
        GetComponent<ClientManager>()?.StopClient();
        StopServer();
    }

    /// <summary>Schedules the stop of an empty server after the inactive-server timeout (when one is set).</summary>
    public void AutoTerminate()
    {
        if (_inactiveServerTimeout <= 0) return;
        // Each call moves the deadline: with a timeout of 60, a call at 100 sets 160, and another
        // at 130 sets 190.
        _terminateAt = NetworkClock.Now + _inactiveServerTimeout;
        _autoTerminating = true;
        Log.Format(LogType.Log, this, "Auto terminate in {0} seconds.", _inactiveServerTimeout);
    }

    public void StopAutoTerminate()
    {
        if (!_autoTerminating) return;
        _autoTerminating = false;
        Log.Info("Auto terminate stopped.", this);
    }

    /// <summary>Sets the library server's four connection events to none.</summary>
    public static void ResetCallbacks() => BaseNetworkManager.singleton?.Server.ResetCallbacks();
}
