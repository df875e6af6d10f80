/*
 * Supplies the secrets that sign tokens, key the hashes and identify game servers. Load takes each
 * one from the settings, then from the JSON file, and generates it only when both are empty.
 * WritePrivate then saves new values, so tokens signed before a restart still validate after it.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Quillmar.BackendService;

/// <summary>The service's three secrets: from the settings, else generated once into a 0600 file of the data folder.</summary>
public sealed class BackendKeys
{
    public const string FileName = "backend-keys.json";

    public required byte[] ServerKey { get; init; }
    public required byte[] TokenKey { get; init; }
    public required byte[] ServerCredential { get; init; }

    public static BackendKeys Load(BackendSettings settings, string dataFolder, ILogger logger)
    {
        var path = Path.Combine(dataFolder, FileName);
        // A file holding JSON null counts as empty, but malformed JSON throws, so existing keys
        // are not silently replaced.
        var stored = File.Exists(path) ? JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)) ?? [] : [];
        bool changed = false;
        string Pick(string configured, string name)
        {
            // A configured value wins over the stored one and is not copied into the file.
            if (configured.Length > 0) return configured;
            if (stored.TryGetValue(name, out var value) && value.Length > 0) return value;
            // The key is the UTF-8 bytes of this text, not the decoded bytes: 32 random bytes
            // become 44 characters, hence a 44-byte key.
            value = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
            stored[name] = value;
            changed = true;
            return value;
        }
        var keys = new BackendKeys
        {
            ServerKey = Encoding.UTF8.GetBytes(Pick(settings.ServerKey, "ServerKey")),
            TokenKey = Encoding.UTF8.GetBytes(Pick(settings.TokenKey, "TokenKey")),
            ServerCredential = Encoding.UTF8.GetBytes(Pick(settings.ServerCredential, "ServerCredential")),
        };
        if (changed)
        {
            WritePrivate(path, JsonSerializer.Serialize(stored));
            logger.LogInformation("Generated backend keys in {Path}.", path);
        }
        return keys;
    }

    private static void WritePrivate(string path, string text)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(path, options)) stream.Write(Encoding.UTF8.GetBytes(text));
        // UnixCreateMode applies only when the file is created, so this also narrows the mode of
        // one that already existed.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
}
