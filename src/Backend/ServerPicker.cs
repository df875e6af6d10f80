using Quillmar.BackendService.Store;

namespace Quillmar.BackendService;

/// <summary>Picks a live server for a scene: one with a free seat, in the region the player reaches fastest.</summary>
public static class ServerPicker
{
    /// <summary>Servers of the scene with room, best first: lowest latency to their region, then fewest players.</summary>
    public static IEnumerable<GameServerRecord> Rank(
        IEnumerable<GameServerRecord> servers, string scene, IReadOnlyDictionary<string, long> latencies)
    {
        return servers
            .Where(s => string.Equals(s.Name, scene, StringComparison.OrdinalIgnoreCase))
            .OrderBy(s => latencies.TryGetValue(s.Region, out long ms) ? ms : long.MaxValue)
            .ThenBy(s => s.ConnectedUsers)
            .ThenBy(s => s.Id, StringComparer.Ordinal);
    }

    /// <summary>Reserves a seat on the best server with room and gives the ticket placed there, or null.</summary>
    public static async Task<TicketRecord?> PlaceAsync(BackendContext backend, TicketRecord ticket, IReadOnlyDictionary<string, long> latencies)
    {
        long now = backend.NowMs;
        var live = await backend.Store.ListServersAsync(now - backend.Settings.ServerExpirySeconds * 1000L, null);
        foreach (var server in Rank(live, ticket.Scene, latencies))
        {
            if (await SeatAsync(backend, server, ticket.UserId) is not { } session) continue;
            return ticket with { Status = MatchStatus.Succeeded, ServerId = server.Id, PlayerSessionId = session.Id, Ip = server.Ip, Port = server.Port };
        }
        return null;
    }

    /// <summary>A new player session for the user on the server, or null when its seats are taken or reserved.</summary>
    public static async Task<PlayerSessionRecord?> SeatAsync(BackendContext backend, GameServerRecord server, string userId)
    {
        long now = backend.NowMs;
        int reserved = await backend.Store.CountReservedSessionsAsync(server.Id, now);
        if (server.ConnectedUsers + reserved >= backend.Settings.MaxPlayersPerServer) return null;
        var session = new PlayerSessionRecord("psess-" + SecretHasher.NewSecret(), userId, server.Id, now + backend.Settings.PlayerSessionSeconds * 1000L);
        await backend.Store.AddPlayerSessionAsync(session);
        return session;
    }
}
