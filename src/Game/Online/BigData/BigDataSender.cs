namespace Quillmar.Vehicles.Network;

/// <summary>Sends a block of bytes as numbered chunks of <see cref="CHUNK_SIZE"/>, one every <see cref="ChunkInterval"/>.</summary>
public sealed class BigDataSender
{
    public const int CHUNK_SIZE = 32768;
    /// <summary>Most chunks one transfer may have (4 MiB): well inside what the 8-bit index and count describe, so they never wrap.</summary>
    public const int MaxChunks = 128;
    public const int MaxBytes = MaxChunks * CHUNK_SIZE;
    public static readonly TimeSpan ChunkInterval = TimeSpan.FromMilliseconds(100);

    public delegate void DataSendHandler(DataChunkMessage chunk);

    internal readonly byte[] bigData;
    private readonly DataSendHandler? _sender;

    public BigDataSender(byte[] data, DataSendHandler? callback)
    {
        bigData = data ?? [];
        _sender = callback;
    }

    /// <summary>The number of chunks the data travels in; more than <see cref="MaxChunks"/> is refused by every receiver.</summary>
    public static int ChunkCount(int length) => (length + CHUNK_SIZE - 1) / CHUNK_SIZE;

    /// <summary>The data's chunks in order, each a fresh copy; none for empty data or data above <see cref="MaxBytes"/>.</summary>
    public static IEnumerable<DataChunkMessage> Chunks(byte[] data)
    {
        int count = ChunkCount(data.Length);
        if (count > MaxChunks) yield break;
        for (int i = 0; i < count; i++)
        {
            int start = i * CHUNK_SIZE;
            yield return new DataChunkMessage((byte)i, (byte)count, data.AsSpan(start, Math.Min(CHUNK_SIZE, data.Length - start)).ToArray());
        }
    }

    /// <summary>Sends every chunk, pausing after each. Nobody awaits it: errors are logged here and end the sending; cancelling ends it quietly.</summary>
    public async Task SendDataAsync(CancellationToken cancel = default)
    {
        if (bigData.Length > MaxBytes)
        {
            Log.Error($"{bigData.Length} bytes are more than one transfer carries ({MaxChunks} chunks of {CHUNK_SIZE}); nothing is sent.");
            return;
        }
        int sent = 0;
        try
        {
            foreach (var chunk in Chunks(bigData))
            {
                cancel.ThrowIfCancellationRequested();
                _sender?.Invoke(chunk);
                sent++;
                await Task.Delay(ChunkInterval, cancel);
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested) { }
        catch (Exception e)
        {
            Log.Error($"Sending {bigData.Length} bytes stopped after {sent} of {ChunkCount(bigData.Length)} chunks: {e.Message}");
        }
    }
}
