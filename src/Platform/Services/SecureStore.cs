using System.Text.Json;
using Platform.Core;

namespace Platform.Services;

/// <summary>
/// Small secrets (the guest credentials) in one file of the data folder that only this user can read (0600).
/// A damaged file reads as empty, with one error in the log; the next write replaces it.
/// </summary>
public static class SecureStore
{
    public const string FileName = "secure-store.json";

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    public static string Get(string key) => Read().GetValueOrDefault(key, "");

    public static void Set(string key, string value)
    {
        var entries = Read();
        entries[key] = value;
        Write(entries);
    }

    public static void Delete(string key)
    {
        var entries = Read();
        if (entries.Remove(key)) Write(entries);
    }

    private static Dictionary<string, string> Read()
    {
        var path = FilePath;
        if (!File.Exists(path)) return [];
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)) ?? [];
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"The secure store {path} could not be read and counts as empty: {e.Message}");
            return [];
        }
    }

    private static void Write(Dictionary<string, string> entries)
    {
        var path = FilePath;
        var bytes = JsonSerializer.SerializeToUtf8Bytes(entries);
        using (var temporary = AtomicFile.CreateTemporary(path, out var temporaryPath))
        {
            // Private before the secret is written, so it is never readable by others, not even for a moment.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temporaryPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            temporary.Write(bytes);
            AtomicFile.Commit(temporary, temporaryPath, path);
        }
    }
}
