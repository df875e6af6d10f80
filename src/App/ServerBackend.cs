using Platform.Core;
using Quillmar.Backend.AWS.GameLift.Link;
using Quillmar.Network.Link;
using Quillmar.Pellux.Backend;

namespace Quillmar.App;

/// <summary>
/// Ties the dedicated server to the backend when CARGAME_BACKEND_URL is set: the session authenticator admits only
/// player sessions the backend confirms, and a heartbeat registers the server under its real listening port. The
/// server's own values come from the environment (kept out of the command line, where other users could read the
/// credential): CARGAME_SERVER_CREDENTIAL, CARGAME_SERVER_ADDRESS (announced, default 127.0.0.1),
/// CARGAME_SERVER_NAME (default: the session's scene) and CARGAME_SERVER_REGION ("local").
/// </summary>
public static class ServerBackend
{
    /// <summary>Call before the server starts, so that its first connection already meets the authenticator.</summary>
    public static void Install(BaseNetworkManager manager, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var url = environment(Quillmar.Backend.BackendAddress.Variable);
        if (string.IsNullOrEmpty(url)) return;
        url = url.TrimEnd('/');
        string credential = environment("CARGAME_SERVER_CREDENTIAL") ?? "";
        string address = environment("CARGAME_SERVER_ADDRESS") is { Length: > 0 } a ? a : "127.0.0.1";
        int port = manager.Transport!.Port;
        if (environment("CARGAME_SERVER_NAME") is { Length: > 0 } name) manager._announcedName = name;
        SessionAuthenticator.Install(manager, new BackendSessionConfirmer(url, credential, address, port));

        var go = new GameObject("Backend heartbeat");
        Platform.Core.Object.DontDestroyOnLoad(go);
        var heartbeat = go.AddComponent<LinkHeartbeat>();
        heartbeat._apiEndpoint = new(url);
        heartbeat._serverCredential = credential;
        heartbeat._publicAddress = address;
        heartbeat._region = environment("CARGAME_SERVER_REGION") is { Length: > 0 } r ? r : "local";
        if (float.TryParse(environment("CARGAME_HEARTBEAT_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out float seconds) && seconds > 0)
            heartbeat._frequency = seconds;
        Log.Info($"Heartbeat to {url} as {address}:{port}; clients need a player session the backend confirms.");
    }
}
