/*
 * Builds the online scene twice, once as a client and once as a dedicated server, and compares the
 * two. Build loads the scene in its own TestWorld and gathers ids and counts before that world is
 * disposed on return. The test then wants equal id sets on both sides, and one input field and
 * menu on the client alone.
 */
using Platform.Networking;
using Platform.Testing;
using Platform.UI;
using Quillmar.Network.Link.UI;
using Quillmar.Scenes;

namespace Game.Tests.Scenes.Online;

public sealed class OnlineSceneServerTests
{
    private static (HashSet<ulong> sceneIds, int fields, int menus, NetworkChatHistory history) Build(bool server)
    {
        using var world = new TestWorld();
        // The role is set before LoadScene, so it already holds while OnlineScene.Build runs.
        Application.IsServer = server;
        BuildSettings.Add(OnlineScene.Name, GameScenes.OnlineIndex, OnlineScene.Build);
        SceneManager.LoadScene(OnlineScene.Name);
        world.Step();
        var ids = Object.FindObjectsByType<NetworkIdentity>().Select(i => NetworkIdentity.SceneIdOf(i.GameObject)).ToHashSet();
        return (ids, Object.FindObjectsByType<InputField>().Length, Object.FindObjectsByType<OnlineSceneMenu>().Length,
            Object.FindFirstObjectByType<NetworkChatHistory>()!);
    }

    [Fact]
    public void TheDedicatedServerDropsThePlayersControlsButKeepsEverySceneObjectsNetworkId()
    {
        var client = Build(server: false);
        var server = Build(server: true);

        Assert.Equal(1, client.fields);
        Assert.Equal(1, client.menus);
        Assert.Equal(0, server.fields);
        Assert.Equal(0, server.menus);
        // Peers find scene objects by id: the server's must be the clients' own.
        Assert.NotEmpty(client.sceneIds);
        Assert.Equal(client.sceneIds, server.sceneIds);
        Assert.NotNull(server.history);
    }
}
