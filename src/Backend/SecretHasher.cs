using System.Security.Cryptography;
using System.Text;

namespace Quillmar.BackendService;

/// <summary>Keyed hashes of random secrets: 32 random bytes need no slow password hash, only a key the database lacks.</summary>
public sealed class SecretHasher(byte[] key)
{
    public static string NewSecret() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public string Hash(string secret) => Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(secret)));

    /// <summary>Compares in constant time, so the answer's timing tells nothing about the stored hash.</summary>
    public bool Matches(string secret, string storedHash) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Hash(secret)), Encoding.ASCII.GetBytes(storedHash));

    public static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
