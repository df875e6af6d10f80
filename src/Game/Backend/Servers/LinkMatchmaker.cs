using System.Collections;
using System.Globalization;
using System.Text.Json;
using Authentication;
using Platform.Events;
using Platform.Services;
using Quillmar.Pellux.Backend.Link;

namespace Quillmar.Pellux.Backend;

/// <summary>
/// Connects the current network manager's client to a listed server, at its listed address and port. With seats
/// reserved, it first asks the backend for a player session on that server and hands it out (to the session
/// authenticator) before connecting: a server that checks player sessions admits nobody who only knows its address.
/// </summary>
public sealed class LinkMatchmaker : MatchmakerServers
{
    internal const float ConnectGiveUpSeconds = 5;

    internal bool _reserveSeats;
    /// <summary>The player-session id of a seat, raised before the client starts.</summary>
    public GameEvent<string> _playerSession = new();

    public override IEnumerator ConnectToServer(ServerInfo server, ConnectAttempt attempt)
    {
        var network = ILinkNetwork.Current;
        if (network is null) yield break;
        if (!TryParsePort(server.server_port, out int port))
        {
            Log.Error($"Server {server.server_ip} lists an unusable port: {server.server_port}");
            yield break;
        }
        if (_reserveSeats)
        {
            var seat = HttpRequest.PostJsonAsync(_apiEndpoint.Value + "/multiplayer/join", JsonSerializer.Serialize(
                new Dictionary<string, string> { ["server_ip"] = server.server_ip, ["server_port"] = server.server_port }), IAuthorization.CurrentToken);
            yield return new WaitUntil(() => seat.IsCompleted);
            if (SeatId(seat.Result) is not { } id)
            {
                Log.Error($"No seat on server {server.server_ip}:{server.server_port}: {(seat.Result.Error.Length > 0 ? seat.Result.Error : "unreadable reply")}");
                yield break;
            }
            _playerSession.Invoke(id);
        }
        network.NetworkAddress = server.server_ip;
        network.Port = port;
        network.StartClient();
        float start = Time.RealtimeSinceStartup;
        // Accepted means connected and let in by the server's authenticator, not merely connected; a client the
        // server refused has ended already, and the next server is tried at once.
        while (!network.IsClientAuthenticated && network.IsActive && Time.RealtimeSinceStartup - start < ConnectGiveUpSeconds)
            yield return new WaitForSecondsRealtime(0.1f);
        attempt.Connected = network.IsClientAuthenticated;
        if (!attempt.Connected) network.StopClient();
    }

    // The id admits whoever holds it: it is handed on, never logged.
    private static string? SeatId(HttpReply reply)
    {
        if (!reply.Success) return null;
        try
        {
            var body = JsonSerializer.Deserialize<Dictionary<string, string>>(reply.Body);
            return body?.GetValueOrDefault("player_session_id") is { Length: > 0 } id ? id : null;
        }
        catch (JsonException) { return null; }
    }

    internal static bool TryParsePort(string text, out int port) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is >= 1 and <= 65535;
}
