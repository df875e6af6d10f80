/*
 * Fetches content by HTTP GET, either whole into memory or streamed to a temp file by a worker
 * task that starts when the transfer is constructed. The worker's result is the error text, or
 * null on success, and IsDone and Error are read straight from that task. The byte counter is the
 * progress shared between threads, so it is accessed through Interlocked. Dispose only signals
 * cancellation, and the worker does its own cleanup.
 */
namespace Platform.Content;

/// <summary>Content served over HTTP under a base address.</summary>
internal sealed class HttpContentSource : ContentSource
{
    private static readonly HttpClient s_client = new() { Timeout = TimeSpan.FromSeconds(60) };
    private readonly Uri _base;

    public HttpContentSource(string baseAddress)
    {
        // Without the trailing slash, Uri would replace the last path segment: "content" plus
        // "a.bin" would give "a.bin" instead of "content/a.bin".
        _base = new Uri(baseAddress.EndsWith('/') ? baseAddress : baseAddress + "/");
    }

    public override string Location => _base.ToString();

    /// <summary>
    /// Escapes each segment separately so the slashes stay separators: "a b/c#1" becomes
    /// "a%20b/c%231".
    /// </summary>
    private Uri UriOf(string name) => new(_base, string.Join('/', name.Split('/').Select(Uri.EscapeDataString)));

    public override Task<byte[]> ReadAllAsync(string name) => s_client.GetByteArrayAsync(UriOf(name));

    public override BundleTransfer BeginTransfer(string name, string destination, long expectedSize, string expectedSha256)
        => new HttpTransfer(UriOf(name), name, destination, expectedSize, expectedSha256);

    // Streams on a worker; the main thread only reads the counters.
    private sealed class HttpTransfer : BundleTransfer
    {
        private readonly CancellationTokenSource _cancel = new();
        private readonly Task<string?> _task;
        private long _transferred;

        public HttpTransfer(Uri uri, string name, string destination, long expectedSize, string expectedSha256) : base(name, destination, expectedSize, expectedSha256)
            => _task = Task.Run(() => Copy(uri));

        public override long Transferred => Interlocked.Read(ref _transferred);
        public override bool IsDone => _task.IsCompleted;
        /// <summary>
        /// Result cannot block here because the task has completed. Copy returns expected failures
        /// as text, so the general message covers only exceptions its filter lets through.
        /// </summary>
        public override string? Error => !_task.IsCompleted ? null : _task.IsCompletedSuccessfully ? _task.Result : $"Bundle '{Name}' download failed.";

        /// <summary>
        /// The worker sets its own pace, so the budget is left unspent.
        /// </summary>
        public override void Pump(ref long budget) { }

        private async Task<string?> Copy(Uri uri)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Destination)!);
                // Returns once the headers are in, so the body is streamed and not buffered whole
                // in memory. The client's timeout covers only this step, while the token also
                // covers the reads and writes below.
                using var response = await s_client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, _cancel.Token);
                if (!response.IsSuccessStatusCode) return $"Bundle '{Name}' download from {uri} failed: HTTP {(int)response.StatusCode}.";
                await using (var input = await response.Content.ReadAsStreamAsync(_cancel.Token))
                await using (var output = CreateTemp())
                {
                    var buffer = new byte[64 * 1024];
                    int n;
                    while ((n = await input.ReadAsync(buffer, _cancel.Token)) > 0)
                    {
                        await output.WriteAsync(buffer.AsMemory(0, n), _cancel.Token);
                        Interlocked.Add(ref _transferred, n);
                    }
                    Seal(output);
                }
                // Runs after the inner block has disposed both streams, so the temp file is no
                // longer held open by this method.
                return Finish(Interlocked.Read(ref _transferred));
            }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or UnauthorizedAccessException)
            {
                // Cancellation lands here too, so an abandoned download removes its temp file.
                TryDelete(TempPath);
                return $"Bundle '{Name}' download from {uri} failed: {e.Message}";
            }
        }

        public override void Dispose()
        {
            // Does not wait for the worker, so the temp file may still exist for a moment after
            // this returns.
            if (!_task.IsCompleted) _cancel.Cancel();
        }
    }
}
