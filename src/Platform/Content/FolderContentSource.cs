/*
 * Reads files from a local folder, either whole into memory or as a copy that advances only while
 * Pump is called. Each Pump spends the caller's byte budget, and both streams stay open between
 * calls until the source ends, an I/O error occurs or Dispose abandons the copy. Each of these
 * endings closes the streams and sets _done, after which Pump does nothing.
 */
namespace Platform.Content;

/// <summary>Content in a local folder (the game's built-in content, or a test's).</summary>
internal sealed class FolderContentSource(string folder) : ContentSource
{
    public override string Location => folder;

    public override Task<byte[]> ReadAllAsync(string name)
    {
        // A failed read comes back as a faulted task, so the caller meets it on await, as with a
        // truly asynchronous source.
        try { return Task.FromResult(File.ReadAllBytes(Path.Combine(folder, name))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Task.FromException<byte[]>(e); }
    }

    public override BundleTransfer BeginTransfer(string name, string destination, long expectedSize, string expectedSha256)
        => new FolderTransfer(Path.Combine(folder, name), name, destination, expectedSize, expectedSha256);

    // Copies on the main thread within the frame's byte budget, so progress is the same on every run.
    private sealed class FolderTransfer(string source, string name, string destination, long expectedSize, string expectedSha256)
        : BundleTransfer(name, destination, expectedSize, expectedSha256)
    {
        private readonly byte[] _buffer = new byte[64 * 1024];
        private FileStream? _in, _out;
        private long _transferred;
        private bool _done;
        private string? _error;

        public override long Transferred => _transferred;
        public override bool IsDone => _done;
        public override string? Error => _error;

        public override void Pump(ref long budget)
        {
            if (_done) return;
            try
            {
                // The files open on the first Pump, so a missing source shows up in Error and is
                // not thrown by BeginTransfer.
                if (_in is null)
                {
                    _in = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read);
                    _out = CreateTemp();
                }
                while (budget > 0)
                {
                    // The minimum is at most 65536, so the cast to int cannot overflow. A budget
                    // of 100000 asks for 65536 bytes, then for the 34464 left if that read was
                    // full.
                    int n = _in.Read(_buffer, 0, (int)Math.Min(_buffer.Length, budget));
                    // Only a read of 0 marks the end, so a copy whose last byte uses up the budget
                    // finishes in a later Pump.
                    if (n == 0)
                    {
                        Seal(_out!);
                        Close();
                        _error = Finish(_transferred);
                        _done = true;
                        return;
                    }
                    _out!.Write(_buffer, 0, n);
                    _transferred += n;
                    budget -= n;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Close();
                // Close comes first, since an open handle can block the delete.
                TryDelete(TempPath);
                _error = $"Bundle '{Name}' could not be copied from '{source}': {e.Message}";
                _done = true;
            }
        }

        private void Close()
        {
            _in?.Dispose();
            _out?.Dispose();
            _in = null;
            _out = null;
        }

        public override void Dispose()
        {
            if (_done) return;
            Close();
            TryDelete(TempPath);
            _done = true;
        }
    }
}
