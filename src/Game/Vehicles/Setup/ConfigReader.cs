using System.Globalization;

namespace Quillmar.Vehicles;

/// <summary>
/// Reads a folder of car-data text files: key-value files ("key = value ; comment", keys without regard to
/// letter case, the first matching line of a file wins, sections ignored) and two-column "|" look-up tables.
/// Decimals and vectors use a point as decimal separator whatever the device's settings; whole numbers
/// are read in the device's number format.
/// </summary>
public sealed class ConfigReader
{
    private readonly string _folderPath;

    public ConfigReader(string folderPath)
    {
        _folderPath = folderPath ?? "";
    }

    public string FolderPath => _folderPath;

    /// <summary>The raw value of a key, or null (logged) when the file or key is missing.</summary>
    public string? Read(string fileName, string variableName) => Find(fileName, variableName, out _, out _);

    /// <summary>
    /// The typed value of a key (int, float or Vector3); the type's default when the key or file is missing.
    /// A whole number or decimal that does not parse throws a <see cref="CarDataFormatException"/> naming file and line.
    /// </summary>
    public T Read<T>(string fileName, string variableName)
    {
        var text = Find(fileName, variableName, out string path, out int line);
        if (text is null) return default!;
        object? value = typeof(T).Name switch
        {
            "Int32" => ParseInt(text, path, line, variableName),
            "Single" => ParseFloat(text, path, line, variableName),
            "Vector3" => TryParseVector(text, out var v) ? v : Unsupported("Vector3", path, line),
            _ => Unsupported(typeof(T).Name, path, line),
        };
        return value is T t ? t : default!;
    }

    /// <summary>A 3-vector that must be exactly three decimals; a malformed text throws, naming file and line.</summary>
    public Vector3 ReadVectorStrict(string fileName, string variableName)
    {
        var text = Find(fileName, variableName, out string path, out int line);
        if (text is null) return default;
        if (TryParseVector(text, out var v)) return v;
        throw new CarDataFormatException(path, line, $"'{variableName}' = '{text}' is not three decimals x,y,z");
    }

    /// <summary>The pairs of a look-up table in file order, or null (logged) when the file is missing or unreadable.</summary>
    public LutPoint[]? ReadLut(string fileName)
    {
        string path = Path.Combine(_folderPath, fileName);
        if (!File.Exists(path))
        {
            Log.Error("LUT file not found: " + path);
            return null;
        }
        if (!FileKind.IsRegularFile(path))
        {
            Log.Error("LUT file is not a plain file: " + path);
            return null;
        }
        try
        {
            var points = new List<LutPoint>();
            int number = 0;
            foreach (var raw in File.ReadLines(path))
            {
                number++;
                var line = raw.Trim();
                if (line.Length == 0 || line[0] == ';') continue;
                var parts = line.Split('|');
                if (parts.Length != 2)
                {
                    Log.Warning($"Unexpected format in LUT file: {line} ({path}:{number})");
                    continue;
                }
                if (!int.TryParse(parts[0].Trim(), NumberStyles.Integer, CultureInfo.CurrentCulture, out int x) ||
                    !int.TryParse(parts[1].Trim(), NumberStyles.Integer, CultureInfo.CurrentCulture, out int y))
                {
                    Log.Warning($"Invalid line in LUT file: {line} ({path}:{number})");
                    continue;
                }
                points.Add(new LutPoint(x, y));
            }
            return points.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Error reading LUT file: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Finds a key: its value text, the file's path and the 1-based line it stands on.
    /// </summary>
    internal string? Find(string fileName, string variableName, out string path, out int lineNumber)
    {
        path = Path.Combine(_folderPath, fileName);
        lineNumber = 0;
        if (!File.Exists(path))
        {
            Log.Error("File not found: " + path);
            return null;
        }
        if (!FileKind.IsRegularFile(path))
        {
            Log.Error("Not a plain file: " + path);
            return null;
        }
        try
        {
            int number = 0;
            foreach (var raw in File.ReadLines(path))
            {
                number++;
                if (!TrySplit(raw, out var key, out var value)) continue;
                if (!string.Equals(key, variableName, StringComparison.OrdinalIgnoreCase)) continue;
                lineNumber = number;
                return value;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Error reading file: " + e.Message);
            return null;
        }
        Log.Warning("Variable '" + variableName + "' not found in file: " + path);
        return null;
    }

    /// <summary>One key-value line: skips blanks, ";" comments and lines without "="; the value ends at the first ";".</summary>
    internal static bool TrySplit(string line, out string key, out string value)
    {
        key = value = "";
        var trimmed = line.TrimStart();
        if (trimmed.Length == 0 || trimmed[0] == ';') return false;
        int eq = trimmed.IndexOf('=');
        if (eq < 0) return false;
        key = trimmed[..eq].Trim();
        var rest = trimmed[(eq + 1)..];
        int comment = rest.IndexOf(';');
        value = (comment >= 0 ? rest[..comment] : rest).Trim();
        return true;
    }

    internal static int ParseInt(string text, string path, int line, string key)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out int v)) return v;
        throw new CarDataFormatException(path, line, $"'{key}' = '{text}' is not a whole number");
    }

    internal static float ParseFloat(string text, string path, int line, string key)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)) return v;
        throw new CarDataFormatException(path, line, $"'{key}' = '{text}' is not a decimal");
    }

    internal static bool TryParseVector(string text, out Vector3 v)
    {
        v = default;
        var parts = text.Split(',');
        if (parts.Length != 3) return false;
        Span<float> c = stackalloc float[3];
        for (int i = 0; i < 3; i++)
            if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out c[i]) || !float.IsFinite(c[i])) return false;
        v = new Vector3(c[0], c[1], c[2]);
        return true;
    }

    private static object? Unsupported(string typeName, string path, int line)
    {
        Log.Warning($"Unsupported type: {typeName} ({path}:{line})");
        return null;
    }
}
