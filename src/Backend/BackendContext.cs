using Quillmar.BackendService.Store;

namespace Quillmar.BackendService;

/// <summary>What every endpoint needs: the store, the keys' users, the settings and the clock.</summary>
public sealed class BackendContext(IBackendStore store, BackendSettings settings, BackendKeys keys, TimeProvider time)
{
    public IBackendStore Store { get; } = store;
    public BackendSettings Settings { get; } = settings;
    public SecretHasher Hasher { get; } = new(keys.ServerKey);
    public AccessTokens Tokens { get; } = new(keys.TokenKey);
    public TimeProvider Time { get; } = time;
    private readonly SecretHasher _credentialCheck = new(keys.TokenKey);
    private readonly string _credentialHash = new SecretHasher(keys.TokenKey).Hash(System.Text.Encoding.UTF8.GetString(keys.ServerCredential));

    public long NowMs => Time.GetUtcNow().ToUnixTimeMilliseconds();
    public long NowSeconds => Time.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>The user of the request's bearer token, or null.</summary>
    public string? User(HttpRequest request)
    {
        var token = Bearer(request);
        return token is null ? null : Tokens.Validate(token, NowSeconds);
    }

    /// <summary>Whether the request carries the game servers' credential as its bearer.</summary>
    public bool IsGameServer(HttpRequest request)
    {
        var token = Bearer(request);
        return token is not null && _credentialCheck.Matches(token, _credentialHash);
    }

    private static string? Bearer(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        return header.StartsWith(prefix, StringComparison.Ordinal) && header.Length > prefix.Length ? header[prefix.Length..] : null;
    }
}
