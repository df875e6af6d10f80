namespace Platform.Content;

/// <summary>One bundle on its way into the cache.</summary>
internal abstract class BundleTransfer(string name, string destination, long expectedSize) : IDisposable
{
    public string Name { get; } = name;
    public string Destination { get; } = destination;
    public long ExpectedSize { get; } = expectedSize;
    protected string TempPath => Destination + ".part";

    public abstract long Transferred { get; }
    public abstract bool IsDone { get; }
    /// <summary>Why the transfer failed; null while running and on success.</summary>
    public abstract string? Error { get; }

    /// <summary>Moves up to budget bytes (main-thread copies) and lowers the budget by what it moved.</summary>
    public abstract void Pump(ref long budget);

    public abstract void Dispose();

    protected string? Finish(long actual)
    {
        if (actual != ExpectedSize)
        {
            TryDelete(TempPath);
            return $"Bundle '{Name}' is {actual} bytes but the catalog says {ExpectedSize}.";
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
