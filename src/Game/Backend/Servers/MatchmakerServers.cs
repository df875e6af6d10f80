using System.Collections;
using System.Text.Json;
using Platform.Services;
using Platform.SharedValues;

namespace Quillmar.Pellux.Backend;

/// <summary>Fetches the servers of this version, pings each, and tries them in the listed order until one accepts.</summary>
public class MatchmakerServers : Behaviour
{
    internal const float PingGiveUpSeconds = 3;

    internal bool _autoRequest = true;
    internal bool _autoConnect = true;
    internal Reference<string> _apiEndpoint = new(Quillmar.Backend.BackendAddress.Default);
    internal Reference<string> _serverVersion = new(Application.Version);
    internal Func<string, Task<int>> _ping = host => PingService.PingAsync(host, (int)(PingGiveUpSeconds * 1000));

    /// <summary>The last list fetched; its pings fill in over the next seconds.</summary>
    public IReadOnlyList<ServerInfo> Servers { get; private set; } = [];

    protected internal override void Start()
    {
        if (_autoRequest) RequestServers();
    }

    public void RequestServers() => StartCoroutine(Fetch());

    private IEnumerator Fetch()
    {
        var url = _apiEndpoint.Value + "/multiplayer/servers?" + HttpRequest.Query(("server_version", _serverVersion.Value));
        var request = HttpRequest.GetAsync(url);
        yield return new WaitUntil(() => request.IsCompleted);
        var reply = request.Result;
        if (!reply.Success)
        {
            Log.Error($"Failed to request servers. Status code: {reply.StatusCode}");
            yield break;
        }
        ServerInfo[] servers;
        try { servers = JsonSerializer.Deserialize<ServerInfo[]>(reply.Body, Json.Options) ?? []; }
        catch (JsonException e)
        {
            Log.Error(e.Message);
            yield break;
        }
        Servers = servers;
        Log.Info(JsonSerializer.Serialize(servers, Json.Options));
        foreach (var server in servers) StartCoroutine(Ping(server));
        if (_autoConnect && servers.Length > 0) StartCoroutine(AutoConnect(servers));
    }

    private IEnumerator Ping(ServerInfo server)
    {
        float start = Time.RealtimeSinceStartup;
        var ping = _ping(server.server_ip);
        while (!ping.IsCompleted)
        {
            if (Time.RealtimeSinceStartup - start > PingGiveUpSeconds)
            {
                Log.Info("Not able to ping ip: " + server.server_ip);
                server.ping = -1;
                yield break;
            }
            yield return new WaitForSecondsRealtime(0.1f);
        }
        server.ping = ping.IsCompletedSuccessfully ? ping.Result : -1;
        Log.Info($"Ping for ip: {server.server_ip} is: {server.ping}");
    }

    public IEnumerator AutoConnect(IReadOnlyList<ServerInfo> servers)
    {
        foreach (var server in servers)
        {
            var attempt = new ConnectAttempt();
            yield return ConnectToServer(server, attempt);
            if (attempt.Connected) yield break;
        }
    }

    /// <summary>Tries one server; sets attempt.Connected when it accepted this client.</summary>
    public virtual IEnumerator ConnectToServer(ServerInfo server, ConnectAttempt attempt)
    {
        Log.Info("Connecting to server: " + server.server_ip);
        yield return new WaitForSecondsRealtime(1);
        Log.Info("Dummy connection failed! not implemented yet.");
        attempt.Connected = false;
    }
}
