using Platform.Core;

namespace Platform.Content;

/// <summary>
/// One bundle on its way into the cache: copied into a fresh temporary beside its place, flushed, checked against
/// the catalog's size (and SHA-256, when given), and only then renamed into place.
/// </summary>
internal abstract class BundleTransfer(string name, string destination, long expectedSize, string expectedSha256) : IDisposable
{
    public string Name { get; } = name;
    public string Destination { get; } = destination;
    public long ExpectedSize { get; } = expectedSize;
    public string ExpectedSha256 { get; } = expectedSha256;
    protected string TempPath { get; } = AtomicFile.TemporaryPathFor(destination);

    public abstract long Transferred { get; }
    public abstract bool IsDone { get; }
    /// <summary>Why the transfer failed; null while running and on success.</summary>
    public abstract string? Error { get; }

    /// <summary>Moves up to budget bytes (main-thread copies) and lowers the budget by what it moved.</summary>
    public abstract void Pump(ref long budget);

    public abstract void Dispose();

    /// <summary>The temporary, created new: an existing file or a planted link at its name is never opened.</summary>
    protected FileStream CreateTemp()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Destination)!);
        return new FileStream(TempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
    }

    /// <summary>Flushes the temporary to the disk and closes it.</summary>
    protected static void Seal(FileStream output)
    {
        output.Flush(flushToDisk: true);
        output.Dispose();
    }

    protected string? Finish(long actual)
    {
        if (actual != ExpectedSize)
        {
            TryDelete(TempPath);
            return $"Bundle '{Name}' is {actual} bytes but the catalog says {ExpectedSize}.";
        }
        if (ExpectedSha256.Length > 0)
        {
            string sha;
            using (var read = new FileStream(TempPath, FileMode.Open, FileAccess.Read, FileShare.Read))
                sha = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(read));
            if (sha != ExpectedSha256)
            {
                TryDelete(TempPath);
                return $"Bundle '{Name}' has the SHA-256 {sha} but the catalog says {ExpectedSha256}.";
            }
        }
        File.Move(TempPath, Destination, overwrite: true);
        return null;
    }

    protected static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
