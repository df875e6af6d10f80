/*
 * Keeps the list of live game servers and controls who may enter them. A heartbeat writes a
 * server's record under the id ServerId makes from its address and port, and the record counts as
 * live until ServerExpirySeconds pass without another. A player joins by naming a listed server
 * and receives a player session; the game server then presents that session here, which uses it up
 * and yields the user id. Join and check must build the same server id as the heartbeat, or
 * nothing matches.
 */
using System.Globalization;
using System.Net;
using System.Text.Json.Serialization;
using Quillmar.BackendService.Store;

namespace Quillmar.BackendService;

/// <summary>
/// Game servers' side: heartbeats, the server list by version, and confirming a player session; and a player's seat on
/// one listed server, since a server that checks player sessions admits nobody who only knows its address.
/// </summary>
public static class ServerEndpoints
{
    /// <summary>
    /// The port travels as text here and in the server list; a JSON number in server_port fails to
    /// deserialize and gets a 400. A missing connected_users reads as 0.
    /// </summary>
    public sealed class Heartbeat
    {
        [JsonPropertyName("server_ip")] public string? ServerIp { get; set; }
        [JsonPropertyName("server_port")] public string? ServerPort { get; set; }
        [JsonPropertyName("connected_users")] public int ConnectedUsers { get; set; }
        [JsonPropertyName("server_region")] public string? ServerRegion { get; set; }
        [JsonPropertyName("server_name")] public string? ServerName { get; set; }
        [JsonPropertyName("server_version")] public string? ServerVersion { get; set; }
    }

    /// <summary>
    /// Read by both the session check and the join; the join ignores player_session_id, since it is
    /// what creates one.
    /// </summary>
    public sealed class SessionCheck
    {
        [JsonPropertyName("player_session_id")] public string? PlayerSessionId { get; set; }
        [JsonPropertyName("server_ip")] public string? ServerIp { get; set; }
        [JsonPropertyName("server_port")] public string? ServerPort { get; set; }
    }

    public static void Map(WebApplication app)
    {
        app.MapPost("/multiplayer/heartbeat", HeartbeatAsync);
        app.MapGet("/multiplayer/servers", ServersAsync);
        app.MapPost("/multiplayer/player-session", AcceptPlayerSessionAsync);
        app.MapPost("/multiplayer/join", JoinServerAsync);
    }

    private static async Task<IResult> HeartbeatAsync(HttpRequest request, BackendContext backend)
    {
        if (!backend.IsGameServer(request)) return ApiErrors.Unauthorized();
        var (body, error) = await RequestBodies.ReadAsync<Heartbeat>(request);
        if (error is not null) return error;
        if (!IsHost(body!.ServerIp)) return ApiErrors.BadRequest("server_ip must be an address or host name");
        if (!TryParsePort(body.ServerPort, out int port)) return ApiErrors.BadRequest("server_port must be 1..65535 as text");
        if (body.ConnectedUsers is < 0 or > 10000) return ApiErrors.BadRequest("connected_users must be 0..10000");
        // The version's limit of 32 is the one ServersAsync applies to its query, so a version
        // accepted here can also be asked for.
        if (!RequestBodies.IsName(body.ServerName) || !RequestBodies.IsName(body.ServerRegion) || !RequestBodies.IsName(body.ServerVersion, 32))
            return ApiErrors.BadRequest("server_name, server_region and server_version are required");
        // Repeated heartbeats from one address and port replace a single record. The time is this
        // service's clock, so a game server's wrong clock can't shorten or extend its listing.
        await backend.Store.UpsertServerAsync(new GameServerRecord(ServerId(body.ServerIp!, port), body.ServerIp!, port, body.ServerName!,
            body.ServerRegion!, body.ServerVersion!, body.ConnectedUsers, backend.NowMs));
        return Results.NoContent();
    }

