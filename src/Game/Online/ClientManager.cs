/*
 * Runs a client session mostly through callbacks. StartClient checks the setup, subscribes to the
 * library client and connects; the connected event then leads through the authenticator, if there
 * is one, to OnClientConnect, and scene messages start scene loads. FinishLoadSceneClientOnly
 * carries on after a load and gets an authenticated client ready. StopClient and a connection lost
 * from outside both end in OnClientDisconnectInternal, which settles the error text, the mode and
 * the return to the offline scene. The mode and the scene name are kept on the BaseNetworkManager
 * of the same object, so this component cannot work without one.
 */
using Platform.Events;
using Platform.Networking;

namespace Quillmar.Network.Link;

/// <summary>Runs the client side of a session: connect by address, authenticate, follow the server's scene messages, get ready, and go back offline when the session ends.</summary>
public class ClientManager : Behaviour
{
    internal string networkAddress = "localhost";
    internal ConnectionQualityMethod evaluationMethod;
    internal float evaluationInterval = 3f;
    internal SpawnableTemplates? _spawnableTemplates;
    internal GameEvent _onClientConnected = new();
    /// <summary>
    /// Off, a client that never reached the session's scene (refused, or the server not reached) stays in the scene it
    /// joined from instead of loading the offline scene: the lobby tries the next server from there.
    /// </summary>
    internal bool _loadOfflineAfterFailedJoin = true;

    private BaseNetworkManager? _baseManager;
    /// <summary>
    /// Guards the four event subscriptions. A connection lost from outside does not pass through
    /// UnregisterClientMessages, so this stays true and the next start does not subscribe a second
    /// time.
    /// </summary>
    private bool _registered;
    /// <summary>
    /// Set once the connection stands, and used at the end to tell "was lost" from "could not
    /// reach".
    /// </summary>
    private bool _connected;
    /// <summary>
    /// True while StopClient is ending the session, so that a wanted end gets no connection error.
    /// </summary>
    private bool _leaving;

    /// <summary>
    /// LastError is static and outlives any one component, so it is cleared with the engine's
    /// reset.
    /// </summary>
    static ClientManager() => EngineLoop.AddResetHook(() => LastError = null);

    /// <summary>Why the last session ended on an error, for the screen the player returns to; null when it ended normally.</summary>
    public static string? LastError { get; set; }

    public string NetworkAddress { get => networkAddress; set => networkAddress = value ?? ""; }

    /// <summary>
    /// Usable only where _baseManager is known to be set; callers check that first or run after a
    /// start that did.
    /// </summary>
    private NetworkClient LibraryClient => _baseManager!.Client;

    protected internal override void Awake()
    {
        _baseManager = GetComponent<BaseNetworkManager>();
        if (_baseManager is null)
        {
            Log.Error("BaseNetworkManager is required.", this);
            Enabled = false;
        }
        ApplyEvaluation();
    }

    /// <summary>
    /// Applied each frame, so a changed method or interval takes effect during a running session.
    /// </summary>
    protected internal override void Update() => ApplyEvaluation();

    private void ApplyEvaluation()
    {
        if (_baseManager is null) return;
        LibraryClient.EvaluationMethod = evaluationMethod;
        LibraryClient.EvaluationInterval = evaluationInterval;
    }

    public void StartClient() => StartClient(null);

    /// <summary>Connects to "kcp://host:port"; without an address, or one with an empty host, to the network address.</summary>
    public void StartClient(Uri? uri)
    {
        if (_baseManager is null || _baseManager.Transport is null || _baseManager.SceneLoader is null)
        {
            Log.Error("The network manager is not set up (a BaseNetworkManager with a transport and a scene loader is required).", this);
            return;
        }
        if (LibraryClient.IsActive) { Log.Warning("Client already started.", this); return; }
        // IsAbsoluteUri is tested before Host because reading Host from a relative Uri throws.
        bool hasHost = uri is not null && uri.IsAbsoluteUri && uri.Host.Length > 0;
        if (!hasHost && string.IsNullOrWhiteSpace(networkAddress)) { Log.Error("Must set the Network Address.", this); return; }
        // Cleared only after the checks above, so a start refused by them leaves the earlier
        // reason in place.
        LastError = null;
        _connected = _leaving = false;
        _baseManager.mode = NetworkMode.ClientOnly;
        SetupClient();
        // Subscribed before Connect, so that no event or message of the new connection can come
        // before its handler.
        RegisterClientMessages();
        int port = uri is { IsAbsoluteUri: true, Port: > 0 } ? uri.Port : _baseManager.Transport.Port;
        // The host is kept: a later start without an address goes there again, and the "Could not
        // reach" text names it.
        if (hasHost) networkAddress = uri!.Host;
        if (!LibraryClient.Connect(networkAddress, port))
        {
            UnregisterClientMessages();
            _baseManager.mode = NetworkMode.Offline;
            return;
        }
        OnStartClient();
    }

