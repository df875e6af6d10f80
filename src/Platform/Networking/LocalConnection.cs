/*
 * Passes batches in memory: Transmit queues a copy on Other, and that half's owner drains it with
 * TryTake.
 */
namespace Platform.Networking;

/// <summary>One half of the host's in-process link: batches go straight into the other half's queue.</summary>
internal sealed class LocalConnection : NetworkConnection
{
    private readonly Queue<(byte[] batch, int channel)> _incoming = new();
    private readonly Action<LocalConnection> _closed;

    public LocalConnection(Action<LocalConnection> closed) : base(0, "localhost") => _closed = closed;

    public LocalConnection? Other { get; set; }

    /// <summary>
    /// Without an Other the batch is dropped.
    /// </summary>
    protected override void Transmit(int channel, ArraySegment<byte> batch) => Other?._incoming.Enqueue((batch.ToArray(), channel));

    internal bool TryTake(out byte[] batch, out int channel)
    {
        // On an empty queue batch comes out null, so check the result first.
        bool got = _incoming.TryDequeue(out var item);
        (batch, channel) = item;
        return got;
    }

    public override void Disconnect()
    {
        // Once closed, the callback is not run again.
        if (IsClosed) return;
        _closed(this);
    }
}
