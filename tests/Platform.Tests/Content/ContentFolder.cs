/*
 * Builds the files a content test needs and points the static ContentSystem.Settings at them. A
 * test joins Entry strings into a Catalog, writes matching bundles, then runs the content system
 * against the remote folder. Writing a catalog or bundle again overwrites the old one, which is
 * how tests ship a new build.
 */
using System.Text;
using Platform.Content;

namespace Platform.Tests.Content;

/// <summary>A remote content folder and a cache folder inside a test world's data folder.</summary>
internal sealed class ContentFolder
{
    /// <summary>
    /// Creates the remote folder only, so a test that plants files in the cache must create that
    /// folder first.
    /// </summary>
    public ContentFolder(string root, long bytesPerFrame = 1024 * 1024)
    {
        Remote = Path.Combine(root, "remote");
        Cache = Path.Combine(root, "cache");
        Directory.CreateDirectory(Remote);
        ContentSystem.Settings = new ContentSettings { RemoteLocation = Remote, CacheFolder = Cache, BytesPerFrame = bytesPerFrame };
    }

    public string Remote { get; }
    public string Cache { get; }

    public string CachedBundle(string name) => Path.Combine(Cache, "bundles", name);

    /// <summary>Writes a bundle of the given size with a recognisable byte pattern.</summary>
    public void Bundle(string name, long size, byte seed = 1)
    {
        var path = Path.Combine(Remote, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var bytes = new byte[size];
        // The cast keeps the low eight bits, so seed 1 gives 1, 8, 15 and so on. Another seed
        // changes every byte at the same size.
        for (long i = 0; i < size; i++) bytes[i] = (byte)(seed + i * 7);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>The SHA-256 of a remote bundle, as the catalog states it.</summary>
    public string Sha256Of(string name) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(Path.Combine(Remote, name))));

    /// <summary>
    /// Encoding.UTF8 puts a byte order mark at the start of the file, so the catalog reader has to
    /// accept one.
    /// </summary>
    public void Catalog(string id, params string[] entries)
        => File.WriteAllText(Path.Combine(Remote, ContentCatalog.FileName),
            $"{{\"id\":\"{id}\",\"entries\":[{string.Join(',', entries)}]}}", Encoding.UTF8);

    /// <summary>
    /// Values go in unescaped, so they must not hold quotes or backslashes. An empty sha256 leaves
    /// that property out, while other empty values are written as empty strings.
    /// </summary>
    public static string Entry(string key, string kind, string bundle = "", long size = 0, string hash = "", string scene = "",
        string[]? labels = null, string[]? dependencies = null, string sha256 = "")
    {
        static string List(string[]? items) => "[" + string.Join(',', (items ?? []).Select(i => $"\"{i}\"")) + "]";
        return $"{{\"key\":\"{key}\",\"kind\":\"{kind}\",\"bundle\":\"{bundle}\",\"size\":{size},\"hash\":\"{hash}\"," +
               $"\"scene\":\"{scene}\",\"labels\":{List(labels)},\"dependencies\":{List(dependencies)}" +
               (sha256.Length > 0 ? $",\"sha256\":\"{sha256}\"}}" : "}");
    }
}
