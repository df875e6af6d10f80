/*
 * Checks file replacement, left-over clean-up, setting files aside and the test for regular files
 * on a real directory. Each test gets its own world, whose data directory holds the files and
 * which is disposed afterwards.
 */
using Platform.Testing;

namespace Platform.Tests.Core;

/// <summary>Whole-file replacement through fresh temporaries, the clean-up of their left-overs, and the plain-file check loaders use.</summary>
public sealed class AtomicFileTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private string At(string name) => Path.Combine(_world.DataDirectory, name);

    [Fact]
    public void AWriteReplacesTheFileAndLeavesNoTemporaryBehind()
    {
        File.WriteAllText(At("a.json"), "old");
        AtomicFile.WriteAllText(At("a.json"), "new é");
        // Compares bytes rather than text, so a byte order mark or an encoding other than UTF-8
        // would show.
        Assert.Equal("new é"u8.ToArray(), File.ReadAllBytes(At("a.json")));
        Assert.Equal(["a.json"], Directory.GetFiles(_world.DataDirectory).Select(f => Path.GetFileName(f)!).ToArray());
    }

    [Fact]
    public void OnlyTheTemporariesOfThatFileAreClearedAsLeftOvers()
    {
        // Only the first name has the full pattern: the file's name, sixteen lower-case hex
        // digits, then .tmp. The others have no middle part, a word in its place, another file's
        // name, or upper-case digits.
        string[] names = ["a.json.0123456789abcdef.tmp", "a.json.tmp", "a.json.backup.tmp", "b.json.0123456789abcdef.tmp", "a.json.0123456789ABCDEF.tmp"];
        foreach (var name in names) File.WriteAllText(At(name), "x");

        Assert.Equal(1, AtomicFile.DeleteOrphans(At("a.json")));

        // Both sides are sorted because a directory listing has no guaranteed order.
        Assert.Equal(names[1..].Order().ToArray(), Directory.GetFiles(_world.DataDirectory).Select(f => Path.GetFileName(f)!).Order().ToArray());
    }

    [Fact]
    public void TwoFilesSetAsideInOneSecondKeepDistinctNames()
    {
        File.WriteAllText(At("p.json"), "first");
        var one = AtomicFile.SetAside(At("p.json"));
        // The first call moved the file away, so the same path can be written and set aside again
        // at once.
        File.WriteAllText(At("p.json"), "second");
        var two = AtomicFile.SetAside(At("p.json"));

        Assert.NotEqual(one, two);
        Assert.Equal("first", File.ReadAllText(one));
        Assert.Equal("second", File.ReadAllText(two));
        Assert.False(File.Exists(At("p.json")));
    }

    [Fact]
    public void OnlyPlainFilesCountAsFilesToLoad()
    {
        File.WriteAllText(At("plain"), "x");
        File.CreateSymbolicLink(At("link"), At("plain"));
        Directory.CreateDirectory(At("folder"));

        Assert.True(FileKind.IsRegularFile(At("plain")));
        // A link is judged by what it points to.
        Assert.True(FileKind.IsRegularFile(At("link")));
        Assert.False(FileKind.IsRegularFile(At("folder")));
        Assert.False(FileKind.IsRegularFile(At("missing")));
        // The null device exists but is a character device, so existing is not enough to pass.
        if (!OperatingSystem.IsWindows()) Assert.False(FileKind.IsRegularFile("/dev/null"));
    }
}
