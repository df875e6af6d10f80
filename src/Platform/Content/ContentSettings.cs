namespace Platform.Content;

/// <summary>Where content comes from and where it is kept on the device.</summary>
public sealed class ContentSettings
{
    /// <summary>The folder the build copies the game's content into.</summary>
    public static string BuiltInRemoteFolder => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>A folder path or an http(s) base address holding "catalog.json" and the bundles.</summary>
    public string RemoteLocation { get; set; } = BuiltInRemoteFolder;

    /// <summary>Cache folder; null for "content" under the app's temporary cache folder.</summary>
    public string? CacheFolder { get; set; }

    /// <summary>Bytes copied into the cache per frame at most, so a large download never stalls a frame.</summary>
    public long BytesPerFrame { get; set; } = 8L * 1024 * 1024;

    /// <summary>The cache folder in use.</summary>
    public string ResolvedCacheFolder => CacheFolder ?? Path.Combine(Core.Application.TemporaryCachePath, "content");

    public bool RemoteIsHttp =>
        RemoteLocation.StartsWith("http://", StringComparison.OrdinalIgnoreCase) ||
        RemoteLocation.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
}
