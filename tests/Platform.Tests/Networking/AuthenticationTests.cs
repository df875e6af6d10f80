/*
 * Checks the token handshake between a server and a client over loopback: acceptance, rejection,
 * time-out, and the blocking of messages before it is done. Server() and Client() each pair one
 * side of the connection with its own TokenAuthenticator and start the handshake from that side's
 * Connected event. The tests then step the shared loop until the expected event, state or warning
 * appears.
 */
using Platform.Networking;

namespace Platform.Tests.Networking;

public sealed class AuthenticationTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it, which shuts down the clients and the
    /// server too. No token is set here, so clients are judged against the authenticator's default.
    /// </summary>
    private static (LoopbackWorld net, TokenAuthenticator auth) Server(float timeout = 10f)
    {
        var net = new LoopbackWorld();
        var auth = new GameObject("Authenticator").AddComponent<TokenAuthenticator>();
        auth._timeout = timeout;
        net.Listen();
        auth.StartServer(net.Server);
        net.Server.Connected += auth.OnServerAuthenticate;
        return (net, auth);
    }

    /// <summary>
    /// Connect comes first because StartClient needs the client. The Connected handler is still in
    /// place before the test steps the loop. A null token gives a client that connects but does not
    /// become authenticated.
    /// </summary>
    private static (NetworkClient client, TokenAuthenticator auth) Client(LoopbackWorld net, string? token)
    {
        var auth = new GameObject("Client Authenticator").AddComponent<TokenAuthenticator>();
        auth.Token = token;
        var client = net.Connect();
        auth.StartClient(client);
        client.Connected += auth.OnClientAuthenticate;
        return (client, auth);
    }

    [Fact]
    public void TheRightTokenIsAcceptedOnBothSides()
    {
        var (net, server) = Server();
        using var _ = net;
        var admitted = new List<NetworkConnection>();
        server.OnServerAuthenticated.AddListener(admitted.Add);
        var (client, auth) = Client(net, "open sesame");
        bool accepted = false;
        auth.OnClientAuthenticated.AddListener(() => accepted = true);
        // Both sides are awaited, since they learn of the success at different moments.
        Assert.True(net.RunUntil(() => accepted && admitted.Count == 1));
        Assert.True(client.Connection!.IsAuthenticated);
        Assert.True(admitted[0].IsAuthenticated);
    }

    [Fact]
    public void AWrongTokenIsRejectedWithTheReasonAndTheClientIsDropped()
    {
        var (net, _) = Server();
        using var __ = net;
        var (client, auth) = Client(net, "guess");
        bool gone = false, told = false;
        // Records order, not just arrival: told becomes true only if the rejection comes while
        // gone is still false.
        auth.OnClientRejected.AddListener(() => told = !gone);
        client.Disconnected += () => gone = true;
        Assert.True(net.RunUntil(() => gone));
        Assert.True(told, "the rejection is reported before the client disconnects");
        Assert.Equal("wrong token", auth.RejectReason);
        // The client's own disconnect does not prove that the server has removed the connection,
        // so that is awaited separately.
        Assert.True(net.RunUntil(() => net.Server.Connections.Count == 0));
    }

    [Fact]
    public void AClientThatNeverAuthenticatesIsDroppedAfterTheTimeOut()
    {
        var (net, _) = Server(timeout: 0.3f);
        using var __ = net;
        var (client, _) = Client(net, null);
        Assert.True(net.RunUntil(() => client.IsConnected));
        Assert.True(net.RunUntil(() => !client.IsActive, 4));
        Assert.Contains(net.World.Warnings, w => w.Contains("did not authenticate within 0.3 s"));
    }

    [Fact]
    public void MessagesThatNeedAuthenticationAreDroppedBeforeIt()
    {
        var (net, _) = Server();
        using var __ = net;
        int ready = 0;
        // Registered without requireAuthentication: false, so the default applies and the message
        // needs an authenticated sender.
        net.Server.RegisterHandler<ReadyMessage>((_, _) => ready++);
        var (client, _) = Client(net, null);
        Assert.True(net.RunUntil(() => client.IsConnected));
        client.Send(new ReadyMessage());
        // Waiting for the warning proves that the message reached the server; without it, a count
        // of zero could only mean that nothing had arrived yet.
        Assert.True(net.RunUntil(() => net.World.Warnings.Any(w => w.Contains("before it authenticated"))));
        Assert.Equal(0, ready);
    }
}
