using System.Globalization;
using System.Text;
using System.Text.Json;
using Platform.Core;

namespace Platform.Services;

/// <summary>The analytics service: once collection has started, custom events go as JSON lines into the data folder (a documented singleton).</summary>
public static class Analytics
{
    public const string FileName = "analytics.jsonl";

    static Analytics() => EngineLoop.AddResetHook(() => IsCollecting = false);

    public static bool IsCollecting { get; private set; }

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>Allows collection; events recorded before it are dropped, as the player has not agreed yet.</summary>
    public static void StartDataCollection() => IsCollecting = true;

    public static void StopDataCollection() => IsCollecting = false;

    /// <summary>Appends one line for the event, or drops it while collection has not started.</summary>
    public static void RecordEvent(CustomEvent e)
    {
        if (!IsCollecting) return;
        string line;
        try { line = Format(e); }
        catch (Exception ex) when (ex is JsonException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Analytics event '{e.Name}' was not recorded: {ex.Message}");
            return;
        }
        try { File.AppendAllText(FilePath, line + "\n", Encoding.UTF8); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Analytics file '{FilePath}' could not be written ({ex.Message}); event '{e.Name}' lost.");
        }
    }

    private static string Format(CustomEvent e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, Json.WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("environment", GameServices.EnvironmentName);
            w.WriteString("name", e.Name);
            w.WriteStartObject("parameters");
            foreach (var (key, value) in e.Parameters)
            {
                w.WritePropertyName(key);
                switch (value)
                {
                    case string s: w.WriteStringValue(s); break;
                    case bool b: w.WriteBooleanValue(b); break;
                    case float f: w.WriteRawValue(Json.FormatFloat(f)); break;
                    case double d: w.WriteRawValue(Json.FormatDouble(d)); break;
                    case int i: w.WriteNumberValue(i); break;
                    case long l: w.WriteNumberValue(l); break;
                    default: throw new ArgumentException($"parameter '{key}' has the unsupported type {value?.GetType().Name ?? "null"}");
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