    private static async Task<IResult> ServersAsync(BackendContext backend, [Microsoft.AspNetCore.Mvc.FromQuery(Name = "server_version")] string? version)
    {
        if (!RequestBodies.IsName(version, 32)) return ApiErrors.BadRequest("server_version is missing or malformed");
        // With the default 65 s, a server last heard from exactly 65,000 ms ago is still listed; a
        // millisecond later it is not.
        var live = await backend.Store.ListServersAsync(backend.NowMs - backend.Settings.ServerExpirySeconds * 1000L, version);
        return Results.Json(live.Select(s => new Dictionary<string, object>
        {
            ["server_name"] = s.Name, ["server_region"] = s.Region, ["connected_users"] = s.ConnectedUsers,
            ["server_ip"] = s.Ip, ["server_port"] = s.Port.ToString(CultureInfo.InvariantCulture), ["ping"] = -1,
        }));
    }

    private static async Task<IResult> AcceptPlayerSessionAsync(HttpRequest request, BackendContext backend)
    {
        if (!backend.IsGameServer(request)) return ApiErrors.Unauthorized();
        var (body, error) = await RequestBodies.ReadAsync<SessionCheck>(request);
        if (error is not null) return error;
        if (!IsHost(body!.ServerIp) || !TryParsePort(body.ServerPort, out int port)) return ApiErrors.BadRequest("server_ip and server_port are required");
        // A missing or malformed session id skips the store and gets the same 403 as one that is
        // used, expired or bound to another server. An issued id, "psess-" plus 43 characters, is
        // 49 long and fits IsId's limit of 64.
        var user = RequestBodies.IsId(body.PlayerSessionId)
            ? await backend.Store.TakePlayerSessionAsync(body.PlayerSessionId!, ServerId(body.ServerIp!, port), backend.NowMs)
            : null;
        if (user is null) return ApiErrors.Error(StatusCodes.Status403Forbidden, "player session refused");
        return Results.Json(new Dictionary<string, string> { ["user_id"] = user });
    }

    /// <summary>A guest's player session on the listed server it names; 404 when it is not listed, 409 when it is full.</summary>
    private static async Task<IResult> JoinServerAsync(HttpRequest request, BackendContext backend)
    {
        var user = backend.User(request);
        if (user is null) return ApiErrors.Unauthorized();
        var (body, error) = await RequestBodies.ReadAsync<SessionCheck>(request);
        if (error is not null) return error;
        if (!IsHost(body!.ServerIp) || !TryParsePort(body.ServerPort, out int port)) return ApiErrors.BadRequest("server_ip and server_port are required");
        string id = ServerId(body.ServerIp!, port);
        // The null version lists servers of every version, as the caller has already chosen one by
        // address.
        var live = await backend.Store.ListServersAsync(backend.NowMs - backend.Settings.ServerExpirySeconds * 1000L, null);
        var server = live.FirstOrDefault(s => s.Id == id);
        if (server is null) return ApiErrors.Error(StatusCodes.Status404NotFound, "server not listed");
        // Reserved seats count as taken: with 16 allowed, 14 connected and 1 reserved leave room,
        // 14 and 2 do not. An unused session frees its seat when PlayerSessionSeconds run out.
        var session = await ServerPicker.SeatAsync(backend, server, user);
        if (session is null) return ApiErrors.Error(StatusCodes.Status409Conflict, "server full");
        return Results.Json(new Dictionary<string, string> { ["player_session_id"] = session.Id });
    }

    /// <summary>
    /// Lower case makes host names match however they are typed: "Play.Local" and 7777 give
    /// "play.local:7777".
    /// </summary>
    internal static string ServerId(string ip, int port) => ip.ToLowerInvariant() + ":" + port.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// NumberStyles.None takes digits only, so "+80" and " 80" fail. On false, port may still hold
    /// an out-of-range number such as 70000 and must not be used.
    /// </summary>
    internal static bool TryParsePort(string? text, out int port) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is >= 1 and <= 65535;

    /// <summary>
    /// Both tests are needed: CheckHostName reports IP literals as IPv4 or IPv6, not Dns. A name
    /// with a port, such as "host:7777", is refused, since the port has its own field.
    /// </summary>
    internal static bool IsHost(string? text) =>
        !string.IsNullOrEmpty(text) && text.Length <= 253 && (IPAddress.TryParse(text, out _) || Uri.CheckHostName(text) == UriHostNameType.Dns);
}
