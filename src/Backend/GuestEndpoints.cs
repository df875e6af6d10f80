/*
 * Turns a guest's secret or refresh token into a new pair of tokens, with the store holding keyed
 * hashes of both instead of their text. A login without credentials creates the guest; one with
 * them checks the secret against its stored hash. Refresh and revoke start by taking the presented
 * token out of the store, which both identifies the caller and uses the token up. Login and
 * refresh build their reply in Issue, and the new refresh token's hash is stored before that reply
 * goes out.
 */
using System.Text.Json.Serialization;

namespace Quillmar.BackendService;

/// <summary>Guest identities and their tokens: login, token refresh and revocation. Secrets travel only in bodies.</summary>
public static class GuestEndpoints
{
    public sealed class LoginRequest
    {
        [JsonPropertyName("user_id")] public string? UserId { get; set; }
        [JsonPropertyName("guest_secret")] public string? GuestSecret { get; set; }
    }

    public sealed class RefreshRequest
    {
        [JsonPropertyName("refresh_token")] public string? RefreshToken { get; set; }
    }

    public sealed class LoginReply
    {
        [JsonPropertyName("guest_secret")] public string GuestSecret { get; set; } = "";
        [JsonPropertyName("user_id")] public string UserId { get; set; } = "";
        [JsonPropertyName("auth_token")] public string AuthToken { get; set; } = "";
        [JsonPropertyName("refresh_token")] public string RefreshToken { get; set; } = "";
        [JsonPropertyName("auth_token_expires_in")] public int AuthTokenExpiresIn { get; set; }
        [JsonPropertyName("refresh_token_expires_in")] public int RefreshTokenExpiresIn { get; set; }
    }

    public static void Map(WebApplication app)
    {
        app.MapPost("/login-as-guest", LoginAsync);
        app.MapPost("/refresh-access-token", RefreshAsync);
        app.MapPost("/revoke-refresh-token", RevokeAsync);
    }

    private static async Task<IResult> LoginAsync(HttpRequest request, BackendContext backend)
    {
        var (body, error) = await RequestBodies.ReadAsync<LoginRequest>(request);
        if (error is not null) return error;
        bool hasUser = !string.IsNullOrEmpty(body!.UserId), hasSecret = !string.IsNullOrEmpty(body.GuestSecret);
        // An empty string counts as absent, so {} creates a new guest, while one field without the
        // other gets a 400 instead of silently making a second account.
        if (hasUser != hasSecret) return ApiErrors.BadRequest("user_id and guest_secret go together");
        if (!hasUser)
        {
            var userId = Guid.NewGuid().ToString("N");
            var secret = SecretHasher.NewSecret();
            // Issue is called directly, not through IssueAsync, because CreateGuestAsync writes
            // the guest and its first refresh token in one transaction; two writes could leave a
            // guest without a token.
            var created = Issue(backend, userId, secret, out var refreshHash, out long refreshExpires);
            await backend.Store.CreateGuestAsync(userId, backend.Hasher.Hash(secret), backend.NowMs, refreshHash, refreshExpires);
            return Results.Json(created);
        }
        // Secrets from NewSecret are 43 characters, so 128 only stops oversized text before it is
        // hashed. A malformed id, an unknown user and a wrong secret share one answer.
        if (!RequestBodies.IsId(body.UserId) || body.GuestSecret!.Length > 128) return ApiErrors.Unauthorized();
        var stored = await backend.Store.GetGuestSecretHashAsync(body.UserId!);
        if (stored is null || !backend.Hasher.Matches(body.GuestSecret, stored)) return ApiErrors.Unauthorized();
        return Results.Json(await IssueAsync(backend, body.UserId!, body.GuestSecret));
    }

    private static async Task<IResult> RefreshAsync(HttpRequest request, BackendContext backend)
    {
        var (body, error) = await RequestBodies.ReadAsync<RefreshRequest>(request);
        if (error is not null) return error;
        if (string.IsNullOrEmpty(body!.RefreshToken) || body.RefreshToken.Length > 128) return ApiErrors.BadRequest("refresh_token is required");
        // The same token gives the same hash under one key, so the store can look it up by hash.
        // The token is spent from here on: repeating the request with it gets Unauthorized.
        var userId = await backend.Store.TakeRefreshTokenAsync(backend.Hasher.Hash(body.RefreshToken), backend.NowMs);
        if (userId is null) return ApiErrors.Unauthorized();
        // The guest secret is not sent again: the client keeps the one from its login.
        return Results.Json(await IssueAsync(backend, userId, ""));
    }

    private static async Task<IResult> RevokeAsync(HttpRequest request, BackendContext backend)
    {
        var (body, error) = await RequestBodies.ReadAsync<RefreshRequest>(request);
        if (error is not null) return error;
        if (string.IsNullOrEmpty(body!.RefreshToken) || body.RefreshToken.Length > 128) return ApiErrors.BadRequest("refresh_token is required");
        var userId = await backend.Store.TakeRefreshTokenAsync(backend.Hasher.Hash(body.RefreshToken), backend.NowMs);
        if (userId is null) return ApiErrors.Unauthorized();
        // The take above removed one token and gave its user; this drops the user's remaining
        // ones, so other devices must log in again once their access tokens run out.
        await backend.Store.RevokeRefreshTokensAsync(userId);
        return Results.NoContent();
    }

    private static async Task<LoginReply> IssueAsync(BackendContext backend, string userId, string guestSecret)
    {
        var reply = Issue(backend, userId, guestSecret, out var refreshHash, out long refreshExpires);
        await backend.Store.AddRefreshTokenAsync(refreshHash, userId, refreshExpires);
        return reply;
    }

    /// <summary>A fresh token pair for the user; the caller stores the refresh token's hash.</summary>
    private static LoginReply Issue(BackendContext backend, string userId, string guestSecret, out string refreshHash, out long refreshExpiresMs)
    {
        var settings = backend.Settings;
        var refresh = SecretHasher.NewSecret();
        refreshHash = backend.Hasher.Hash(refresh);
        // 1000L makes the product a long: the default 2,592,000 seconds become 2,592,000,000 ms,
        // beyond int's 2,147,483,647. The access token's expiry below is counted in seconds.
        refreshExpiresMs = backend.NowMs + settings.RefreshTokenSeconds * 1000L;
        return new LoginReply
        {
            GuestSecret = guestSecret,
            UserId = userId,
            AuthToken = backend.Tokens.Issue(userId, backend.NowSeconds + settings.AccessTokenSeconds),
            RefreshToken = refresh,
            AuthTokenExpiresIn = settings.AccessTokenSeconds,
            RefreshTokenExpiresIn = settings.RefreshTokenSeconds,
        };
    }
}
