/*
 * Runs one server, client or host session and keeps the network scene in step between the peers.
 * Starting a server opens the listener and hooks up authentication, then loads the online scene or
 * goes straight to spawning; a host's client joins only once that step is done. Each admitted
 * connection is told the current scene by message, and the client loads it and then declares
 * itself ready. Both the Server and Client objects live as long as the manager, so starting and
 * stopping only wires, unwires and resets them. A stop falls back to the offline scene once
 * neither side is active.
 */
using Platform.Core;

namespace Platform.Networking;

/// <summary>
/// The stock session manager for scenes that need no more: server, client or host on the library's primitives,
/// the online and offline scenes by name, scene messages, ready clients and authentication. Subclasses change how scenes load.
/// </summary>
public class NetworkManager : Behaviour
{
    private static NetworkManager? s_singleton;

    /// <summary>
    /// Static state outlives an engine reset, so the hook drops the old manager; otherwise Awake
    /// would compare a new one against it.
    /// </summary>
    static NetworkManager() => EngineLoop.AddResetHook(() => s_singleton = null);

    internal LiteNetTransport? transport;
    internal NetworkAuthenticator? authenticator;
    internal string onlineScene = "";
    internal string offlineScene = "";
    internal string networkAddress = "localhost";
    /// <summary>
    /// Read only in SetupServer, so a change takes effect at the next server start.
    /// </summary>
    internal int maxConnections = 100;
    internal int sendRate = 60;
    /// <summary>Admit peers without an authenticator (local tests and LAN play only).</summary>
    internal bool _allowUnauthenticated;

    /// <summary>
    /// Set by StartHost and consumed by FinishServerSceneLoad, so only the first scene load of a
    /// host connects the local client.
    /// </summary>
    private bool _hostPending;
    /// <summary>
    /// True while the client handlers are attached. It survives a failed Connect, so a retry of
    /// StartClient does not subscribe them twice.
    /// </summary>
    private bool _wired;

    public static NetworkManager? singleton => s_singleton;

    public NetworkServer Server { get; } = new();
    public NetworkClient Client { get; } = new();
    public NetworkManagerMode mode { get; private set; }
    public string networkSceneName { get; protected set; } = "";
    public string OnlineScene { get => onlineScene; set => onlineScene = value ?? ""; }
    public string OfflineScene { get => offlineScene; set => offlineScene = value ?? ""; }
    public string NetworkAddress { get => networkAddress; set => networkAddress = value ?? ""; }
    public LiteNetTransport? Transport => transport;
    public bool isNetworkActive => Server.IsActive || Client.IsActive;

    protected internal override void Awake()
    {
        // A holder that is already destroyed does not count as a duplicate; the new manager takes
        // its place.
        if (s_singleton is not null && s_singleton != this && !s_singleton.IsDestroyed)
        {
            Log.Warning("Multiple NetworkManagers detected. Only one is allowed. Destroying duplicate.", this);
            Destroy(GameObject);
            return;
        }
        s_singleton = this;
        // A transport assigned beforehand wins over the component on the same object.
        transport ??= GetComponent<LiteNetTransport>();
        if (transport is null) Log.Error("No Transport on Network Manager. Add a transport.", this);
    }

    /// <summary>
    /// Copied on every update, so a new sendRate reaches a running server without a restart.
    /// </summary>
    protected internal override void Update() => Server.TickRate = sendRate;

    protected internal override void OnDestroy()
    {
        // A duplicate destroyed by Awake ends here too, and must not stop the session of the
        // manager that holds the singleton.
        if (s_singleton != this) return;
        StopHost();
        s_singleton = null;
    }

    // ---- start and stop

    public void StartServer()
    {
        if (Server.IsActive) { Log.Warning("Server already started.", this); return; }
        if (!SetupServer()) return;
        mode = NetworkManagerMode.ServerOnly;
        if (onlineScene.Length > 0) ServerChangeScene(onlineScene);
        else Server.SpawnObjects();
    }

    public void StartHost()
    {
        if (Server.IsActive || Client.IsActive) { Log.Warning("Server or Client already started.", this); return; }
        if (!SetupServer()) return;
        mode = NetworkManagerMode.Host;
        // Must be set before either branch below, since FinishServerSceneLoad reads it, and in the
        // second branch at once.
        _hostPending = true;
        if (onlineScene.Length > 0) ServerChangeScene(onlineScene);
        else FinishServerSceneLoad("");
    }

