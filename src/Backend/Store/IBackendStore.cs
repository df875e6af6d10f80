namespace Quillmar.BackendService.Store;

/// <summary>Everything the service keeps: guests, refresh tokens, game servers, tickets and player sessions.</summary>
/// <remarks>Times are Unix milliseconds; hashes are lower-case hex. Every operation is one statement, so two
/// service instances on one PostgreSQL database never see half an update.</remarks>
public interface IBackendStore : IDisposable
{
    /// <summary>Creates the tables when they are missing.</summary>
    Task InitializeAsync();

    /// <summary>Creates a guest with its first refresh token, in one transaction.</summary>
    Task CreateGuestAsync(string userId, string secretHash, long nowMs, string refreshHash, long refreshExpiresMs);
    Task<string?> GetGuestSecretHashAsync(string userId);

    Task AddRefreshTokenAsync(string tokenHash, string userId, long expiresMs);
    /// <summary>Removes the token and gives its user when it was still valid: a token buys one refresh only.</summary>
    Task<string?> TakeRefreshTokenAsync(string tokenHash, long nowMs);
    Task RevokeRefreshTokensAsync(string userId);

    Task UpsertServerAsync(GameServerRecord server);
    /// <summary>Servers heard from at or after aliveSinceMs, of the given version when one is given.</summary>
    Task<IReadOnlyList<GameServerRecord>> ListServersAsync(long aliveSinceMs, string? version);

    Task AddTicketAsync(TicketRecord ticket);
    Task<TicketRecord?> GetTicketAsync(string ticketId);
    Task UpdateTicketAsync(TicketRecord ticket);

    Task AddPlayerSessionAsync(PlayerSessionRecord session);
    /// <summary>Marks the session used and gives its user, when it is unused, unexpired and bound to serverId.</summary>
    Task<string?> TakePlayerSessionAsync(string playerSessionId, string serverId, long nowMs);
    /// <summary>Sessions handed out for the server that are neither used nor expired: seats already promised.</summary>
    Task<int> CountReservedSessionsAsync(string serverId, long nowMs);
}
