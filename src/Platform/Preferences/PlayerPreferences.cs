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
        AtomicFile.DeleteOrphans(path);
        var values = new Dictionary<string, JsonNode>(StringComparer.Ordinal);
        if (!File.Exists(path)) return values;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                // Two entries with one key: which one was meant is unknowable, so the file counts as damaged.
                if (values.ContainsKey(entry.Name)) throw new JsonException($"the key '{entry.Name}' appears twice");
                var value = entry.Value;
                if (value.ValueKind == JsonValueKind.String)
                    values[entry.Name] = JsonValue.Create(value.GetString()!);
                else if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var d) && double.IsFinite(d))
                    values[entry.Name] = JsonValue.Create(d);
                else
                    Log.Error($"Preferences file '{path}': entry '{entry.Name}' is neither a text nor a number; ignored.");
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

    /// <summary>The stored number as a float; one too large for a float reads as defaultValue, with a warning.</summary>
    public static float GetFloat(string key, float defaultValue = 0f)
    {
        if (!TryGetNumber(key, out var d)) return defaultValue;
        float f = (float)d;
        if (float.IsFinite(f)) return f;
        Log.Warning($"Preference '{key}' holds {d.ToString(CultureInfo.InvariantCulture)}, which does not fit a float; using {defaultValue.ToString(CultureInfo.InvariantCulture)}.");
        return defaultValue;
    }

    /// <summary>The stored number as an int (a fraction is cut off); one outside the int range reads as defaultValue, with a warning.</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        if (!TryGetNumber(key, out var d)) return defaultValue;
        double whole = Math.Truncate(d);
        if (whole >= int.MinValue && whole <= int.MaxValue) return (int)whole;
        Log.Warning($"Preference '{key}' holds {d.ToString(CultureInfo.InvariantCulture)}, which does not fit an int; using {defaultValue.ToString(CultureInfo.InvariantCulture)}.");
        return defaultValue;
    }

    private static bool TryGetNumber(string key, out double value)
    {
        value = 0;
        return Values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out value);
    }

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
        try
        {
            WriteSorted(values);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var stream = AtomicFile.CreateTemporary(path, out var tmp);
            try
            {
                stream.Write(s_buffer.WrittenSpan);
            }
            catch
            {
                stream.Dispose();
                File.Delete(tmp);
                throw;
            }
            if (s_damagedFileOnDisk && File.Exists(path))
            {
                var backup = AtomicFile.SetAside(path);
                Log.Warning($"The unreadable preferences file was kept as '{backup}'.");
            }
            AtomicFile.Commit(stream, tmp, path);
            s_damagedFileOnDisk = false;
            s_unsaved = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be written to '{path}': {e.Message}");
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