    public void StartClient(Uri? uri = null)
    {
        if (Client.IsActive) { Log.Warning("Client already started.", this); return; }
        string host = uri is { IsAbsoluteUri: true, Host.Length: > 0 } ? uri.Host : networkAddress;
        if (string.IsNullOrWhiteSpace(host)) { Log.Error("Must set the Network Address.", this); return; }
        int port = uri is { IsAbsoluteUri: true, Port: > 0 } ? uri.Port : transport?.Port ?? Networking.NetworkAddress.DefaultPort;
        mode = NetworkManagerMode.ClientOnly;
        // Handlers are attached before Connect so that no connection event can come too early for
        // them.
        SetupClient();
        networkAddress = host;
        if (!Client.Connect(host, port)) mode = NetworkManagerMode.Offline;
    }

    public void StopHost()
    {
        // The client goes first: if OnClientDisconnected runs while the server is active it
        // settles on ServerOnly, and leaves the step to Offline and the offline scene to
        // StopServer.
        StopClient();
        StopServer();
    }

    public void StopServer()
    {
        if (!Server.IsActive) return;
        authenticator?.StopServer();
        Server.Shutdown();
        mode = Client.IsActive ? NetworkManagerMode.ClientOnly : NetworkManagerMode.Offline;
        if (mode == NetworkManagerMode.Offline) GoOffline();
    }

    public void StopClient()
    {
        if (!Client.IsActive) return;
        // Only asks for the disconnect; mode and wiring are reset in OnClientDisconnected, the
        // handler of Client.Disconnected.
        Client.Disconnect();
    }

    private void GoOffline()
    {
        networkSceneName = "";
        // With an empty name, or one absent from the build settings, the current scene simply
        // stays loaded.
        if (offlineScene.Length > 0 && BuildSettings.Find(offlineScene) is not null) SceneManager.LoadSceneAsync(offlineScene);
    }

    // ---- server

    private bool SetupServer()
    {
        if (transport is null) { Log.Error("No Transport on Network Manager. Add a transport.", this); return false; }
        // The manager has to outlive scene changes, because its OnDestroy stops both server and
        // client.
        DontDestroyOnLoad(GameObject);
        if (!Server.Listen(transport.Port, maxConnections)) return false;
        if (authenticator is not null)
        {
            authenticator.StartServer(Server);
            authenticator.OnServerAuthenticated.AddListener(OnServerAuthenticated);
        }
        else if (!_allowUnauthenticated) Log.Error("No authenticator found! The server admits no remote peer unless it is started open.", this);
        Server.Connected += OnServerConnected;
        Server.ReplaceHandler<ReadyMessage>((c, _) => Server.SetClientReady(c));
        return true;
    }

    private void OnServerConnected(NetworkConnection conn)
    {
        // An authenticator decides even when unauthenticated peers are allowed, and also for the
        // host's own connection. Its verdict comes back through the OnServerAuthenticated listener
        // added in SetupServer.
        if (authenticator is not null) authenticator.OnServerAuthenticate(conn);
        else if (_allowUnauthenticated || conn == Server.LocalConnection) OnServerAuthenticated(conn);
        else
        {
            Log.Warning($"Refused {conn}: the server has no authenticator and was not started open.", this);
            conn.Disconnect();
        }
    }

    private void OnServerAuthenticated(NetworkConnection conn)
    {
        conn.IsAuthenticated = true;
        // Brings a late joiner to the scene in use; a host's client also learns it here, having
        // connected after the broadcast. With no network scene nothing is sent.
        if (networkSceneName.Length > 0) conn.Send(new SceneMessage { sceneName = networkSceneName });
    }

    /// <summary>Moves the server and every client to a scene (the stock way: by name from the build settings).</summary>
    public virtual void ServerChangeScene(string newSceneName)
    {
        if (string.IsNullOrWhiteSpace(newSceneName)) { Log.Error("ServerChangeScene empty scene name", this); return; }
        if (!Server.IsActive) { Log.Error("ServerChangeScene can only be called on an active server.", this); return; }
        BeginServerSceneChange(newSceneName);
        var op = SceneManager.LoadSceneAsync(newSceneName);
        op.Completed += _ => FinishServerSceneLoad(newSceneName);
    }

    /// <summary>The steps of every server scene change: clients not ready, the new name, the scene message to every client.</summary>
    protected void BeginServerSceneChange(string newSceneName)
    {
        // Clients lose their ready state before they hear of the new scene, and regain it by
        // sending ReadyMessage after loading.
        Server.SetAllClientsNotReady();
        networkSceneName = newSceneName;
        Server.IsLoadingScene = true;
        Server.SendToAll(new SceneMessage { sceneName = newSceneName });
    }

