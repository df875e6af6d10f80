using System.Collections;
using Platform.Content;
using Platform.Networking;
using Quillmar.Pellux.Backend.Link;

/// <summary>The stock network manager with its online and offline scenes loaded from content references instead of by name.</summary>
public sealed class ContentNetworkManager : NetworkManager, ILinkNetwork
{
    internal ContentReference? offlineSceneReference;
    internal ContentReference? onlineSceneReference;

    private ContentReference? ReferenceFor(string sceneName)
    {
        if (OnlineScene.Length > 0 && sceneName == OnlineScene && onlineSceneReference is { IsValid: true }) return onlineSceneReference;
        if (OfflineScene.Length > 0 && sceneName == OfflineScene && offlineSceneReference is { IsValid: true }) return offlineSceneReference;
        return null;
    }

    public override void ServerChangeScene(string newSceneName)
    {
        var reference = ReferenceFor(newSceneName);
        if (reference is null) { base.ServerChangeScene(newSceneName); return; }
        // Clients still hear of the change, so that they load their own copy of the reference.
        if (Server.IsActive) BeginServerSceneChange(newSceneName);
        StartCoroutine(Load(reference, server: true, newSceneName));
    }

    public override void OnClientChangeScene(string newSceneName, SceneOperation sceneOperation, bool customHandling)
    {
        var reference = sceneOperation == SceneOperation.Normal ? ReferenceFor(newSceneName) : null;
        if (reference is null) { base.OnClientChangeScene(newSceneName, sceneOperation, customHandling); return; }
        // A host's client is already in the scene its server loaded.
        if (Server.IsActive) { FinishClientSceneLoad(); return; }
        StartCoroutine(Load(reference, server: false, newSceneName));
    }

    private IEnumerator Load(ContentReference reference, bool server, string sceneName)
    {
        var handle = ContentSystem.LoadSceneAsync(reference.Key, LoadSceneMode.Single, activateOnLoad: true, priority: 100);
        yield return handle;
        if (handle.Status == ContentStatus.Succeeded && handle.Result?.Scene is { } scene)
        {
            Log.Info((server ? "Server loaded: " : "Client loaded: ") + scene.Name, this);
            if (server) FinishServerSceneLoad(sceneName);
            else FinishClientSceneLoad();
            yield break;
        }
        Log.Error((server ? "Failed to load server scene: " : "Failed to load client scene: ") + reference.Key, this);
        // A client that cannot load the session's scene leaves rather than waiting for ever.
        if (!server) StopClient();
    }

    // ---- what the backend's heartbeat and server-list matchmaker see

    protected internal override void Awake()
    {
        base.Awake();
        if (singleton == this) ILinkNetwork.Current = this;
    }

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        if (ILinkNetwork.Current == this) ILinkNetwork.Current = null;
    }

    bool ILinkNetwork.IsActive => isNetworkActive;
    LinkNetworkMode ILinkNetwork.Mode => (LinkNetworkMode)(int)mode;

    int ILinkNetwork.Port
    {
        // A running server reports where it really listens (a configured 0 picks a free port).
        get => Server.IsActive ? Server.Port : Transport?.Port ?? Platform.Networking.NetworkAddress.DefaultPort;
        set { if (Transport is not null) Transport.Port = value; }
    }

    int ILinkNetwork.PlayerCount => Server.AuthenticatedRemoteCount;
    string ILinkNetwork.Name => GameObject.Name;
    bool ILinkNetwork.IsClientAuthenticated => Client.IsConnected && Client.Connection is { IsAuthenticated: true };
    void ILinkNetwork.StartClient() => StartClient();
}
