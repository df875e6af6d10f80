/*
 * Requests the server list for this version, publishes it in Servers and works through it in
 * coroutines. Start calls RequestServers when _autoRequest is set; Fetch then starts one Ping per
 * server and, when _autoConnect is set, AutoConnect. Pings and connection attempts run side by
 * side, so ping results do not change the order in which servers are tried. ConnectToServer is the
 * step to override, and it reports through a ConnectAttempt because an iterator cannot return a
 * result.
 */
using System.Collections;
using System.Text.Json;
using Platform.Events;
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
    /// <summary>A short text for the interface: fetching, how many are listed, which one is tried, none accepted.</summary>
    public GameEvent<string> _statusUpdated = new();
    /// <summary>Why a fetch, or a join of the listed servers, came to nothing.</summary>
    public GameEvent<string> _onError = new();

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
        _statusUpdated.Invoke("Fetching servers");
        var request = HttpRequest.GetAsync(url);
        yield return new WaitUntil(() => request.IsCompleted);
        var reply = request.Result;
        if (!reply.Success)
        {
            Log.Error($"Failed to request servers. Status code: {reply.StatusCode}");
            _onError.Invoke("Server list unavailable: " + reply.Error);
            yield break;
        }
        ServerInfo[] servers;
        // A body of "null" becomes an empty array and counts as no servers listed, not as an
        // unreadable list.
        try { servers = JsonSerializer.Deserialize<ServerInfo[]>(reply.Body, Json.Options) ?? []; }
        catch (JsonException e)
        {
            Log.Error(e.Message);
            _onError.Invoke("Server list unreadable");
            yield break;
        }
        Servers = servers;
        _statusUpdated.Invoke(servers.Length switch { 0 => "No servers listed", 1 => "1 server listed", int n => $"{n} servers listed" });
        Log.Info(JsonSerializer.Serialize(servers, Json.Options));
        foreach (var server in servers) StartCoroutine(Ping(server));
        // With _autoConnect off, an empty list is reported only through the status text and raises
        // no error.
        if (!_autoConnect) yield break;
        if (servers.Length > 0) StartCoroutine(AutoConnect(servers));
        else _onError.Invoke("No servers listed");
    }

    private IEnumerator Ping(ServerInfo server)
    {
        float start = Time.RealtimeSinceStartup;
        var ping = _ping(server.server_ip);
        // The loop keeps its own deadline because _ping can be replaced by a function without a
        // timeout. Giving up ends only this coroutine; the ping task is not cancelled.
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
        // Result is read only on success, since it would throw for a faulted ping. -1 marks no
        // answer, the same as after the deadline.
        server.ping = ping.IsCompletedSuccessfully ? ping.Result : -1;
        Log.Info($"Ping for ip: {server.server_ip} is: {server.ping}");
    }

    public IEnumerator AutoConnect(IReadOnlyList<ServerInfo> servers)
    {
        foreach (var server in servers)
        {
            _statusUpdated.Invoke($"Trying {server.server_name} at {server.server_ip}:{server.server_port}");
            // Each server gets a new attempt whose Connected starts as false, so an override that
            // ends early counts as not connected.
            var attempt = new ConnectAttempt();
            // Waits until the attempt has ended, so one pass through the list tries one server at
            // a time.
            yield return ConnectToServer(server, attempt);
            if (attempt.Connected) yield break;
        }
        _onError.Invoke("No listed server accepted this client");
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
