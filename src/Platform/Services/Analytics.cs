using System.Globalization;
using System.Text;
using System.Text.Json;
using Platform.Core;

namespace Platform.Services;

/// <summary>The analytics service: once collection has started, custom events go as JSON lines into the data folder (a documented singleton).</summary>
public static class Analytics
{
    public const string FileName = "analytics.jsonl";
    /// <summary>The file that a full one is moved to; one such older file is kept.</summary>
    public const string RotatedFileName = "analytics.1.jsonl";
    /// <summary>Past this size the file is rotated before the next event.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    // The file whose end has been checked for a half-written line since it was last opened.
    private static string? s_checkedPath;

    static Analytics() => EngineLoop.AddResetHook(() =>
    {
        IsCollecting = false;
        s_checkedPath = null;
    });

    public static bool IsCollecting { get; private set; }

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>Allows collection; events recorded before it are dropped, as the player has not agreed yet.</summary>
    public static void StartDataCollection() => IsCollecting = true;

    public static void StopDataCollection() => IsCollecting = false;

    /// <summary>Appends one line for the event, or drops it while collection has not started.</summary>
    public static void RecordEvent(CustomEvent e)
    {
        if (!IsCollecting) return;
        byte[] line;
        try { line = Format(e); }
        catch (Exception ex) when (ex is JsonException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Analytics event '{e.Name}' was not recorded: {ex.Message}");
            return;
        }
        var path = FilePath;
        try
        {
            using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            if (s_checkedPath != path)
            {
                DropPartialLastLine(file);
                s_checkedPath = path;
            }
            if (file.Length > 0 && file.Length + line.Length > MaxFileBytes)
            {
                file.Dispose();
                File.Move(path, Path.Combine(Path.GetDirectoryName(path)!, RotatedFileName), overwrite: true);
                using var fresh = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
                WriteLine(fresh, line);
                return;
            }
            file.Seek(0, SeekOrigin.End);
            WriteLine(file, line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The line may be half on the disk (a full disk): look at the end again before the next one.
            s_checkedPath = null;
            Log.Error($"Analytics file '{path}' could not be written ({ex.Message}); event '{e.Name}' lost.");
        }
    }

    // The whole line, newline included, in one write.
    private static void WriteLine(FileStream file, byte[] line)
    {
        file.Write(line);
        file.Flush();
    }

    /// <summary>Cuts the file back to its last newline, so a line an earlier run left half-written is dropped, not glued to.</summary>
    private static void DropPartialLastLine(FileStream file)
    {
        long length = file.Length;
        if (length == 0) return;
        var buffer = new byte[4096];
        long end = length;
        while (end > 0)
        {
            int n = (int)Math.Min(buffer.Length, end);
            file.Seek(end - n, SeekOrigin.Begin);
            file.ReadExactly(buffer, 0, n);
            int at = Array.LastIndexOf(buffer, (byte)'\n', n - 1, n);
            if (at >= 0)
            {
                long keep = end - n + at + 1;
                if (keep < length) Truncate(file, keep, length);
                return;
            }
            end -= n;
        }
        Truncate(file, 0, length);
    }

    private static void Truncate(FileStream file, long keep, long length)
    {
        file.SetLength(keep);
        Log.Warning($"Analytics file '{file.Name}' ended in a half-written line; its last {length - keep} bytes were dropped.");
    }

    private static byte[] Format(CustomEvent e)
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
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
