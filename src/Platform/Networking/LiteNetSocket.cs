/*
 * Carries bytes between peers over UDP and reports events through the four callback fields. After
 * Listen or Connect, the owner calls Poll to raise those callbacks and Flush to send; both do
 * nothing while the manager is stopped. LiteNetLib's listener methods keep _peers in step with the
 * live connections, and Send and the queries look ids up there. When Link is set, traffic in both
 * directions passes through it and comes out again in Poll and Flush.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Platform.Core;

namespace Platform.Networking;

/// <summary>One LiteNetLib endpoint (a listening server or one client) run in manual mode: no threads of its own, polled and flushed from the main loop.</summary>
internal sealed class LiteNetSocket : INetEventListener
{
    /// <summary>
    /// Both ends must hold the same string, because AcceptIfKey rejects a request that carries
    /// another.
    /// </summary>
    private const string ConnectKey = "cargame";
    private static readonly List<LiteNetSocket> s_open = new();
    private static readonly System.Diagnostics.Stopwatch s_watch = System.Diagnostics.Stopwatch.StartNew();

    private readonly NetManager _net;
    private readonly Dictionary<int, NetPeer> _peers = new();
    /// <summary>
    /// Ids closed through Disconnect whose LiteNetLib event is still to come; OnPeerDisconnected
    /// swallows that event.
    /// </summary>
    private readonly HashSet<int> _closing = new();
    /// <summary>
    /// Negative until the first Flush, which then reports 0 ms elapsed.
    /// </summary>
    private double _lastFlush = -1;
    private int _maxConnections;

    /// <summary>Test decorator: drops and delays this endpoint's datagrams.</summary>
    public LossyLink? Link;

    static LiteNetSocket() => EngineLoop.AddResetHook(CloseAll);

    public LiteNetSocket(int disconnectTimeoutMs)
    {
        // Two channels match the ids 0 and 1 in Channels. The time-out has a floor of one second,
        // so 200 becomes 1000 ms.
        _net = new NetManager(this) { ChannelsCount = 2, AutoRecycle = true, DisconnectTimeout = Math.Max(1000, disconnectTimeoutMs) };
    }

    /// <summary>A peer came in (server) or the connection was made (client); the id names the peer.</summary>
    public Action<int>? Connected;
    /// <summary>
    /// Peer id, bytes, channel. Without a Link the bytes lie in LiteNetLib's receive buffer, which
    /// AutoRecycle reuses after the callback, so a handler must copy what it keeps.
    /// </summary>
    public Action<int, ArraySegment<byte>, int>? Received;
    public Action<int, string>? Disconnected;
    public Action<string>? Error;

    public int LocalPort => _net.LocalPort;
    public bool IsRunning => _net.IsRunning;

    public bool Listen(int port, int maxConnections)
    {
        _maxConnections = maxConnections;
        if (!_net.StartInManualMode(IPAddress.Any, IPAddress.IPv6Any, port)) return false;
        lock (s_open) s_open.Add(this);
        return true;
    }

    /// <summary>
    /// True means only that the attempt has begun; the outcome arrives later through Connected or
    /// Disconnected during Poll.
    /// </summary>
    public bool Connect(string host, int port)
    {
        if (!_net.StartInManualMode(0)) return false;
        lock (s_open) s_open.Add(this);
        return _net.Connect(host, port, ConnectKey) is not null;
    }

    public void Poll()
    {
        if (!_net.IsRunning) return;
        _net.PollEvents();
        if (Link is null) return;
        double now = s_watch.Elapsed.TotalSeconds;
        while (Link.TakeIncoming(now, out var d) && _peers.ContainsKey(d.Peer)) Received?.Invoke(d.Peer, d.Bytes, d.Channel);
    }

    /// <summary>Sends what is queued and runs LiteNetLib's resends, pings and time-outs.</summary>
    public void Flush()
    {
        if (!_net.IsRunning) return;
        // LiteNetLib's own resends and pings always run on the real clock, even under a test clock.
        double now = s_watch.Elapsed.TotalSeconds;
        if (Link is not null)
            while (Link.TakeOutgoing(now, out var d))
                if (_peers.TryGetValue(d.Peer, out var p))
                    p.Send(d.Bytes, (byte)d.Channel, d.Channel == Channels.Reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
        // Flushes at 12.000 s and 12.016 s pass about 16 ms on to LiteNetLib's timers.
        float elapsedMs = _lastFlush < 0 ? 0f : (float)((now - _lastFlush) * 1000.0);
        _lastFlush = now;
        _net.ManualUpdate(Math.Max(0f, elapsedMs));
    }

    public void Send(int peer, int channel, ReadOnlySpan<byte> data)
    {
        if (!_peers.TryGetValue(peer, out var p)) return;
        // The link holds the data until a later Flush takes it out and sends it.
        if (Link is not null) { Link.Outgoing(s_watch.Elapsed.TotalSeconds, peer, channel, data); return; }
        p.Send(data, (byte)channel, channel == Channels.Reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
    }

    /// <summary>
    /// LiteNetLib gives milliseconds, so 80 becomes 0.08; an unknown peer yields 0.
    /// </summary>
    public double RoundTripSeconds(int peer) => _peers.TryGetValue(peer, out var p) ? p.RoundTripTime / 1000.0 : 0;

    public string AddressOf(int peer) => _peers.TryGetValue(peer, out var p) ? p.ToString() : "?";

    public void Disconnect(int peer)
    {
        // The peer leaves the table at once, so later sends to it are dropped silently and a
        // second call does nothing.
        if (!_peers.Remove(peer, out var p)) return;
        _closing.Add(peer);
        p.Disconnect();
    }

    public void Stop()
    {
        _peers.Clear();
        if (_net.IsRunning) _net.Stop(true);
        lock (s_open) s_open.Remove(this);
    }

    private static void CloseAll()
    {
        LiteNetSocket[] open;
        // Stop removes its socket from s_open, so the loop must walk a copy.
        lock (s_open) open = s_open.ToArray();
        foreach (var s in open) s.Stop();
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        // A client never sets _maxConnections, so it stays 0 and incoming requests are rejected.
        if (_peers.Count >= _maxConnections) request.Reject();
        else request.AcceptIfKey(ConnectKey);
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        _peers[peer.Id] = peer;
        Connected?.Invoke(peer.Id);
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        // A disconnect we asked for has already been reported by the caller.
        if (_closing.Remove(peer.Id)) return;
        _peers.Remove(peer.Id);
        Disconnected?.Invoke(peer.Id, info.Reason.ToString());
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) => Error?.Invoke($"{socketError} at {endPoint}");

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
    {
        var data = new ArraySegment<byte>(reader.RawData, reader.UserDataOffset, reader.UserDataSize);
        // The channel is derived from the delivery method, mirroring the choice made in Send.
        int channelId = deliveryMethod == DeliveryMethod.ReliableOrdered ? Channels.Reliable : Channels.Unreliable;
        if (Link is not null) { Link.Incoming(s_watch.Elapsed.TotalSeconds, peer.Id, channelId, data); return; }
        Received?.Invoke(peer.Id, data, channelId);
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData) { }
    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
}
