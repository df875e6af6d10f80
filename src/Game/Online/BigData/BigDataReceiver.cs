namespace Quillmar.Vehicles.Network;

/// <summary>Joins the chunks of one transfer in index order, whatever order they arrive in; hands the bytes on once every slot is filled.</summary>
/// <remarks>Chunks come from peers: each one is checked against the first before it takes a slot.</remarks>
public sealed class BigDataReceiver
{
    public delegate void ProcessDataHandler(byte[] data);

    private DataChunkMessage?[]? _chunks;
    private int _chunksReceived;
    private readonly ProcessDataHandler? _processDataHandler;
    private readonly string _source;
    private byte[]? combinedData;
    private bool _done;

    /// <param name="callback">Called once with the joined bytes.</param>
    /// <param name="source">Who sends the chunks, for the log.</param>
    public BigDataReceiver(ProcessDataHandler? callback, string source = "a peer")
    {
        _processDataHandler = callback;
        _source = source;
    }

    /// <summary>The joined bytes; none until every chunk has arrived.</summary>
    public byte[]? CombinedData => combinedData;

    public bool IsDone => _done;

    public void ReceiveChunk(DataChunkMessage chunk)
    {
        if (_done) return;
        if (Problem(chunk) is { } problem)
        {
            Log.Error($"Chunk from {_source} refused ({chunk}): {problem}.");
            return;
        }
        _chunks ??= new DataChunkMessage?[chunk.totalChunks];
        if (_chunks[chunk.chunkIndex] is not null)
        {
            Log.Warning($"Chunk {chunk.chunkIndex} already received. Ignoring.");
            return;
        }
        _chunks[chunk.chunkIndex] = chunk;
        _chunksReceived++;
        if (_chunksReceived != _chunks.Length) return;
        foreach (var slot in _chunks)
            if (slot is null) return;
        Join();
    }

    private string? Problem(in DataChunkMessage chunk)
    {
        if (chunk.chunkData is null) return "it carries no data";
        if (chunk.chunkData.Length > BigDataSender.CHUNK_SIZE) return $"more than {BigDataSender.CHUNK_SIZE} bytes";
        if (chunk.totalChunks == 0) return "a count of 0";
        if (chunk.totalChunks > BigDataSender.MaxChunks) return $"more than {BigDataSender.MaxChunks} chunks";
        if (_chunks is not null && chunk.totalChunks != _chunks.Length) return $"the transfer's first chunk gave a count of {_chunks.Length}";
        if (chunk.chunkIndex >= chunk.totalChunks) return "its index is not below the count";
        return null;
    }

    private void Join()
    {
        var chunks = _chunks!;
        int length = 0;
        foreach (var c in chunks) length += c!.Value.chunkData!.Length;
        var joined = new byte[length];
        int at = 0;
        foreach (var c in chunks)
        {
            var data = c!.Value.chunkData!;
            data.CopyTo(joined, at);
            at += data.Length;
        }
        combinedData = joined;
        _chunks = null;
        _done = true;
        _processDataHandler?.Invoke(joined);
    }
}
