using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Core;

namespace Platform.Preferences;

/// <summary>The app's stored preferences: texts, floats and ints in one JSON file in the data folder, written atomically.</summary>
public static class PlayerPreferences
{
    public const string FileName = "preferences.json";

    private static Dictionary<string, JsonNode>? s_values;
    private static string? s_loadedFrom;
    private static bool s_damagedFileOnDisk;
    // True while memory holds something the file does not; Save skips the disk otherwise.
    private static bool s_unsaved;
    // Reused between saves: the file is small and written often (after every stored change).
    private static readonly ArrayBufferWriter<byte> s_buffer = new(4096);
    private static readonly List<string> s_sortedKeys = new();

    static PlayerPreferences() => EngineLoop.AddResetHook(Forget);

    /// <summary>Drops the in-memory copy; the next read loads the file again (as a restart does).</summary>
    public static void Forget()
    {
        s_values = null;
        s_loadedFrom = null;
        s_damagedFileOnDisk = false;
        s_unsaved = false;
    }

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    private static Dictionary<string, JsonNode> Values
    {
        get
        {
            var path = FilePath;
            if (s_values is not null && s_loadedFrom == path) return s_values;
            s_values = Load(path);
            s_loadedFrom = path;
            return s_values;
        }
    }

    private static Dictionary<string, JsonNode> Load(string path)
    {
        s_damagedFileOnDisk = false;
        s_unsaved = false;
        var values = new Dictionary<string, JsonNode>(StringComparer.Ordinal);
        if (!File.Exists(path)) return values;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                       ?? throw new JsonException("the top level is not an object");
            foreach (var (key, node) in root)
            {
                if (node is JsonValue v && (v.TryGetValue<string>(out _) || v.TryGetValue<double>(out _)))
                    values[key] = node.DeepClone();
                else
                    Log.Error($"Preferences file '{path}': entry '{key}' is neither a text nor a number; ignored.");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Keep the damaged file until there is something valid to write over it.
            s_damagedFileOnDisk = true;
            Log.Error($"Preferences file '{path}' could not be read ({e.Message}); starting with empty preferences.");
            values.Clear();
        }
        return values;
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static string GetString(string key, string defaultValue = "")
        => Values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue<string>(out var s) ? s : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f)
        => Values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue<double>(out var d) ? (float)d : defaultValue;

    public static int GetInt(string key, int defaultValue = 0)
        => Values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue<double>(out var d) ? (int)d : defaultValue;

    public static void SetString(string key, string value)
    {
        // Storing the text that is already there leaves nothing for the next save to write.
        if (Values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue<string>(out var s) && s == value) return;
        Store(key, JsonValue.Create(value));
    }

    public static void SetFloat(string key, float value) => Store(key, JsonValue.Create((double)value));
    public static void SetInt(string key, int value) => Store(key, JsonValue.Create((double)value));

    private static void Store(string key, JsonNode node)
    {
        Values[key] = node;
        s_unsaved = true;
    }

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key)) s_unsaved = true;
    }

    public static void DeleteAll()
    {
        var values = Values;
        if (values.Count == 0 && !s_damagedFileOnDisk) return;
        values.Clear();
        s_unsaved = true;
    }

    public static IReadOnlyCollection<string> Keys => Values.Keys;

    /// <summary>Writes every value to disk when something changed: a temp file first, then a rename, so a failed write never loses the old file.</summary>
    public static bool Save()
    {
        var path = FilePath;
        var values = Values;
        if (!s_unsaved) return true;
        var tmp = path + ".tmp";
        try
        {
            WriteSorted(values);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
                stream.Write(s_buffer.WrittenSpan);
            if (s_damagedFileOnDisk && File.Exists(path))
            {
                var backup = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
                File.Move(path, backup, overwrite: true);
                Log.Warning($"The unreadable preferences file was kept as '{backup}'.");
            }
            File.Move(tmp, path, overwrite: true);
            s_damagedFileOnDisk = false;
            s_unsaved = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be written to '{path}': {e.Message}");
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    // Keys in ordinal order so that the file reads the same after every save.
    private static void WriteSorted(Dictionary<string, JsonNode> values)
    {
        s_sortedKeys.Clear();
        foreach (var key in values.Keys) s_sortedKeys.Add(key);
        s_sortedKeys.Sort(StringComparer.Ordinal);
        s_buffer.ResetWrittenCount();
        using var writer = new Utf8JsonWriter(s_buffer, Json.WriterOptions);
        writer.WriteStartObject();
        foreach (var key in s_sortedKeys)
        {
            writer.WritePropertyName(key);
            values[key].WriteTo(writer, Json.Options);
        }
        writer.WriteEndObject();
        writer.Flush();
    }
}
