using System.Text.Json.Serialization;

namespace Platform.Content;

/// <summary>One piece of content the catalog names by key; also what a look-up returns as its location.</summary>
public sealed class ContentEntry
{
    [JsonPropertyName("key")] public string Key { get; init; } = "";
    [JsonPropertyName("kind")] public ContentKind Kind { get; init; }
    [JsonPropertyName("labels")] public string[] Labels { get; init; } = [];
    /// <summary>Bytes of the entry's bundle; 0 without one.</summary>
    [JsonPropertyName("size")] public long Size { get; init; }
    /// <summary>File of the remote location that holds the entry's bytes, relative to it; empty when the entry has none.</summary>
    [JsonPropertyName("bundle")] public string Bundle { get; init; } = "";
    /// <summary>A version text of the bundle; a changed value makes the cached copy stale.</summary>
    [JsonPropertyName("hash")] public string Hash { get; init; } = "";
    /// <summary>SHA-256 of the bundle's bytes in lower-case hex; when given, a cached or downloaded copy must match it.</summary>
    [JsonPropertyName("sha256")] public string Sha256 { get; init; } = "";
    /// <summary>For scene entries: the name of the scene in the build settings.</summary>
    [JsonPropertyName("scene")] public string Scene { get; init; } = "";
    /// <summary>Keys of the entries this one needs on the device too.</summary>
    [JsonPropertyName("dependencies")] public string[] Dependencies { get; init; } = [];

    [JsonIgnore] public bool HasBundle => Bundle.Length > 0;

    public override string ToString() => Key;
}
