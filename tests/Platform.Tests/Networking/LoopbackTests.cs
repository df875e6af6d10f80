/*
 * Exercises NetworkServer and NetworkClient over real loopback sockets: message exchange, size
 * limits, scene loading, disconnects, connection limits, silence and throwing handlers. A
 * LoopbackWorld steps both ends in one loop, so a test sends something and then runs frames until
 * the effect shows or the time runs out. ChatLine is the payload, and its handlers are registered
 * as needing no authentication because nothing here authenticates the connections.
 */
using Platform.Networking;

namespace Platform.Tests.Networking;

public sealed class LoopbackTests
{
    /// <summary>
    /// Write and Read must handle the same fields in the same order, as the reader has only the
    /// bytes to go by.
    /// </summary>
    private struct ChatLine : INetworkMessage<ChatLine>
    {
        public string? text;
        public readonly void Write(NetworkWriter writer) => writer.WriteString(text);
        public static ChatLine Read(NetworkReader reader) => new() { text = reader.ReadString() };
    }

    [Fact]
    public void ClientsConnectExchangeMessagesBothWaysAndMeasureTheRoundTrip()
    {
        using var net = new LoopbackWorld();
        net.Listen();
        var heard = new List<(int conn, string text)>();
        net.Server.RegisterHandler<ChatLine>((c, m) => heard.Add((c.ConnectionId, m.text!)), requireAuthentication: false);
        var a = net.Connect();
        var b = net.Connect();
        string? echoed = null;
        b.RegisterHandler<ChatLine>(m => echoed = m.text, requireAuthentication: false);
        // Waits for the clients and for the server's list, because the two ends do not learn of a
        // connection in the same instant.
        Assert.True(net.RunUntil(() => a.IsConnected && b.IsConnected && net.Server.Connections.Count == 2));

        a.Send(new ChatLine { text = "hello" });
        Assert.True(net.RunUntil(() => heard.Count == 1));
        net.Server.SendToAll(new ChatLine { text = "to all" });
        Assert.True(net.RunUntil(() => echoed == "to all"));

        // Pings go out at once and every two seconds; each side gets an estimate.
        Assert.True(net.RunUntil(() => a.Connection!.Rtt.Samples > 0 && net.Server.Connections.Values.All(c => c.Rtt.Samples > 0)));
        Assert.InRange(a.Rtt, 0, 0.5);
        // Both ends run in one process and read the same clock, so the client's estimate of server
        // time should lie close to its own.
        Assert.InRange(a.ServerTime - NetworkClock.Now, -0.5, 0.5);
    }

    [Fact]
    public void ALargeReliableMessageArrivesWholeAndAnOversizedUnreliableOneIsNotSent()
    {
        using var net = new LoopbackWorld();
        net.Listen();
        string? heard = null;
        net.Server.RegisterHandler<ChatLine>((_, m) => heard = m.text, requireAuthentication: false);
        var a = net.Connect();
        Assert.True(net.RunUntil(() => a.IsConnected));
        // Thirty times the length of the text that the unreliable channel refuses below, so it
        // shows that the reliable channel carries far larger messages whole.
        string big = new('x', 60_000);
        a.Send(new ChatLine { text = big });
        Assert.True(net.RunUntil(() => heard is not null));
        Assert.Equal(big, heard);

        // Cleared so that a null at the end means the second message did not arrive.
        heard = null;
        a.Send(new ChatLine { text = new string('y', 2000) }, Channels.Unreliable);
        Assert.Contains(net.World.Errors, e => e.Contains("too big for the unreliable channel"));
        // The refusal is logged during Send itself; these frames then give a wrongly sent message
        // time to turn up.
        net.RunFor(0.2);
        Assert.Null(heard);
    }

