/*
 * Gives players a seat on a live game server through tickets, offered in two reply formats:
 * matchmaking and placement. Both start in NewTicketAsync, which tries to seat the player at once
 * and stores the ticket as placed or queued. No background job works the queue: a queued ticket
 * moves on when its owner asks for its status, as CurrentAsync then tries ServerPicker again or
 * times the ticket out. The ticket's kind keeps the two flows apart, so each status call must pass
 * the kind its request call used.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillmar.BackendService.Store;

namespace Quillmar.BackendService;

/// <summary>Matchmaking tickets, session placement, the player count and the regions list.</summary>
public static class MatchmakingEndpoints
{
    public sealed class MatchRequest
    {
        /// <summary>
        /// Kept as a raw element because clients send an object, an empty array or nothing; a
        /// dictionary type would make the empty array fail as invalid JSON before TryReadLatencies
        /// could accept it.
        /// </summary>
        [JsonPropertyName("latencyInMs")] public JsonElement LatencyInMs { get; set; }
        [JsonPropertyName("sceneName")] public string? SceneName { get; set; }
    }

    public sealed class PlacementStatusRequest
    {
        [JsonPropertyName("placementId")] public string? PlacementId { get; set; }
    }

    public static void Map(WebApplication app)
    {
        app.MapGet("/regions", (BackendContext backend) => Results.Json(backend.Settings.Regions));
        app.MapPost("/request-matchmaking", RequestMatchmakingAsync);
        app.MapGet("/get-match-status", MatchStatusAsync);
        app.MapPost("/gamelift/session", RequestPlacementAsync);
        app.MapPost("/gamelift/status", PlacementStatusAsync);
        app.MapGet("/get-player-count", PlayerCountAsync);
    }

    private static async Task<IResult> RequestMatchmakingAsync(HttpRequest request, BackendContext backend)
    {
        var user = backend.User(request);
        if (user is null) return ApiErrors.Unauthorized();
        var (ticket, error) = await NewTicketAsync(request, backend, user, "match");
        if (error is not null) return error;
        // Dictionary keys are written as spelled here, while the web defaults would turn the
        // property names of a class into camel case.
        return Results.Json(new Dictionary<string, object?>
        {
            ["TicketId"] = ticket!.Id, ["ConfigurationName"] = "default", ["Status"] = StatusName(ticket.Status),
            ["StartTime"] = DateTimeOffset.FromUnixTimeMilliseconds(ticket.CreatedMs),
        });
    }

    private static async Task<IResult> MatchStatusAsync(HttpRequest request, BackendContext backend, string? ticketId)
    {
        var user = backend.User(request);
        if (user is null) return ApiErrors.Unauthorized();
        if (!RequestBodies.IsId(ticketId)) return ApiErrors.BadRequest("ticketId is missing or malformed");
        var ticket = await CurrentAsync(backend, ticketId!, user, "match");
        if (ticket is null) return ApiErrors.NotYetThere();
        // The address and session go out only with a succeeded ticket; a queued or timed-out one
        // has port 0 and nulls, so clients must read the status first.
        bool placed = ticket.Status == MatchStatus.Succeeded;
        return Results.Json(new Dictionary<string, object?>
        {
            ["MatchmakingStatus"] = ticket.Status, ["Port"] = placed ? ticket.Port : 0, ["IpAddress"] = placed ? ticket.Ip : null,
            ["DnsName"] = placed ? ticket.Ip : null, ["PlayerSessionId"] = placed ? ticket.PlayerSessionId : null,
        });
    }

    private static async Task<IResult> RequestPlacementAsync(HttpRequest request, BackendContext backend)
    {
        var user = backend.User(request);
        if (user is null) return ApiErrors.Unauthorized();
        var (ticket, error) = await NewTicketAsync(request, backend, user, "placement");
        if (error is not null) return error;
        return Results.Json(new Dictionary<string, object?>
        {
            ["placementId"] = ticket!.Id, ["selectedRegion"] = "", ["initialStatus"] = PlacementStatusName(ticket.Status),
        });
    }

    private static async Task<IResult> PlacementStatusAsync(HttpRequest request, BackendContext backend)
    {
        var user = backend.User(request);
        if (user is null) return ApiErrors.Unauthorized();
        var (body, error) = await RequestBodies.ReadAsync<PlacementStatusRequest>(request);
        if (error is not null) return error;
        if (!RequestBodies.IsId(body!.PlacementId)) return ApiErrors.BadRequest("placementId is missing or malformed");
        var ticket = await CurrentAsync(backend, body.PlacementId!, user, "placement");
        if (ticket is null) return ApiErrors.NotYetThere();
        bool placed = ticket.Status == MatchStatus.Succeeded;
        return Results.Json(new Dictionary<string, object?>
        {
            ["placementId"] = ticket.Id,
            ["status"] = PlacementStatusName(ticket.Status),
            ["gameSession"] = placed ? new Dictionary<string, object?>
            {
                ["GameSessionId"] = ticket.ServerId, ["Name"] = ticket.Scene, ["IpAddress"] = ticket.Ip, ["DnsName"] = ticket.Ip,
                ["Port"] = ticket.Port, ["MaximumPlayerSessionCount"] = backend.Settings.MaxPlayersPerServer, ["Status"] = 0,
            } : null,
            ["playerSessionId"] = placed ? ticket.PlayerSessionId : null,
            ["startTime"] = DateTimeOffset.FromUnixTimeMilliseconds(ticket.CreatedMs),
        });
    }

    private static async Task<IResult> PlayerCountAsync(HttpRequest request, BackendContext backend, string? gameMode)
    {
        if (backend.User(request) is null) return ApiErrors.Unauthorized();
        if (!RequestBodies.IsName(gameMode)) return ApiErrors.BadRequest("gameMode is missing or malformed");
        var live = await backend.Store.ListServersAsync(backend.NowMs - backend.Settings.ServerExpirySeconds * 1000L, null);
        // A game mode is matched against the server's name, ignoring case, as Rank does for
        // scenes. Two live servers with 3 and 5 users give 2 sessions and 8 players; no match
        // gives zeros, not an error. Reserved seats are not counted.
        var sessions = live.Where(s => string.Equals(s.Name, gameMode, StringComparison.OrdinalIgnoreCase)).ToList();
        return Results.Json(new Dictionary<string, object?>
        {
            ["gameMode"] = gameMode, ["gameSessionCount"] = sessions.Count, ["playerCount"] = sessions.Sum(s => s.ConnectedUsers),
        });
    }

    /// <summary>
    /// Gives either a stored ticket or an error, never both, so callers may use the ticket once
    /// error is null.
    /// </summary>
    private static async Task<(TicketRecord? ticket, IResult? error)> NewTicketAsync(HttpRequest request, BackendContext backend, string user, string kind)
    {
        var (body, error) = await RequestBodies.ReadAsync<MatchRequest>(request);
        if (error is not null) return (null, error);
        if (!RequestBodies.IsName(body!.SceneName)) return (null, ApiErrors.BadRequest("sceneName is missing or malformed"));
        if (!TryReadLatencies(body.LatencyInMs, out var latencies)) return (null, ApiErrors.BadRequest("latencyInMs must map up to 32 names to 0..60000 ms"));
        // 16 random bytes make 32 hex digits, which pass the IsId check of the status calls. The
        // latencies are stored with the ticket so that later attempts rank regions by the same
        // figures.
        var ticket = new TicketRecord(Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)), user, kind,
            body.SceneName!, JsonSerializer.Serialize(latencies), backend.NowMs, MatchStatus.Queued, null, null, null, 0);
        // PlaceAsync gives null when no server has room, and the queued ticket is kept. Storing
        // comes after the attempt, so one write holds the outcome and an immediate placement needs
        // no update.
        ticket = await ServerPicker.PlaceAsync(backend, ticket, latencies) ?? ticket;
        await backend.Store.AddTicketAsync(ticket);
        return (ticket, null);
    }

    /// <summary>The caller's ticket, placed now when a seat has come free, or timed out when it waited too long.</summary>
    private static async Task<TicketRecord?> CurrentAsync(BackendContext backend, string id, string user, string kind)
    {
        var ticket = await backend.Store.GetTicketAsync(id);
        // Another player's ticket is as absent as one never made.
        if (ticket is null || ticket.UserId != user || ticket.Kind != kind) return null;
        // Succeeded and timed-out tickets are final. Without this return, each further poll of a
        // placed ticket would reserve another seat.
        if (ticket.Status != MatchStatus.Queued) return ticket;
        var latencies = JsonSerializer.Deserialize<Dictionary<string, long>>(ticket.LatencyJson) ?? [];
        var placed = await ServerPicker.PlaceAsync(backend, ticket, latencies);
        // Checked only after placement failed, so a late poll still wins a free seat. With the
        // default 60 s, a ticket aged exactly 60,000 ms stays queued and one aged 60,001 ms times
        // out.
        if (placed is null && backend.NowMs - ticket.CreatedMs > backend.Settings.MatchmakingTimeoutSeconds * 1000L)
            placed = ticket with { Status = MatchStatus.TimedOut };
        if (placed is null) return ticket;
        // Stored before it is returned, or the next poll would find the ticket queued and start
        // over.
        await backend.Store.UpdateTicketAsync(placed);
        return placed;
    }

    /// <summary>An object of name to whole milliseconds; an array (the placement sends an empty one) means none measured.</summary>
    internal static bool TryReadLatencies(JsonElement element, out Dictionary<string, long> latencies)
    {
        latencies = [];
        // Undefined is what the property holds when the body leaves it out. No latencies is valid:
        // Rank then treats all regions alike and goes by player count.
        if (element.ValueKind is JsonValueKind.Undefined or JsonValueKind.Null) return true;
        if (element.ValueKind == JsonValueKind.Array) return element.GetArrayLength() == 0;
        if (element.ValueKind != JsonValueKind.Object) return false;
        foreach (var property in element.EnumerateObject())
        {
            // Tested before adding, so 32 entries pass and a 33rd fails the whole map. On false
            // the map may be partly filled and must not be used.
            if (latencies.Count >= 32 || !RequestBodies.IsName(property.Name)) return false;
            // The kind is tested first because TryGetInt64 throws on anything but a number. 60000
            // passes; 60001, -1 and 12.5 do not.
            if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt64(out long ms) || ms < 0 || ms > 60000) return false;
            // JSON may repeat a name; the indexer lets the last value win where Add would throw.
            latencies[property.Name] = ms;
        }
        return true;
    }

    private static string StatusName(int status) => status switch
    {
        MatchStatus.Succeeded => "COMPLETED", MatchStatus.TimedOut => "TIMED_OUT", _ => "QUEUED",
    };

    /// <summary>
    /// The same states as StatusName in the placement flow's words; a number that is neither
    /// succeeded nor timed out reads as pending.
    /// </summary>
    private static string PlacementStatusName(int status) => status switch
    {
        MatchStatus.Succeeded => "FULFILLED", MatchStatus.TimedOut => "TIMED_OUT", _ => "PENDING",
    };
}
