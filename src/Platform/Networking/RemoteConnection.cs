/*
 * Ties one peer number of a LiteNetSocket to the base connection, so batches given to Transmit
 * leave through that socket.
 */
namespace Platform.Networking;

/// <summary>A connection over the UDP socket.</summary>
internal sealed class RemoteConnection : NetworkConnection
{
    private readonly LiteNetSocket _socket;
    private readonly int _peer;
    private readonly Action<RemoteConnection>? _closed;

    public RemoteConnection(LiteNetSocket socket, int peer, int connectionId, Action<RemoteConnection>? closed)
        : base(connectionId, socket.AddressOf(peer))
    {
        _socket = socket;
        _peer = peer;
        _closed = closed;
    }

    public int Peer => _peer;

    protected override void Transmit(int channel, ArraySegment<byte> batch) => _socket.Send(_peer, channel, batch);

    public override void Disconnect()
    {
        if (IsClosed) return;
        // Both flushes come before the disconnect because Transmit sends to this peer; _closed
        // hears of it last.
        Flush();
        _socket.Flush();
        _socket.Disconnect(_peer);
        _closed?.Invoke(this);
    }
}
