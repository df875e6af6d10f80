namespace Platform.Networking;

/// <summary>
/// A test decorator for one endpoint's datagrams: drops a share of unreliable ones and delays every one, both ways.
/// Reliable datagrams are only delayed (LiteNetLib's own resends sit below this layer).
/// </summary>
public sealed class LossyLink
{
    private readonly Random _random;
    private readonly Queue<Datagram> _outgoing = new();
    private readonly Queue<Datagram> _incoming = new();

    /// <param name="loss">Share of unreliable datagrams dropped each way, 0..1.</param>
    /// <param name="latencySeconds">Delay added each way.</param>
    public LossyLink(double loss, double latencySeconds, int seed = 1)
    {
        if (loss is < 0 or > 1) throw new ArgumentOutOfRangeException(nameof(loss), "A loss share is 0..1.");
        if (latencySeconds < 0) throw new ArgumentOutOfRangeException(nameof(latencySeconds), "A delay is not negative.");
        Loss = loss;
        Latency = latencySeconds;
        _random = new Random(seed);
    }

    public double Loss { get; }
    public double Latency { get; }
    public int Dropped { get; private set; }

    internal readonly record struct Datagram(double Due, int Peer, int Channel, byte[] Bytes);

    internal void Outgoing(double now, int peer, int channel, ReadOnlySpan<byte> data) => Enqueue(_outgoing, now, peer, channel, data);

    internal void Incoming(double now, int peer, int channel, ReadOnlySpan<byte> data) => Enqueue(_incoming, now, peer, channel, data);

    private void Enqueue(Queue<Datagram> queue, double now, int peer, int channel, ReadOnlySpan<byte> data)
    {
        if (channel == Channels.Unreliable && _random.NextDouble() < Loss) { Dropped++; return; }
        queue.Enqueue(new Datagram(now + Latency, peer, channel, data.ToArray()));
    }

    internal bool TakeOutgoing(double now, out Datagram datagram) => Take(_outgoing, now, out datagram);

    internal bool TakeIncoming(double now, out Datagram datagram) => Take(_incoming, now, out datagram);

    private static bool Take(Queue<Datagram> queue, double now, out Datagram datagram)
    {
        if (queue.TryPeek(out datagram) && datagram.Due <= now) { queue.Dequeue(); return true; }
        datagram = default;
        return false;
    }
}
