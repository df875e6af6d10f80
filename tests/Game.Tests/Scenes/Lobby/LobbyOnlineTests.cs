/*
 * Follows the online panel from sign-in to matchmaking, once against an address that refuses
 * connections and once against a StubBackend with canned answers. Open sets the screen size,
 * registers the scenes, adjusts the guest login and only then loads the scene, because the login
 * must know its address before the lobby uses it. Answers arrive in real time rather than
 * simulated time, so the tests wait on them with RunUntilRealTime, while scene changes use
 * RunUntil.
 */
using System.Net;
using Authentication;
using Game.Tests.Backend;
using Platform.Input;
using Platform.Testing;
using Platform.UI;
using Quillmar.Scenes;

namespace Game.Tests.Scenes.Lobby;

/// <summary>The lobby's online panel headless: what it says without a backend, and what a backend's answers show.</summary>
public sealed class LobbyOnlineTests : IDisposable
{
    /// <summary>
    /// The guest's sign-in answer. Its auth_token, a1, is what later requests must carry as their
    /// bearer.
    /// </summary>
    private const string Login = """{"user_id":"u1","guest_secret":"s1","auth_token":"a1","refresh_token":"r1","auth_token_expires_in":900}""";
    private const string Servers = """[{"server_name":"Online","server_region":"local","connected_users":2,"server_ip":"127.0.0.1","server_port":"7790","ping":-1}]""";

    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Counts failed sign-ins in the world's error log, which shows whether a search really tried
    /// again: one failure comes from opening the lobby and the second from the search.
    /// </summary>
    private int LoginFailures() => _world.Errors.Count(e => e.StartsWith("Login failed: ", StringComparison.Ordinal));

    private LobbyOnlinePanel Lobby(string backend)
    {
        Open(LobbyScene.Name, login => login._loginUrl = backend);
        return Object.FindFirstObjectByType<LobbyOnlinePanel>()!;
    }

