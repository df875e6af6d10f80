using Platform.Networking;
using Quillmar.Pellux.Backend.Link;

namespace Quillmar.Network.Link;

/// <summary>What server and client share in a session: transport, scene loader, authenticator, send rate, the session's scene and the mode.</summary>
public class BaseNetworkManager : Behaviour, ILinkNetwork
{
    private static BaseNetworkManager? s_singleton;

    static BaseNetworkManager() => EngineLoop.AddResetHook(() =>
    {
        s_singleton?.Client.Shutdown();
        s_singleton?.Server.Shutdown();
        s_singleton = null;
    });

    /// <summary>The server's tick rate (updates sent per second).</summary>
    internal int sendRate = 60;
    internal NetworkSceneLoader? sceneLoader;
    internal LiteNetTransport? transport;
    internal bool exceptionsDisconnect = true;
    internal NetworkAuthenticator? authenticator;
    internal SnapshotSettings snapshotSettings = new();
    /// <summary>The name the heartbeat announces; empty, the session's scene.</summary>
    internal string _announcedName = "";

    private bool _subscribed;

    public static BaseNetworkManager? singleton { get => s_singleton; set => s_singleton = value; }

    /// <summary>The scene the session is in.</summary>
    public string networkSceneName { get; set; } = "";
    public NetworkMode mode { get; set; } = NetworkMode.Offline;

    /// <summary>The library's server and client of this session.</summary>
    public NetworkServer Server { get; } = new();
    public NetworkClient Client { get; } = new();

    public NetworkSceneLoader? SceneLoader => sceneLoader;
    public LiteNetTransport? Transport => transport;
    public NetworkAuthenticator? Authenticator { get => authenticator; set => authenticator = value; }
    public SnapshotSettings SnapshotSettings => snapshotSettings;

    public bool isNetworkActive => Server.IsActive || Client.IsActive;

    protected internal override void Awake()
    {
        if (s_singleton == this) { }
        else if (s_singleton is not null && !s_singleton.IsDestroyed)
        {
            Log.Warning("Multiple NetworkManagers detected. Only one is allowed. Destroying duplicate.", this);
            Destroy(GameObject);
            return;
        }
        else s_singleton = this;
        // The heartbeat and the server-list matchmaker follow this session.
        ILinkNetwork.Current = this;

        if (transport is null)
        {
            transport = GetComponent<LiteNetTransport>();
            if (transport is null)
            {
                Log.Error("No Transport on Network Manager. Add a transport.", this);
                return;
            }
            Log.Format(LogType.Warning, this, "No Transport assigned - using {0} found on the object.", transport);
        }
        if (sceneLoader is null) sceneLoader = GameObject.AddComponent<DefaultSceneLoader>();
        sceneLoader.OnLoaded.AddListener(FinishLoadScene);
        sceneLoader.OnLoadFailed.AddListener(OnSceneLoadFailed);
        ApplyConfiguration();
        SceneManager.SceneLoaded += OnSceneLoaded;
        _subscribed = true;
    }

    protected internal override void Update() => ApplyConfiguration();

    private void ApplyConfiguration()
    {
        Server.TickRate = sendRate;
        Client.SnapshotSettings = snapshotSettings;
    }

    protected internal override void OnDestroy()
    {
        if (_subscribed) SceneManager.SceneLoaded -= OnSceneLoaded;
        if (sceneLoader is not null)
        {
            sceneLoader.OnLoaded.RemoveListener(FinishLoadScene);
            sceneLoader.OnLoadFailed.RemoveListener(OnSceneLoadFailed);
        }
        // A session that ended left the manager in its last scene; the next scene's manager takes over.
        if (s_singleton == this) s_singleton = null;
        if (ILinkNetwork.Current == this) ILinkNetwork.Current = null;
    }

    protected internal override void OnApplicationQuit()
    {
        if (Client.IsConnected && GetComponent<ClientManager>() is { } client) client.StopClient();
        if (Server.IsActive && GetComponent<ServerManager>() is { } server) server.StopServer();
        ResetStatics();
    }

    /// <summary>Stops a running host or server and forgets the singleton.</summary>
    public static void ResetStatics()
    {
        if (s_singleton is { IsDestroyed: false } m && m.GetComponent<ServerManager>() is { } server) server.StopHost();
        s_singleton = null;
    }

    // ---- what the backend's heartbeat and server-list matchmaker see

    bool ILinkNetwork.IsActive => isNetworkActive;

    LinkNetworkMode ILinkNetwork.Mode => mode switch
    {
        NetworkMode.ServerOnly => LinkNetworkMode.ServerOnly,
        NetworkMode.Host => LinkNetworkMode.Host,
        NetworkMode.ClientOnly => LinkNetworkMode.ClientOnly,
        _ => LinkNetworkMode.Offline,
    };

    string ILinkNetwork.NetworkAddress
    {
        get => GetComponent<ClientManager>()?.NetworkAddress ?? "localhost";
        set { if (GetComponent<ClientManager>() is { } client) client.NetworkAddress = value; }
    }

    int ILinkNetwork.Port
    {
        // A running server reports where it really listens (a configured 0 picks a free port).
        get => Server.IsActive ? Server.Port : transport?.Port ?? Platform.Networking.NetworkAddress.DefaultPort;
        set { if (transport is not null) transport.Port = value; }
    }

    int ILinkNetwork.PlayerCount => Server.AuthenticatedRemoteCount;

    string ILinkNetwork.Name => _announcedName.Length > 0 ? _announcedName : networkSceneName;

    bool ILinkNetwork.IsClientAuthenticated => Client.IsConnected && Client.Connection is { IsAuthenticated: true };

    void ILinkNetwork.StartClient() => GetComponent<ClientManager>()?.StartClient();

    void ILinkNetwork.StopClient() => GetComponent<ClientManager>()?.StopClient();

    /// <summary>An empty hook called when the server or the client is set up.</summary>
    public virtual void ConfigureHeadlessFrameRate() { }

    /// <summary>false keeps the manager through scene loads; true puts it back into the active scene, to go with it.</summary>
    public virtual void DestroyOnLoad(bool destroy)
    {
        if (IsDestroyed || GameObject.IsDestroyed) return;
        if (!destroy) DontDestroyOnLoad(GameObject);
        else SceneManager.MoveGameObjectToScene(GameObject, SceneManager.GetActiveScene());
    }

    /// <summary>The loader finished a load: finish the scene change of the current mode.</summary>
    public void FinishLoadScene(string sceneName)
    {
        Server.IsLoadingScene = false;
        Client.IsLoadingScene = false;
        var server = GetComponent<ServerManager>();
        var client = GetComponent<ClientManager>();
        switch (mode)
        {
            case NetworkMode.ServerOnly: server?.FinishLoadSceneServerOnly(); break;
            case NetworkMode.ClientOnly: client?.FinishLoadSceneClientOnly(); break;
            case NetworkMode.Host: server?.FinishLoadSceneHost(); break;
        }
    }

    // A scene the server asked for cannot be loaded here: a client leaves instead of waiting for ever.
    private void OnSceneLoadFailed(string sceneName)
    {
        Server.IsLoadingScene = false;
        Client.IsLoadingScene = false;
        if (mode == NetworkMode.ClientOnly && GetComponent<ClientManager>() is { } client)
            client.Leave($"The server's scene '{sceneName}' could not be loaded.");
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode loadMode)
    {
        if (loadMode != LoadSceneMode.Additive) return;
        if (Server.IsActive) Server.SpawnObjects();
        if (Client.IsActive) Client.PrepareToSpawnSceneObjects();
    }
}
