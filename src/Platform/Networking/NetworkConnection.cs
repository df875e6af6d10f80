using Platform.Core;

namespace Platform.Networking;

/// <summary>One link between server and client, on either side: identity, flags, batching, timing and the malformed-message count.</summary>
public abstract class NetworkConnection
{
    /// <summary>Malformed messages within this window ...</summary>
    public const double MalformedWindowSeconds = 10;
    /// <summary>... up to this many are forgiven; one more disconnects the sender.</summary>
    public const int MalformedLimit = 10;

    private readonly Batcher _reliable = new(Channels.UnreliableBatchLimit);
    private readonly Batcher _unreliable = new(Channels.UnreliableBatchLimit);
    private readonly NetworkWriter _message = new();
    private readonly Queue<double> _malformed = new();

    protected NetworkConnection(int connectionId, string address)
    {
        ConnectionId = connectionId;
        Address = address;
        ConnectedAt = LastMessageTime = NetworkClock.Now;
    }

    /// <summary>0 for the host's local connection.</summary>
    public int ConnectionId { get; }
    public string Address { get; }
    public bool IsAuthenticated { get; set; }
    public bool IsReady { get; set; }
    /// <summary>What the authenticator learned about the peer (a player id, a token's subject).</summary>
    public object? AuthenticationData { get; set; }
    public double ConnectedAt { get; }
    public double LastMessageTime { get; internal set; }
    public NetworkIdentity? Identity { get; internal set; }
    public HashSet<NetworkIdentity> Owned { get; } = new();
    public RoundTripEstimate Rtt { get; } = new();
    public RemoteTimeline Timeline { get; } = new();
    internal bool IsClosed { get; set; }
    internal double NextPingTime;

    /// <summary>Queues a message; batches leave in the late update.</summary>
    public void Send<T>(in T message, int channel = Channels.Reliable) where T : struct, INetworkMessage<T>
    {
        if (IsClosed) return;
        _message.Reset();
        NetworkMessages.Pack(message, _message);
        SendRaw(_message.WrittenSpan, channel);
    }

    /// <summary>Queues already packed bytes (an id and a body).</summary>
    internal void SendRaw(ReadOnlySpan<byte> packed, int channel)
    {
        if (IsClosed) return;
        if (channel == Channels.Unreliable)
        {
            if (packed.Length + 13 > Channels.UnreliableBatchLimit)
            {
                Log.Error($"A {packed.Length}-byte message is too big for the unreliable channel; it was not sent to {this}.");
                return;
            }
            _unreliable.Add(packed, NetworkClock.Now);
        }
        else _reliable.Add(packed, NetworkClock.Now);
    }

    internal void Flush()
    {
        if (IsClosed) return;
        _reliable.Drain(b => Transmit(Channels.Reliable, b));
        _unreliable.Drain(b => Transmit(Channels.Unreliable, b));
    }

    /// <summary>Counts a malformed message; true when the sender has now sent too many.</summary>
    internal bool CountMalformed(double now)
    {
        _malformed.Enqueue(now);
        while (_malformed.Count > 0 && now - _malformed.Peek() > MalformedWindowSeconds) _malformed.Dequeue();
        return _malformed.Count > MalformedLimit;
    }

    protected abstract void Transmit(int channel, ArraySegment<byte> batch);

    /// <summary>Closes the link; the owner reports the disconnect.</summary>
    public abstract void Disconnect();

    public override string ToString() => $"connection {ConnectionId} ({Address})";
}