    public void SetupClient()
    {
        var m = _baseManager!;
        m.ConfigureHeadlessFrameRate();
        // Keeps the manager alive through the session's scene loads; OnClientDisconnectInternal
        // turns this back once offline.
        m.DestroyOnLoad(false);
        LibraryClient.ExceptionsDisconnect = m.exceptionsDisconnect;
        if (m.Authenticator is { } auth)
        {
            auth.StartClient(LibraryClient);
            auth.OnClientAuthenticated.AddListener(OnClientAuthenticated);
        }
    }

    public void RegisterClientMessages()
    {
        var client = LibraryClient;
        if (!_registered)
        {
            client.Connected += OnClientConnectInternal;
            client.Disconnected += OnClientDisconnectInternal;
            client.Error += OnClientError;
            client.TransportException += OnClientTransportException;
            _registered = true;
        }
        client.RegisterHandler<NotReadyMessage>(OnClientNotReadyMessageInternal, requireAuthentication: false);
        client.RegisterHandler<SceneMessage>(OnClientSceneInternal, requireAuthentication: false);
        if (_spawnableTemplates is not null)
            foreach (var template in _spawnableTemplates.spawnableTemplates)
                if (template is not null) client.RegisterPrefab(template);
    }

    public void UnregisterClientMessages()
    {
        var client = LibraryClient;
        client.Connected -= OnClientConnectInternal;
        client.Disconnected -= OnClientDisconnectInternal;
        client.Error -= OnClientError;
        client.TransportException -= OnClientTransportException;
        _registered = false;
        client.UnregisterHandler<NotReadyMessage>();
        client.UnregisterHandler<SceneMessage>();
        client.ClearSpawners();
    }

    private void OnClientConnectInternal()
    {
        // Being connected is not yet being authenticated. With an authenticator,
        // OnClientAuthenticated waits for its event; without one it runs at once.
        _connected = true;
        if (_baseManager!.Authenticator is { } auth) auth.OnClientAuthenticate();
        else OnClientAuthenticated();
    }

    private void OnClientAuthenticated()
    {
        Log.Info("Client authenticated.", this);
        if (LibraryClient.Connection is { } conn) conn.IsAuthenticated = true;
        OnClientConnect();
    }

    private void OnClientNotReadyMessageInternal(NotReadyMessage _)
    {
        // Clearing the flag lets OnClientSceneChanged get the client ready again after the next
        // scene load.
        LibraryClient.IsReady = false;
        OnClientNotReady();
    }

    private void OnClientSceneInternal(SceneMessage msg)
    {
        if (!LibraryClient.IsConnected) return;
        ClientChangeScene(msg.sceneName ?? "", msg.sceneOperation, msg.customHandling);
    }

    private void ClientChangeScene(string newSceneName, SceneOperation operation, bool customHandling)
    {
        Log.Info("ClientChangeScene: " + newSceneName + " " + operation, this);
        if (string.IsNullOrWhiteSpace(newSceneName)) { Log.Error("ClientChangeScene empty scene name", this); return; }
        OnClientChangeScene(newSceneName, operation, customHandling);
        // Set before the custom handling exit too: there the loading itself is left to whoever
        // handles the change.
        LibraryClient.IsLoadingScene = true;
        if (customHandling) return;
        var loader = _baseManager!.SceneLoader!;
        switch (operation)
        {
            case SceneOperation.Normal:
                loader.LoadSceneAsync(newSceneName, LoadSceneMode.Single);
                // Only a normal load sets the name, and as the load starts, not when it ends. A
                // disconnect halfway through therefore counts as having reached the session.
                _baseManager.networkSceneName = newSceneName;
                break;
            case SceneOperation.LoadAdditive:
                loader.LoadSceneAsync(newSceneName, LoadSceneMode.Additive);
                break;
            case SceneOperation.UnloadAdditive:
                loader.UnloadSceneAsync(newSceneName, unloadAllEmbeddedSceneObjects: true);
                break;
        }
    }

