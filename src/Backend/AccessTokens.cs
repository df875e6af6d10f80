using System.Security.Cryptography;
using System.Text;

namespace Quillmar.BackendService;

/// <summary>Signed bearer tokens "userId.expiry.signature": the service checks them without a database look-up.</summary>
public sealed class AccessTokens(byte[] key)
{
    public string Issue(string userId, long expiresUnixSeconds)
    {
        var payload = $"{userId}.{expiresUnixSeconds}";
        return $"{payload}.{Sign(payload)}";
    }

    /// <summary>The user of a genuine, unexpired token; null for anything else.</summary>
    public string? Validate(string token, long nowUnixSeconds)
    {
        int last = token.LastIndexOf('.');
        if (last <= 0) return null;
        var payload = token[..last];
        var expected = Encoding.ASCII.GetBytes(Sign(payload));
        if (!CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(token[(last + 1)..]))) return null;
        int dot = payload.LastIndexOf('.');
        if (dot <= 0 || !long.TryParse(payload[(dot + 1)..], out long expires) || expires <= nowUnixSeconds) return null;
        return payload[..dot];
    }

    private string Sign(string payload) => SecretHasher.Base64Url(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(payload)));
}
