using Platform.Networking;
using Quillmar.Pellux.Backend.Link;

namespace Game.Tests.Online;

/// <summary>The session manager as the backend's heartbeat and server-list matchmaker see it.</summary>
public sealed class LinkNetworkTests
{
    [Fact]
    public void TheSessionManagerPublishesItselfWithItsListeningPortModeAndAdmittedPlayers()
    {
        using var s = new SessionWorld();
        var link = ILinkNetwork.Current;
        Assert.Same(s.Manager, link);
        Assert.False(link!.IsActive);
        Assert.Equal(LinkNetworkMode.Offline, link.Mode);

        s.ServerManager.StartServer();
        Assert.True(s.RunUntil(() => s.ActiveScene == SessionWorld.Arena));
        Assert.True(link.IsActive);
        Assert.Equal(LinkNetworkMode.ServerOnly, link.Mode);
        // Configured 0: the heartbeat must announce the port the socket really got.
        Assert.NotEqual(0, link.Port);
        Assert.Equal(s.Manager.Server.Port, link.Port);
        Assert.Equal(SessionWorld.Arena, link.Name);
        Assert.Equal(0, link.PlayerCount);

        var peer = s.Peer();
        peer.RegisterHandler<SceneMessage>(_ => peer.Connection!.IsAuthenticated = true, requireAuthentication: false);
        Assert.True(s.RunUntil(() => link.PlayerCount == 1));
        Assert.False(link.IsClientAuthenticated);

        // Stopped, the manager goes with the scene it returned to, and nothing is published any more.
        s.ServerManager.StopServer();
        Assert.True(s.RunUntil(() => s.Manager.IsDestroyed));
        Assert.Null(ILinkNetwork.Current);
    }
}