    public void FinishLoadSceneClientOnly()
    {
        // The connection may have dropped while the scene was loading; then there is nothing to
        // get ready for.
        if (LibraryClient.IsConnected) OnClientSceneChanged();
    }

    /// <summary>Ends the client side; the disconnect is reported (and the offline scene loaded) inside this call.</summary>
    public void StopClient()
    {
        if (_baseManager is null || _baseManager.mode == NetworkMode.Offline) return;
        _leaving = true;
        // Disconnect comes before unsubscribing, since OnClientDisconnectInternal has to receive
        // the event it raises; the other way round the mode would stay online and the offline
        // scene would not load.
        LibraryClient.Disconnect();
        UnregisterClientMessages();
    }

    /// <summary>Ends the session with a reason the player is shown on the offline screen.</summary>
    public void Leave(string reason)
    {
        Log.Error(reason, this);
        // Set before StopClient, which loads the offline scene within the call. The disconnect
        // code fills LastError only when it is null, so this reason wins over a refusal or a lost
        // connection.
        LastError = reason;
        StopClient();
    }

    private void OnClientDisconnectInternal()
    {
        var m = _baseManager!;
        OnClientDisconnect();
        if (m.Authenticator is { } auth)
        {
            auth.OnClientAuthenticated.RemoveListener(OnClientAuthenticated);
            if (auth.RejectReason is { } reason) LastError ??= "The server refused this client: " + reason;
            auth.StopClient();
        }
        // The player is told why a session they did not leave themselves ended.
        if (!_leaving && m.mode == NetworkMode.ClientOnly)
            LastError ??= _connected ? "The connection to the server was lost." : $"Could not reach the server at {networkAddress}.";
        _leaving = false;
        // Read before the name is emptied below. A client refused before any scene message has ""
        // here, so with _loadOfflineAfterFailedJoin off it stays where it is.
        bool reachedSession = m.networkSceneName.Length > 0;
        // A host loses only its client half: it goes on as ServerOnly, and the offline steps below
        // are skipped.
        m.mode = m.mode == NetworkMode.Host ? NetworkMode.ServerOnly : NetworkMode.Offline;
        OnStopClient();
        LibraryClient.Shutdown();
        if (m.mode == NetworkMode.Offline)
        {
            m.DestroyOnLoad(true);
            if (reachedSession || _loadOfflineAfterFailedJoin) m.SceneLoader?.LoadOffline();
            m.networkSceneName = "";
        }
    }

    public virtual void OnClientConnect()
    {
        // A listener that throws is logged here, so its exception does not run on into the library
        // client's connect or authentication callback.
        try { _onClientConnected.Invoke(); }
        catch (Exception e) { Log.Exception(e, this); }
    }

    public virtual void OnClientDisconnect() { }
    public virtual void OnClientError(string error) { }
    public virtual void OnClientTransportException(Exception exception) { }
    public virtual void OnClientNotReady() { }
    public virtual void OnClientChangeScene(string newSceneName, SceneOperation sceneOperation, bool customHandling) { }

    /// <summary>The scene has loaded: an authenticated client that is not ready matches the scene's objects and gets ready.</summary>
    public virtual void OnClientSceneChanged()
    {
        var client = LibraryClient;
        // A client that is already ready, say when an additive scene finishes, is left alone.
        if (client.Connection is { IsAuthenticated: true } && !client.IsReady)
        {
            client.PrepareToSpawnSceneObjects();
            client.Ready();
        }
    }

    public virtual void OnStartClient() { }
    public virtual void OnStopClient() { }

    /// <summary>Sets the library client's four connection events to none.</summary>
    public static void ResetCallbacks() => BaseNetworkManager.singleton?.Client.ResetCallbacks();
}
