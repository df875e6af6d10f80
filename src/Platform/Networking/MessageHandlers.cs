/*
 * Turns received batches into calls of typed handlers. Process reads a batch's send time and then
 * its length-prefixed messages, and Dispatch finds and runs the handler for each id. Both return
 * false when the sender is to be dropped; unreadable input travels as a NetworkReadException up to
 * Process, which hands it to Malformed for counting. The two readers are shared by all calls, so a
 * handler must not start another Process on the same table.
 */
using Platform.Core;

namespace Platform.Networking;

/// <summary>The handler table of a server or client and the reading of a batch into it, with the rules for bad input.</summary>
internal sealed class MessageHandlers
{
    private readonly record struct Entry(Action<NetworkConnection, NetworkReader, int> Invoke, bool RequireAuthentication);

    private readonly Dictionary<ushort, Entry> _handlers = new();
    private readonly NetworkReader _batch = new(Array.Empty<byte>());
    private readonly NetworkReader _message = new(Array.Empty<byte>());
    private readonly string _side;

    public MessageHandlers(string side) => _side = side;

    /// <summary>Whether a handler that throws makes the sender drop.</summary>
    public bool ExceptionsDisconnect = true;

    /// <summary>
    /// The closure hides T, so one dictionary can hold handlers of every message type. Setting a
    /// type again replaces its earlier handler.
    /// </summary>
    public void Set<T>(Action<NetworkConnection, T, int> handler, bool requireAuthentication) where T : struct, INetworkMessage<T>
        => _handlers[NetworkMessages.IdOf<T>()] = new((c, r, ch) => handler(c, T.Read(r), ch), requireAuthentication);

    public bool Remove<T>() where T : struct, INetworkMessage<T> => _handlers.Remove(NetworkMessages.IdOf<T>());

    public void Clear() => _handlers.Clear();

    /// <summary>Reads one batch; returns false when the sender should be dropped.</summary>
    public bool Process(NetworkConnection conn, ArraySegment<byte> data, int channel)
    {
        double now = NetworkClock.Now;
        conn.LastMessageTime = now;
        _batch.SetBuffer(data);
        try
        {
            double sent = _batch.ReadDouble();
            if (!double.IsFinite(sent)) throw new NetworkReadException("The batch time is not finite.");
            conn.Timeline.Insert(sent, now);
            // A handler may close the connection, so that is checked before each message; the rest
            // of the batch is then skipped.
            while (_batch.Remaining > 0 && !conn.IsClosed)
            {
                ulong length = _batch.ReadVarUInt();
                // The length includes the two-byte id, hence the minimum of 2. Comparing as ulong
                // before the cast to int keeps a huge value from wrapping: with 10 bytes left, 1
                // and 11 both throw.
                if (length < 2 || length > (ulong)_batch.Remaining)
                    throw new NetworkReadException($"A message length of {length} does not fit the {_batch.Remaining} bytes left.");
                _message.SetBuffer(_batch.ReadSegment((int)length));
                if (!Dispatch(conn, channel)) return false;
            }
        }
        catch (NetworkReadException e)
        {
            // The rest of the batch is given up, but messages already dispatched from it stay
            // handled.
            return Malformed(conn, e.Message, now);
        }
        return true;
    }

    private bool Dispatch(NetworkConnection conn, int channel)
    {
        ushort id = _message.ReadUShort();
        if (!_handlers.TryGetValue(id, out var entry))
        {
            if (NetworkMessages.IsKnown(id)) return true; // a handler that was removed: normal during scene changes
            throw new NetworkReadException($"Unknown message id {id}.");
        }
        if (entry.RequireAuthentication && !conn.IsAuthenticated)
        {
            Log.Warning($"{_side}: {NetworkMessages.NameOf(id)} from {conn} before it authenticated was dropped.");
            // An early message counts towards the malformed limit, yet the batch goes on until
            // CountMalformed returns true.
            return !conn.CountMalformed(NetworkClock.Now) || Flood(conn);
        }
        try
        {
            entry.Invoke(conn, _message, channel);
        }
        catch (NetworkReadException)
        {
            // Rethrown so that the general catch below does not treat a read failure as a handler
            // failure.
            throw;
        }
        catch (Exception e)
        {
            Log.Error($"{_side}: the handler of {NetworkMessages.NameOf(id)} from {conn} failed.");
            Log.Exception(e);
            if (ExceptionsDisconnect) return false;
        }
        return true;
    }

    private bool Malformed(NetworkConnection conn, string reason, double now)
    {
        Log.Warning($"{_side}: dropped a malformed message from {conn}: {reason}");
        return !conn.CountMalformed(now) || Flood(conn);
    }

    private bool Flood(NetworkConnection conn)
    {
        Log.Warning($"{_side}: {conn} sent more than {NetworkConnection.MalformedLimit} malformed messages within {NetworkConnection.MalformedWindowSeconds} s and is disconnected.");
        return false;
    }
}