    [Fact]
    public void APeersRequestSentWhileTheServerLoadsItsSceneWaitsForTheSceneInsteadOfBeingDropped()
    {
        using var net = new LoopbackWorld();
        net.Listen();
        var a = net.Connect();
        Assert.True(net.RunUntil(() => a.IsConnected && net.Server.Connections.Count == 1));

        // The handler comes with the scene's objects, once the load is over.
        net.Server.IsLoadingScene = true;
        a.Send(new ChatLine { text = "my car, please" });
        // Long enough for the message to reach the server while it is loading and has no handler
        // for it. Registering the handler before this wait would leave the holding back untested.
        net.RunFor(0.3);
        string? heard = null;
        net.Server.RegisterHandler<ChatLine>((_, m) => heard = m.text, requireAuthentication: false);
        // Cleared only after the handler is registered, since the waiting message may be handled
        // once loading ends.
        net.Server.IsLoadingScene = false;

        Assert.True(net.RunUntil(() => heard is not null));
        Assert.Equal("my car, please", heard);
        Assert.DoesNotContain(net.World.Warnings, w => w.Contains("malformed"));
        Assert.True(a.IsConnected);
    }

    [Fact]
    public void DisconnectRaisesTheEventInsideTheCallAndTheServerSeesItLeave()
    {
        using var net = new LoopbackWorld();
        net.Listen();
        int left = 0;
        net.Server.Disconnected += _ => left++;
        var a = net.Connect();
        Assert.True(net.RunUntil(() => a.IsConnected));
        bool raised = false;
        a.Disconnected += () => raised = true;
        a.Disconnect();
        // No frame is stepped between Disconnect and this check, so the event must have been
        // raised inside the call. The server hears of it only through later frames.
        Assert.True(raised);
        Assert.False(a.IsActive);
        Assert.True(net.RunUntil(() => left == 1));
        Assert.Empty(net.Server.Connections);
    }

    [Fact]
    public void TheServerStopsTakingPeersAtItsConnectionLimit()
    {
        using var net = new LoopbackWorld();
        net.Listen(maxConnections: 1);
        var a = net.Connect();
        Assert.True(net.RunUntil(() => a.IsConnected));
        // Connect still returns true for the client over the limit, as the helper asserts; the
        // refusal arrives later as a Disconnected event.
        var b = net.Connect();
        bool refused = false;
        b.Disconnected += () => refused = true;
        Assert.True(net.RunUntil(() => refused, 8));
        Assert.Single(net.Server.Connections);
    }

    [Fact]
    public void ASilentConnectionIsDroppedAfterTheInactiveTimeout()
    {
        using var net = new LoopbackWorld();
        net.Listen();
        var a = net.Connect();
        Assert.True(net.RunUntil(() => a.IsConnected));
        // Switched on only after the client is in, so the short timeout cannot cut off the
        // connecting itself.
        net.Server.DisconnectInactiveConnections = true;
        net.Server.DisconnectInactiveTimeout = 0.3f;
        a.PingInterval = 1000f; // stays connected but says nothing
        Assert.True(net.RunUntil(() => net.Server.Connections.Count == 0, 3));
        Assert.Contains(net.World.Warnings, w => w.Contains("was silent"));
    }

    [Fact]
    public void AHandlerThatThrowsIsLoggedAndTheLoopGoesOn()
    {
        using var net = new LoopbackWorld();
        net.Listen();
        // With this off, an exception in a handler leaves the sender connected, which the second
        // message needs in order to arrive.
        net.Server.ExceptionsDisconnect = false;
        int calls = 0;
        // The count goes up before the throw, so a call that fails is still counted and calls == 2
        // proves the loop survived the first one.
        net.Server.RegisterHandler<ChatLine>((_, _) => { calls++; throw new InvalidOperationException("boom"); }, requireAuthentication: false);
        var a = net.Connect();
        Assert.True(net.RunUntil(() => a.IsConnected));
        a.Send(new ChatLine { text = "1" });
        a.Send(new ChatLine { text = "2" });
        Assert.True(net.RunUntil(() => calls == 2));
        Assert.True(a.IsConnected);
        Assert.Contains(net.World.Errors, e => e.Contains("boom"));
    }
}
