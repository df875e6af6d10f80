using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Core;

namespace Platform.Content;

/// <summary>The list of content the game can address: keys, labels, kinds, bundles and sizes, read from "catalog.json".</summary>
public sealed class ContentCatalog
{
    public const string FileName = "catalog.json";

    private readonly Dictionary<string, ContentEntry> _byKey = new(StringComparer.Ordinal);

    private ContentCatalog(string id, IReadOnlyList<ContentEntry> entries, string hash)
    {
        Id = id;
        Entries = entries;
        Hash = hash;
        foreach (var e in entries) _byKey[e.Key] = e;
    }

    /// <summary>The catalog's id; used as a key it addresses every entry of the catalog.</summary>
    public string Id { get; }
    public IReadOnlyList<ContentEntry> Entries { get; }
    /// <summary>SHA-256 of the catalog file, in hex; a changed remote catalog has another.</summary>
    public string Hash { get; }

    public ContentEntry? Find(string key) => _byKey.GetValueOrDefault(key);

    /// <summary>Entries whose key or label is keyOrLabel (every entry for the catalog's id), in catalog order.</summary>
    public List<ContentEntry> Match(string keyOrLabel)
    {
        var list = new List<ContentEntry>();
        foreach (var e in Entries)
            if (keyOrLabel == Id || e.Key == keyOrLabel || Array.IndexOf(e.Labels, keyOrLabel) >= 0) list.Add(e);
        return list;
    }

    public static string HashOf(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>Reads a catalog; a malformed one gives null and an error text naming its source.</summary>
    public static ContentCatalog? Parse(byte[] bytes, string source, out string? error)
    {
        error = null;
        CatalogFile? file;
        // Editors like to put a byte-order mark in front; the reader does not accept one.
        var json = bytes.AsSpan();
        if (json.StartsWith("\uFEFF"u8)) json = json[3..];
        try { file = JsonSerializer.Deserialize<CatalogFile>(json, Json.Options); }
        catch (JsonException e)
        {
            error = $"Content catalog '{source}' is not valid JSON ({e.Message}).";
            return null;
        }
        if (file is null || string.IsNullOrWhiteSpace(file.Id))
        {
            error = $"Content catalog '{source}' has no \"id\".";
            return null;
        }
        if (file.Entries is null)
        {
            error = $"Content catalog '{source}' has no \"entries\" list.";
            return null;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in file.Entries)
        {
            string? problem = null;
            if (e is null) problem = "an entry is null";
            else if (e.Key is null || e.Bundle is null || e.Hash is null || e.Scene is null || e.Sha256 is null || e.Labels is null || e.Dependencies is null
                     || Array.IndexOf(e.Labels, null) >= 0 || Array.IndexOf(e.Dependencies, null) >= 0)
                problem = $"entry '{e.Key}' has a null where a text or list belongs";
            else if (string.IsNullOrWhiteSpace(e.Key)) problem = "an entry has no key";
            else if (ContentKeys.LooksLikePath(e.Key)) problem = $"key '{e.Key}' is a path, not a key";
            else if (!seen.Add(e.Key)) problem = $"key '{e.Key}' appears twice";
            else if (e.HasBundle && !ContentKeys.IsSafeBundleName(e.Bundle)) problem = $"bundle '{e.Bundle}' of '{e.Key}' leaves the content folder";
            else if (e.Size < 0) problem = $"'{e.Key}' has a negative size";
            else if (e.Sha256.Length > 0 && !IsSha256Text(e.Sha256)) problem = $"'{e.Key}' has a \"sha256\" that is not 64 lower-case hex digits";
            else if (e.Kind == ContentKind.Scene && string.IsNullOrEmpty(e.Scene)) problem = $"scene entry '{e.Key}' names no scene";
            if (problem is not null)
            {
                error = $"Content catalog '{source}': {problem}.";
                return null;
            }
        }
        return new ContentCatalog(file.Id, file.Entries!, HashOf(bytes));
    }

    private static bool IsSha256Text(string text)
        => text.Length == 64 && text.AsSpan().IndexOfAnyExcept("0123456789abcdef") < 0;

    private sealed class CatalogFile
    {
        [JsonPropertyName("id")] public string Id { get; init; } = "";
        [JsonPropertyName("entries")] public ContentEntry?[]? Entries { get; init; } = [];
    }
}