    /// <summary>Called when the server's scene is in.</summary>
    protected void FinishServerSceneLoad(string sceneName)
    {
        Server.IsLoadingScene = false;
        if (_hostPending)
        {
            _hostPending = false;
            SetupClient();
            // The local client connects with the scene already loaded and before
            // OnServerSceneChanged spawns the objects.
            Client.ConnectHost(Server);
        }
        OnServerSceneChanged(sceneName);
    }

    /// <summary>The server's scene changed: spawn its networked objects.</summary>
    public virtual void OnServerSceneChanged(string sceneName) => Server.SpawnObjects();

    // ---- client

    private void SetupClient()
    {
        if (_wired) return;
        _wired = true;
        // Accepted without authentication because the server sends the scene as soon as it admits
        // the peer, possibly before this side has set its own flag.
        Client.RegisterHandler<SceneMessage>(OnSceneMessage, requireAuthentication: false);
        Client.Connected += OnClientConnected;
        Client.Disconnected += OnClientDisconnected;
        if (authenticator is not null)
        {
            authenticator.StartClient(Client);
            authenticator.OnClientAuthenticated.AddListener(OnClientAuthenticated);
        }
    }

    private void OnClientConnected()
    {
        if (authenticator is not null) authenticator.OnClientAuthenticate();
        else OnClientAuthenticated();
    }

    private void OnClientAuthenticated()
    {
        if (Client.Connection is { } conn) conn.IsAuthenticated = true;
    }

    private void OnClientDisconnected()
    {
        // Cleared so that the next start attaches the handlers again, matching the removals below.
        _wired = false;
        Client.Connected -= OnClientConnected;
        Client.Disconnected -= OnClientDisconnected;
        if (authenticator is not null)
        {
            authenticator.OnClientAuthenticated.RemoveListener(OnClientAuthenticated);
            authenticator.StopClient();
        }
        Client.Shutdown();
        mode = Server.IsActive ? NetworkManagerMode.ServerOnly : NetworkManagerMode.Offline;
        if (mode == NetworkManagerMode.Offline) GoOffline();
    }

    private void OnSceneMessage(SceneMessage msg)
    {
        if (!Client.IsConnected) return;
        string name = msg.sceneName ?? "";
        if (string.IsNullOrWhiteSpace(name)) { Log.Error("ClientChangeScene empty scene name", this); return; }
        Client.IsLoadingScene = true;
        // Additive operations leave the name alone: it stands for the main scene.
        if (msg.sceneOperation == SceneOperation.Normal) networkSceneName = name;
        // Returns with IsLoadingScene still set; FinishClientSceneLoad is what clears it.
        if (msg.customHandling) return;
        OnClientChangeScene(name, msg.sceneOperation, msg.customHandling);
    }

    /// <summary>The client is to change scene; the stock way loads it by name (a host's client is already there).</summary>
    public virtual void OnClientChangeScene(string newSceneName, SceneOperation sceneOperation, bool customHandling)
    {
        switch (sceneOperation)
        {
            // On a host the server has loaded the scene for both sides, so the client only
            // finishes. This guarded case must stay ahead of the plain Normal one.
            case SceneOperation.Normal when Server.IsActive:
                FinishClientSceneLoad();
                break;
            case SceneOperation.Normal:
            case SceneOperation.LoadAdditive:
                if (BuildSettings.Find(newSceneName) is null) { Log.Error($"Scene {newSceneName} is not in the build settings.", this); StopClient(); return; }
                SceneManager.LoadSceneAsync(newSceneName, sceneOperation == SceneOperation.Normal ? LoadSceneMode.Single : LoadSceneMode.Additive)
                    .Completed += _ => FinishClientSceneLoad();
                break;
            case SceneOperation.UnloadAdditive:
                SceneManager.UnloadSceneAsync(newSceneName);
                break;
        }
    }

    /// <summary>Called when the client's scene is in.</summary>
    protected void FinishClientSceneLoad()
    {
        Client.IsLoadingScene = false;
        OnClientSceneChanged();
    }

    /// <summary>The client's scene changed: an authenticated client that is not ready gets ready.</summary>
    public virtual void OnClientSceneChanged()
    {
        // A client that is already ready, as after an additive load, is not made ready twice.
        if (Client.Connection is { IsAuthenticated: true } && !Client.IsReady)
        {
            Client.PrepareToSpawnSceneObjects();
            Client.Ready();
        }
    }
}
