/*
 * Checks how a server turns a client's request into a player object. Most tests start a server,
 * place an instancer in the arena scene and let a peer authenticate itself when the scene message
 * arrives, then wait until numPlayers or an error shows the outcome. The last test needs no server
 * and only validates a template.
 */
using Platform.Networking;
using Quillmar.Network.Link;

namespace Game.Tests.Online;

public sealed class PlayerInstancerTests
{
    /// <summary>
    /// Makes the index handed over by the instancer readable, and gives the tests a type by which
    /// to count player objects.
    /// </summary>
    private sealed class Chosen : Behaviour, ITemplateIndex
    {
        public int Index { get; set; }
    }

    private static readonly Prefab s_player = new("Racer", go =>
    {
        go.AddComponent<NetworkIdentity>();
        go.AddComponent<Chosen>();
    });

    [Fact]
    public void TheDefaultInstancerMakesOnePlayerPerConnectionNamedAfterIt()
    {
        using var s = new SessionWorld();
        s.ServerManager.StartServer();
        Assert.True(s.RunUntil(() => s.ActiveScene == SessionWorld.Arena));
        var instancer = s.World.Build(() =>
        {
            var go = new GameObject("Instancer");
            go.Transform.Position = new Vector3(3f, 0f, 4f);
            var i = go.AddComponent<DefaultPlayerInstancer>();
            i._template = s_player;
            return i;
        });
        // One step lets the new instancer start before any peer asks for a player.
        s.World.Step();
        var peer = s.Peer();
        // Asks twice on purpose: the first request makes the player, and the second must only log
        // an error.
        peer.RegisterHandler<SceneMessage>(_ => { peer.Connection!.IsAuthenticated = true; peer.Ready(); peer.Send(new AddPlayerMessage()); peer.Send(new AddPlayerMessage()); }, false);
        Assert.True(s.RunUntil(() => s.ServerManager.numPlayers == 1 && s.World.Errors.Contains("There is already a player for this connection.")));
        var player = s.Manager.Server.Connections[1].Identity!;
        // The connection id is added to the template's name, here 1 for the server's first peer.
        Assert.Equal("Racer [connId=1]", player.Name);
        // The player stands where the instancer stands.
        Assert.Equal(new Vector3(3f, 0f, 4f), player.Transform.Position);
        Assert.Single(Object.FindObjectsByType<Chosen>());
        Object.Destroy(instancer.GameObject);
        s.World.Step();
    }

    [Fact]
    public void TheCustomInstancerHandsTheChosenIndexToThePlayer()
    {
        using var s = new SessionWorld();
        s.ServerManager.StartServer();
        Assert.True(s.RunUntil(() => s.ActiveScene == SessionWorld.Arena));
        s.World.Build(() =>
        {
            var i = new GameObject("Instancer").AddComponent<CustomPlayerInstancer>();
            i._template = s_player;
            return i;
        });
        s.World.Step();
        var peer = s.Peer();
        // A negative index must arrive unchanged. This peer never calls Ready, and the player is
        // made all the same.
        peer.RegisterHandler<SceneMessage>(_ => { peer.Connection!.IsAuthenticated = true; peer.Send(new CustomPlayerInstancer.CustomAddPlayerMessage { index = -2 }); }, false);
        Assert.True(s.RunUntil(() => s.ServerManager.numPlayers == 1));
        Assert.Equal(-2, s.Manager.Server.Connections[1].Identity!.GetComponent<Chosen>()!.Index);
    }

    [Fact]
    public void AnAuthenticatedClientWithoutAPlayerIsNotCounted()
    {
        using var s = new SessionWorld();
        s.ServerManager.StartServer();
        var peer = s.Peer();
        // Waits for authentication first, since a count of 0 before that would prove nothing.
        Assert.True(s.RunUntil(() => s.Manager.Server.Connections.Values.Any(c => c.IsAuthenticated)));
        Assert.Equal(0, s.ServerManager.numPlayers);
    }

    [Fact]
    public void ATemplateWithoutANetworkIdentityIsRefused()
    {
        using var s = new SessionWorld();
        var instancer = s.World.Build(() => new GameObject("Instancer").AddComponent<DefaultPlayerInstancer>());
        // The template adds no components, so validation must log an error and clear the field.
        instancer._template = new Prefab("Bare", _ => { });
        instancer.OnValidateTemplate();
        Assert.Null(instancer._template);
        Assert.Contains(s.World.Errors, e => e.Contains("has no NetworkIdentity"));
    }
}
