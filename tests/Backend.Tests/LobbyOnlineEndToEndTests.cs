using Authentication;
using Platform.Core;
using Platform.Input;
using Platform.Testing;
using Platform.UI;
using Quillmar.Backend.AWS.GameLift.Link;
using Quillmar.Network.Link;
using Quillmar.Scenes;

namespace Quillmar.BackendService.Tests;

/// <summary>
/// The lobby of a headless game against the real service and the real dedicated server: it signs in as a guest, finds
/// a match or takes a seat on the listed server, and joins the online session with its player session.
/// </summary>
public sealed class LobbyOnlineEndToEndTests
{
    [Fact]
    public async Task Find_a_match_joins_the_real_server_with_its_player_session_after_an_absent_and_a_forged_one_are_refused()
    {
        await using var run = new ServiceAndServerProcess();
        await ListedAsync(run);
        using var world = new TestWorld();
        SignedInLobby(world, run);
        var panel = Panel();
        var manager = panel._manager!;
        var session = manager.GetComponent<GameLiftAuthenticator>()!;

        foreach (var forged in new[] { "", "psess-forged" })
        {
            session.PlayerSessionId = forged;
            panel.OnMatchFound(new Uri($"kcp://127.0.0.1:{run.Port}/"));
            Assert.True(world.RunUntilRealTime(() => !panel.Searching, 20), run.Output);
            Assert.Contains("refused", panel.Status);
            Assert.Equal(LobbyScene.Name, SceneManager.GetActiveScene().Name);
            Assert.False(manager.Client.IsActive);
        }

        Assert.Equal("Find a match", EventSystem.Current!.CurrentSelectedGameObject!.Name);
        world.Tap(Key.Enter);
        Assert.True(panel.Searching);
        Assert.Equal(GlobalEffectsController.SearchEffect, GlobalEffectsController.instance!.CurrentState);
        Assert.True(world.RunUntilRealTime(() => SceneManager.GetActiveScene().Name == OnlineScene.Name && manager.Client.IsReady, 30),
            panel.Status + "\n" + run.Output);
        Assert.StartsWith("psess-", session.PlayerSessionId);
        Assert.True(manager.Client.Connection!.IsAuthenticated);
        Assert.DoesNotContain(session.PlayerSessionId, run.Output);

        // Leaving the session comes back to the lobby.
        manager.GetComponent<ClientManager>()!.StopClient();
        Assert.True(world.RunUntilRealTime(() => SceneManager.GetActiveScene().Name == LobbyScene.Name, 20));
    }

    [Fact]
    public async Task Join_a_listed_server_takes_a_seat_on_it_from_the_backend_and_is_admitted()
    {
        await using var run = new ServiceAndServerProcess();
        await ListedAsync(run);
        using var world = new TestWorld();
        SignedInLobby(world, run);
        var panel = Panel();
        Assert.True(world.RunUntilRealTime(() => panel._list!.Value.Contains($"127.0.0.1:{run.Port}"), 10), panel._list!.Value);

        world.Tap(Key.RightArrow);
        Assert.Equal("Join a listed server", EventSystem.Current!.CurrentSelectedGameObject!.Name);
        world.Tap(Key.Enter);
        var manager = panel._manager!;
        Assert.True(world.RunUntilRealTime(() => SceneManager.GetActiveScene().Name == OnlineScene.Name && manager.Client.IsReady, 30),
            panel.Status + "\n" + run.Output);
        Assert.StartsWith("psess-", manager.GetComponent<GameLiftAuthenticator>()!.PlayerSessionId);
    }

    /// <summary>The real server, listed under the online scene's name.</summary>
    private static async Task ListedAsync(ServiceAndServerProcess run)
    {
        await run.StartAsync(OnlineScene.Name);
        Assert.True((await run.WaitForListingAsync()).GetArrayLength() == 1, "the server was not listed\n" + run.Output);
    }

    /// <summary>The lobby, signed in against the service (the world is made after the awaits: its loop belongs to the test's flow).</summary>
    private static void SignedInLobby(TestWorld world, ServiceAndServerProcess run)
    {
        Screen.SetResolution(1280, 720, false);
        GameScenes.Register();
        GuestLogin.Ensure()._loginUrl = run.Address;
        SceneManager.LoadScene(LobbyScene.Name);
        var panel = Panel();
        Assert.True(world.RunUntilRealTime(() => panel._count!.Value == "0 Online", 20), panel.Status + string.Join("\n", world.Errors));
    }

    private static LobbyOnlinePanel Panel() => Platform.Core.Object.FindFirstObjectByType<LobbyOnlinePanel>()!;
}
