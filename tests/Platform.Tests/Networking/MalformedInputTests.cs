/*
 * Feeds the server broken batches and checks that it drops them, disconnects a client that sends
 * too many, and goes on serving the others. SendRawBatchForTests sends the given bytes as a batch,
 * so the tests decide exactly what the server has to parse. One test floods from one client while
 * a second stays well behaved; the other sends just a few bad batches and expects to stay
 * connected.
 */
using Platform.Networking;

namespace Platform.Tests.Networking;

public sealed class MalformedInputTests
{
    private struct Note : INetworkMessage<Note>
    {
        public string? text;
        public readonly void Write(NetworkWriter writer) => writer.WriteString(text);
        public static Note Read(NetworkReader reader) => new() { text = reader.ReadString() };
    }

    [Fact]
    public void TenThousandRandomAndTruncatedMessagesLeaveTheServerUpTheOthersOnAndTheFlooderOff()
    {
        using var net = new LoopbackWorld();
        net.Listen();
        // The Note handler is registered with the default authentication requirement, so
        // connections are marked as authenticated by hand.
        net.Server.Connected += c => c.IsAuthenticated = true;
        int notes = 0;
        net.Server.RegisterHandler<Note>((_, _) => notes++);
        var good = net.Connect();
        var bad = net.Connect();
        Assert.True(net.RunUntil(() => good.IsConnected && bad.IsConnected && net.Server.Connections.Count == 2));
        bool badGone = false;
        bad.Disconnected += () => badGone = true;

        // A well-formed batch to cut short, and noise.
        var w = new NetworkWriter();
        // A batch is laid out as a double, then for each message its length as a variable-size
        // integer and its bytes. The message is packed into its own writer first because its
        // length must be written before it.
        w.WriteDouble(1.0);
        var msg = new NetworkWriter();
        NetworkMessages.Pack(new Note { text = "a note long enough to be cut in many places" }, msg);
        w.WriteVarUInt((ulong)msg.Position);
        w.WriteBytes(msg.WrittenSpan);
        byte[] whole = w.ToArray();
        // A fixed seed makes the noise and the cuts repeat from run to run.
        var random = new System.Random(1234);
        var buffer = new byte[64];
        // Even rounds send noise, reliably when i divides by 4 and otherwise unreliably; odd
        // rounds send the batch cut short. Next excludes its upper bound, so the batch never goes
        // out whole and cannot raise the note count.
        for (int i = 0; i < 10_000 && !badGone; i++)
        {
            if (i % 2 == 0)
            {
                random.NextBytes(buffer);
                bad.SendRawBatchForTests(buffer.AsSpan(0, random.Next(1, buffer.Length)), i % 4 == 0 ? Channels.Reliable : Channels.Unreliable);
            }
            else bad.SendRawBatchForTests(whole.AsSpan(0, random.Next(1, whole.Length)), Channels.Reliable);
            // Stepping now and then lets the server read the flood and lets badGone end the loop
            // early.
            if (i % 200 == 0) net.World.Step();
        }
        Assert.True(net.RunUntil(() => badGone || net.Server.Connections.Count == 1, 8));
        Assert.True(net.RunUntil(() => net.Server.Connections.Count == 1, 8));
        Assert.Contains(net.World.Warnings, x => x.Contains("malformed messages within 10 s and is disconnected"));
        // The flooder connected second, hence connection 2.
        Assert.Contains(net.World.Warnings, x => x.Contains("dropped a malformed message from connection 2"));

        // The server still serves the well-behaved client.
        good.Send(new Note { text = "still here" });
        Assert.True(net.RunUntil(() => notes == 1));
        Assert.True(good.IsConnected && net.Server.IsActive);
    }

    [Fact]
    public void AFewMalformedMessagesAreForgiven()
    {
        using var net = new LoopbackWorld();
        net.Listen();
        var a = net.Connect();
        Assert.True(net.RunUntil(() => a.IsConnected));
        // Three bytes are too few even for the double that opens a batch, so each send counts as
        // one malformed message.
        for (int i = 0; i < 5; i++) a.SendRawBatchForTests([1, 2, 3], Channels.Reliable);
        Assert.True(net.RunUntil(() => net.World.Warnings.Count(x => x.Contains("malformed")) == 5));
        // Leaves time for a late disconnect to show before the connection is counted.
        net.RunFor(0.2);
        Assert.Single(net.Server.Connections);
    }
}
