namespace Platform.Content;

/// <summary>The remote location content comes from: a folder or an HTTP base address.</summary>
internal abstract class ContentSource
{
    public abstract string Location { get; }

    /// <summary>Reads a small file (the catalog) whole.</summary>
    public abstract Task<byte[]> ReadAllAsync(string name);

    /// <summary>Starts copying a bundle into the cache; the copy lands at destination only when complete.</summary>
    public abstract BundleTransfer BeginTransfer(string name, string destination, long expectedSize, string expectedSha256);

    public static ContentSource For(ContentSettings settings)
        => settings.RemoteIsHttp ? new HttpContentSource(settings.RemoteLocation) : new FolderContentSource(settings.RemoteLocation);
}