    private void Open(string scene, Action<LoginManager> login)
    {
        Screen.SetResolution(1280, 720, false);
        GameScenes.Register();
        login(GuestLogin.Ensure());
        SceneManager.LoadScene(scene);
        _world.Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_selection_screen_leads_to_the_lobby_and_backspace_or_a_click_on_garage_goes_on_to_the_garage(bool mouse)
    {
        // Automatic sign-in is off, so this walk through the scenes asks no backend.
        Open(SelectorScene.Name, login => login._autoLogin = false);
        Object.FindObjectsByType<Button>().Single(b => b.GameObject.Name == "Lobby Button").OnClick.Invoke();
        Assert.True(_world.RunUntil(() => SceneManager.GetActiveScene().Name == LobbyScene.Name, 5));
        _world.Step();
        if (mouse)
        {
            var centre = ChildPicking.RectCentre(Object.FindObjectsByType<Button>().Single(b => b.GameObject.Name == "Garage").RectTransform);
            // The rectangle's centre is measured from the top and the mouse from the bottom, so Y
            // is flipped: 100 on the 720-high screen becomes 620.
            _world.Mouse.SetPosition(new Vector2(centre.X, Screen.Height - centre.Y));
            // Moving, pressing and releasing fall in separate steps, so the button sees the
            // pointer arrive before the press and the press before the release.
            _world.Step();
            _world.Mouse.SetButton(MouseButton.Left, true);
            _world.Step();
            _world.Mouse.SetButton(MouseButton.Left, false);
        }
        else _world.Tap(Key.Backspace);
        Assert.True(_world.RunUntil(() => SceneManager.GetActiveScene().Name == GarageScene.Name, 5));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_backend_the_panel_says_it_is_unreachable_and_a_search_tries_again_and_ends_in_the_lobby(bool gamepad)
    {
        // Nothing listens on port 1 of this machine: the connection is refused at once.
        var panel = Lobby("http://127.0.0.1:1");
        var effects = GlobalEffectsController.instance!;
        // Picks an effect other than the search one, so that the check after the search can tell
        // it was put back.
        effects.OnChange(1);
        Assert.True(_world.RunUntilRealTime(() => panel.Status.Contains("unreachable"), 10), panel.Status);
        Assert.Contains("The backend at http://127.0.0.1:1 is unreachable", panel.Status);
        Assert.EndsWith("unreachable", panel._backend!.Value);
        Assert.Equal(RequestPlayerCount.Unknown, panel._count!.Value);

        Assert.Equal("Find a match", EventSystem.Current!.CurrentSelectedGameObject!.Name);
        if (gamepad) _world.Tap(GamepadButton.South); else _world.Tap(Key.Enter);
        // Not searching is also true before the search begins, so the wait asks for the second
        // sign-in failure as well.
        Assert.True(_world.RunUntilRealTime(() => !panel.Searching && LoginFailures() == 2, 10), panel.Status);
        Assert.Contains("unreachable", panel.Status);
        Assert.Equal(1, effects.CurrentState);

        if (gamepad) _world.Tap(GamepadButton.DpadRight); else _world.Tap(Key.RightArrow);
        Assert.Equal("Join a listed server", EventSystem.Current.CurrentSelectedGameObject!.Name);
        if (gamepad) _world.Tap(GamepadButton.South); else _world.Tap(Key.Enter);
        Assert.True(_world.RunUntilRealTime(() => !panel.Searching, 10), panel.Status);
        Assert.Contains("unreachable", panel.Status);
        // Half a second more gives a wrongly started scene change time to show before the scene is
        // checked.
        _world.Run(0.5f);
        Assert.Equal(LobbyScene.Name, SceneManager.GetActiveScene().Name);
        Assert.DoesNotContain(_world.Logs, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void Signed_in_the_panel_shows_the_players_online_the_listed_servers_and_the_match_status_with_the_arcs_flying_while_it_searches()
    {
        // The match status the stub reports, changed by the test while the panel polls. Volatile
        // access makes the new value visible even if Reply runs on another thread.
        int status = 0;
        // Put in place before the lobby opens, since sign-in and the first lists are requested
        // without any further input. Paths not named here get a 404.
        var backend = new StubBackend
        {
            Reply = r => r.RequestUri!.AbsolutePath switch
            {
                "/login-as-guest" => (HttpStatusCode.OK, Login),
                "/get-player-count" => (HttpStatusCode.OK, """{"gameMode":"Online","gameSessionCount":1,"playerCount":3}"""),
                "/multiplayer/servers" => (HttpStatusCode.OK, Servers),
                "/regions" => (HttpStatusCode.OK, """[{"name":"local","host":"127.0.0.1"}]"""),
                "/request-matchmaking" => (HttpStatusCode.OK, """{"TicketId":"t1"}"""),
                "/get-match-status" => (HttpStatusCode.OK, $$"""{"MatchmakingStatus":{{Volatile.Read(ref status)}}}"""),
                _ => (HttpStatusCode.NotFound, "{}"),
            },
        };
        var panel = Lobby("http://127.0.0.1:5080");
        // The count and the server list come from separate requests, so both must have arrived
        // before either is checked.
        Assert.True(_world.RunUntilRealTime(() => panel._count!.Value == "3 Online" && panel._list!.Value.Contains("127.0.0.1:7790"), 10), panel.Status);
        Assert.StartsWith("Online   local   2 playing", panel._list!.Value);
        Assert.EndsWith("signed in as a guest", panel._backend!.Value);
        Assert.Contains(backend.Requests, r => r.Url.EndsWith("/get-player-count?gameMode=Online") && r.Bearer == "a1");

        var effects = GlobalEffectsController.instance!;
        effects.OnChange(0);
        panel.FindMatch();
        Assert.True(_world.RunUntilRealTime(() => panel.Status == "Matchmaking: Queued", 10), panel.Status);
        Assert.True(panel.Searching);
        // While a search runs, its own effect replaces the one chosen above, and the end of the
        // search brings effect 0 back.
        Assert.Equal(GlobalEffectsController.SearchEffect, effects.CurrentState);
        Assert.Contains(backend.Requests, r => r.Url.EndsWith("/request-matchmaking") && r.Body.Contains("\"sceneName\":\"Online\""));

        // The stub's status 0 shows as Queued; from here it answers 3, which the panel must report
        // as a timeout and end the search on.
        Volatile.Write(ref status, 3);
        Assert.True(_world.RunUntilRealTime(() => !panel.Searching, 10), panel.Status);
        Assert.Equal("Matchmaking failed: Matchmaking timed out", panel.Status);
        Assert.Equal(0, effects.CurrentState);
        Assert.Equal(LobbyScene.Name, SceneManager.GetActiveScene().Name);
    }
}
