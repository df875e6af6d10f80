/*
 * The shipped catalog is parsed from the built-in remote folder, and every entry that has a bundle
 * is compared with the bundle file beside it, first by byte count and then by hash.
 */
using Platform.Content;

namespace Game.Tests.Content;

/// <summary>The catalog the game ships states each bundle's real size and SHA-256, so a changed bundle needs a changed catalog.</summary>
public sealed class ShippedCatalogTests
{
    [Fact]
    public void EveryShippedBundleHasTheSizeAndSha256TheCatalogStates()
    {
        var folder = ContentSettings.BuiltInRemoteFolder;
        var path = Path.Combine(folder, ContentCatalog.FileName);
        var catalog = ContentCatalog.Parse(File.ReadAllBytes(path), path, out var error);
        // Passing the parser's error as the message makes a broken catalog explain itself.
        Assert.True(catalog is not null, error);

        var bundles = catalog!.Entries.Where(e => e.HasBundle).ToList();
        // Without this check a catalog with no bundles would pass, since the loop would have
        // nothing to compare.
        Assert.NotEmpty(bundles);
        foreach (var entry in bundles)
        {
            var bytes = File.ReadAllBytes(Path.Combine(folder, entry.Bundle));
            Assert.True(entry.Size == bytes.Length, $"'{entry.Key}': the catalog says {entry.Size} bytes, the file has {bytes.Length}.");
            Assert.True(entry.Sha256 == ContentCatalog.HashOf(bytes),
                $"'{entry.Key}': the catalog's \"sha256\" is '{entry.Sha256}', the file's is {ContentCatalog.HashOf(bytes)}; update src/Game/Content/catalog.json.");
        }
    }
}
