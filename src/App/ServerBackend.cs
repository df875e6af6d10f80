using Platform.Core;
using Quillmar.Pellux.Backend;
using Quillmar.Pellux.Backend.Link;

namespace Quillmar.App;

/// <summary>
/// Registers the dedicated server with the backend by heartbeat when CARGAME_BACKEND_URL is set. The server's own
/// values come from the environment (kept out of the command line, where other users could read the credential):
/// CARGAME_SERVER_CREDENTIAL, CARGAME_SERVER_ADDRESS (announced, default 127.0.0.1), CARGAME_SERVER_PORT (7777),
/// CARGAME_SERVER_NAME (the scene it serves, default "Highway") and CARGAME_SERVER_REGION ("local").
/// </summary>
public static class ServerBackend
{
    public static void Install(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var url = environment(Quillmar.Backend.BackendAddress.Variable);
        if (string.IsNullOrEmpty(url)) return;
        int port = int.TryParse(environment("CARGAME_SERVER_PORT"), out int p) && p is >= 1 and <= 65535 ? p : 7777;
        var network = new ServerStandIn(environment("CARGAME_SERVER_ADDRESS") is { Length: > 0 } a ? a : "127.0.0.1", port,
            environment("CARGAME_SERVER_NAME") is { Length: > 0 } n ? n : "Highway");
        // The networking layer's server manager replaces this stand-in once it publishes itself.
        ILinkNetwork.Current ??= network;
        var go = new GameObject("Backend heartbeat");
        Platform.Core.Object.DontDestroyOnLoad(go);
        var heartbeat = go.AddComponent<LinkHeartbeat>();
        heartbeat._apiEndpoint = new(url.TrimEnd('/'));
        heartbeat._serverCredential = environment("CARGAME_SERVER_CREDENTIAL") ?? "";
        heartbeat._region = environment("CARGAME_SERVER_REGION") is { Length: > 0 } r ? r : "local";
        if (float.TryParse(environment("CARGAME_HEARTBEAT_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out float seconds) && seconds > 0)
            heartbeat._frequency = seconds;
        Log.Info($"Heartbeat to {url} as {network.NetworkAddress}:{port}.");
    }

    /// <summary>The dedicated server as the heartbeat sees it, before the networking layer has a manager of its own.</summary>
    private sealed class ServerStandIn(string address, int port, string name) : ILinkNetwork
    {
        public bool IsActive => true;
        public LinkNetworkMode Mode => LinkNetworkMode.ServerOnly;
        public string NetworkAddress { get; set; } = address;
        public int Port { get; set; } = port;
        public int PlayerCount => 0;
        public string Name => name;
        public bool IsClientAuthenticated => false;
        public void StartClient() { }
        public void StopClient() { }
    }
}
