using System.Text.Json;
using Platform.Core;

namespace Platform.Services.Localization;

/// <summary>
/// One table of localised strings in one language, read from "&lt;folder&gt;/&lt;table&gt;/&lt;language&gt;.json":
/// {"entries": {"name": "text"}, "comments": {"name": "note for translators"}}. A missing or damaged file gives an
/// empty table and one logged error.
/// </summary>
public sealed class StringTable
{
    private static readonly Dictionary<(string, string), StringTable> s_cache = new();

    private readonly Dictionary<string, string> _entries;
    private readonly Dictionary<string, string> _comments;

    public StringTable(string name, string language, Dictionary<string, string>? entries = null, Dictionary<string, string>? comments = null)
    {
        Name = name;
        Language = language;
        _entries = entries ?? new Dictionary<string, string>(StringComparer.Ordinal);
        _comments = comments ?? new Dictionary<string, string>(StringComparer.Ordinal);
    }

    public string Name { get; }

    public string Language { get; }

    public int Count => _entries.Count;

    /// <summary>The table in the current language, read once and kept.</summary>
    public static StringTable Load(string name) => Load(name, LocalizationSettings.Language);

    public static StringTable Load(string name, string language)
    {
        if (s_cache.TryGetValue((name, language), out var cached)) return cached;
        var table = Read(name, language, Path.Combine(LocalizationSettings.Folder, name, language + ".json"));
        s_cache[(name, language)] = table;
        return table;
    }

    internal static void ClearCache() => s_cache.Clear();

    /// <summary>The localised text and the translators' comment (null when none) of an entry.</summary>
    public bool TryGetEntry(string entry, out string text, out string? comment)
    {
        comment = _comments.GetValueOrDefault(entry);
        if (_entries.TryGetValue(entry, out var found))
        {
            text = found;
            return true;
        }
        text = "";
        return false;
    }

    /// <summary>Reads a table file; bad input leaves the table empty with one error.</summary>
    public static StringTable Read(string name, string language, string path)
    {
        try
        {
            var file = JsonSerializer.Deserialize<TableFile>(File.ReadAllText(path));
            return new StringTable(name, language,
                new Dictionary<string, string>(file?.entries ?? new(), StringComparer.Ordinal),
                new Dictionary<string, string>(file?.comments ?? new(), StringComparer.Ordinal));
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Error($"String table '{name}' ({language}) could not be read from '{path}': {e.Message}");
            return new StringTable(name, language);
        }
    }

    private sealed class TableFile
    {
        public Dictionary<string, string>? entries { get; set; }
        public Dictionary<string, string>? comments { get; set; }
    }
}
