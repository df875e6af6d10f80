namespace Platform.Networking;

/// <summary>Packs a channel's messages into batches: the send time first, then each message with its length in front.</summary>
internal sealed class Batcher
{
    private readonly int _limit;
    private readonly NetworkWriter _current = new();
    private readonly Queue<byte[]> _full = new();

    public Batcher(int limit) => _limit = limit;

    public bool IsEmpty => _current.Position == 0 && _full.Count == 0;

    public void Add(ReadOnlySpan<byte> message, double now)
    {
        int needed = 5 + message.Length;
        if (_current.Position > 0 && _current.Position + needed > _limit) Seal();
        if (_current.Position == 0) _current.WriteDouble(now);
        _current.WriteVarUInt((ulong)message.Length);
        _current.WriteBytes(message);
    }

    private void Seal()
    {
        _full.Enqueue(_current.ToArray());
        _current.Reset();
    }

    /// <summary>Hands out each finished batch, then the open one.</summary>
    public void Drain(Action<ArraySegment<byte>> transmit)
    {
        if (_current.Position > 0) Seal();
        while (_full.TryDequeue(out var batch)) transmit(batch);
    }
}
