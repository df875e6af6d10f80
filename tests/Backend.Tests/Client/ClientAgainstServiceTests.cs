/*
 * Runs the game's login, heartbeat, matchmaking, placement, player count and server list
 * components against the service in one process. A test adds components to the ClientWorld, starts
 * a request, and calls Until to step frames until a callback or a listing shows the result.
 * Servers and connections are fakes, so the HTTP exchange is real while the game networking is
 * scripted. ILinkNetwork.Current is shared static state: the Heartbeat helper replaces it, and the
 * tests of the server list replace it again with a client before adding the matchmaker.
 */
using Authentication;
using Platform.Services;
using Quillmar.Backend.AWS.GameLift;
using Quillmar.Backend.AWS.GameLift.Link;
using Quillmar.Pellux.Backend;
using Quillmar.Pellux.Backend.Link;

namespace Quillmar.BackendService.Tests.Client;

/// <summary>The game's backend components against the real service in-process, as a player and a game server use them.</summary>
public sealed class ClientAgainstServiceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with its own
    /// service, store and world.
    /// </summary>
    private readonly ClientWorld _client = new();

    public void Dispose() => _client.Dispose();

    /// <summary>
    /// Steps frames until the guest login has completed, and puts the world's logged errors in the
    /// failure message. Tests call it before requests that need a signed-in player.
    /// </summary>
    private LoginManager LogIn()
    {
        var login = _client.Add<LoginManager>("Login", l => l._loginUrl = BackendHost.BaseAddress);
        Assert.True(_client.Until(() => login.LoggedIn), string.Join("\n", _client.World.Errors));
        return login;
    }

    /// <summary>
    /// Installs the given network as the current one before the component is added, then configures
    /// the component while its object is still inactive. The component may send by itself once
    /// active; tests that need a heartbeat at a known moment also call SendHeartbeat.
    /// </summary>
    private LinkHeartbeat Heartbeat(FakeLinkNetwork server)
    {
        ILinkNetwork.Current = server;
        var heartbeat = _client.Add<LinkHeartbeat>("Heartbeat", h =>
        {
            h._apiEndpoint = new(BackendHost.BaseAddress);
            h._serverCredential = BackendHost.Credential;
            h._serverVersion = new("1.0");
        });
        return heartbeat;
    }

    /// <summary>
    /// Blocks on the request because the conditions passed to Until are synchronous; the service
    /// answers in-process, without needing a frame of the game world.
    /// </summary>
    private int Listed(string version = "1.0") => ListedAsync(version).GetAwaiter().GetResult();

    private async Task<int> ListedAsync(string version = "1.0") =>
        (await BackendHost.JsonAsync(await _client.Backend.GetAsync("/multiplayer/servers?server_version=" + version))).GetArrayLength();

    /// <summary>
    /// Logs in, restarts the world on the same data folder and logs in again. The stored user id
    /// must survive while the access token changes, and the guest secret must not show up in the
    /// logs.
    /// </summary>
    [Fact]
    public void Guest_login_keeps_its_identity_across_runs_in_a_file_only_the_user_can_read()
    {
        var first = LogIn();
        var userId = SecureStore.Get("user_id");
        Assert.Equal(32, userId.Length);
        Assert.Equal(43, SecureStore.Get("guest_secret").Length);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SecureStore.FilePath));
        Assert.Same(first, IAuthorization.Instance);
        var firstToken = first.AuthenToken;

        _client.Restart();
        // The service's clock stands still unless moved, so without this step both logins would
        // happen at the same instant and the token comparison would have no time difference to
        // rely on.
        _client.Backend.Clock.Advance(TimeSpan.FromSeconds(1));
        var second = LogIn();
        Assert.Equal(userId, SecureStore.Get("user_id"));
        Assert.StartsWith(userId + ".", second.AuthenToken);
        Assert.NotEqual(firstToken, second.AuthenToken);
        Assert.DoesNotContain(_client.World.Logs, l => l.Text.Contains(SecureStore.Get("guest_secret")));
    }

    /// <summary>
    /// Uses its own world, because the token lifetime is a service setting that must be given when
    /// the host is built.
    /// </summary>
    [Fact]
    public void An_expiring_token_is_refreshed_after_ten_seconds_and_a_second_login_manager_removes_itself()
    {
        using var shortLived = new ClientWorld(new Dictionary<string, string> { ["Backend:AccessTokenSeconds"] = "30" });
        var login = shortLived.Add<LoginManager>("Login", l => l._loginUrl = BackendHost.BaseAddress);
        Assert.True(shortLived.Until(() => login.LoggedIn));
        var token = login.AuthenToken;
        // This moves the service's clock alone. The client's game time advances through the frames
        // in Until: at 50 ms each, ten seconds of game time take 200 frames, far less in wall
        // time.
        shortLived.Backend.Clock.Advance(TimeSpan.FromSeconds(5));
        Assert.True(shortLived.Until(() => login.AuthenToken != token));
        Assert.Contains("Access token expiring. Refreshing...", shortLived.World.Logs.Select(l => l.Text));
        Assert.True(login.LoggedIn);

        var second = shortLived.Add<LoginManager>("Second", l => l._loginUrl = BackendHost.BaseAddress);
        // One frame lets the second manager's removal take effect before it is checked.
        shortLived.World.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(login, IAuthorization.Instance);
        Assert.Contains("Multiple instances of LoginManager detected. Destroying the new instance.", shortLived.World.Warnings);
    }

    /// <summary>
    /// Follows one player session from matchmaking to the game server. The first half obtains an
    /// address and an id from the service; the second half presents that id, a forged one and an
    /// empty one to the server's authenticator, then the valid id again.
    /// </summary>
    [Fact]
    public void Matchmaking_reaches_a_kcp_address_and_the_game_server_admits_its_player_session_once()
    {
        LogIn();
        var server = new FakeLinkNetwork { NetworkAddress = "127.0.0.1", Port = 7777, Name = "Highway" };
        Heartbeat(server);
        // The server has to be listed before matchmaking starts, or there would be nothing to
        // match the player to.
        Assert.True(_client.Until(() => Listed() == 1));

        var texts = new List<string>();
        string? session = null;
        Uri? address = null;
        string? error = null;
        var matchmaking = _client.Add<Matchmaking>("Matchmaking", m =>
        {
            m._endpointUrl = new(BackendHost.BaseAddress);
            m._sceneName = "Highway";
            m._customLocations = ["edge"];
            // A fixed answer of 4 replaces the real ping, so the result does not depend on the
            // machine's network.
            m._ping = _ => Task.FromResult(4);
        });
        matchmaking._statusUpdated.AddListener(texts.Add);
        matchmaking._playerSession.AddListener(id => session = id);
        matchmaking._onSuccess.AddListener(uri => address = uri);
        matchmaking._onError.AddListener(e => error = e);
        matchmaking.RequestMatchmaking();
        // Waiting for either outcome ends the test quickly on an error, and the next assertion
        // then shows that error's text.
        Assert.True(_client.Until(() => address is not null || error is not null));
        Assert.Null(error);
        Assert.Equal(new Uri("kcp://127.0.0.1:7777/"), address);
        Assert.StartsWith("psess-", session);
        Assert.Equal(["Requesting", "Waiting status", "Success"], texts);
        Assert.DoesNotContain(_client.World.Logs, l => l.Text.Contains(session!));

        // The game server's side: the id admits one connection, on this server only, and only once.
        var link = new FakeAuthLink();
        var authenticator = _client.Add<GameLiftAuthenticator>("Authenticator", a =>
        {
            a.Link = link;
            a.Confirmer = new BackendSessionConfirmer(BackendHost.BaseAddress, BackendHost.Credential, "127.0.0.1", 7777);
        });
        // Must come before the first Connect: the fake link drops an event that nobody has
        // subscribed to.
        authenticator.OnStartServer();
        var forged = new FakeConnection(1);
        var empty = new FakeConnection(2);
        var player = new FakeConnection(3);
        var replay = new FakeConnection(4);
        var silent = new FakeConnection(5);
        foreach (var c in new[] { forged, empty, player, replay, silent }) link.Connect(c);
        link.Request(forged, "psess-forged");
        link.Request(empty, "");
        link.Request(player, session!);
        Assert.True(_client.Until(() => player.IsAuthenticated && forged.Rejected && empty.Rejected));
        // Sent only after the player was admitted. If both requests were under way together,
        // either connection could use up the id first.
        link.Request(replay, session!);
        Assert.True(_client.Until(() => replay.Rejected));
        Assert.False(replay.IsAuthenticated);
        Assert.Contains("Client 4 failed GameLift session authentication.", _client.World.Logs.Select(l => l.Text));

        // A connection that never presents an id is dropped after a few seconds; the admitted one stays.
        Assert.True(_client.Until(() => silent.Rejected));
        Assert.False(player.Rejected);
        Assert.DoesNotContain(_client.World.Logs, l => l.Text.Contains(session!));
    }

    /// <summary>
    /// Needs no service reply: the fake link plays the server's answers. The id is sent at once,
    /// yet the accepted count stays 0 until Answer(true), and a later Answer(false) raises only the
    /// rejected count, giving 1 and 1.
    /// </summary>
    [Fact]
    public void The_client_reports_its_connection_only_once_the_server_has_accepted_it()
    {
        var link = new FakeAuthLink();
        var authenticator = _client.Add<GameLiftAuthenticator>("Authenticator", a => a.Link = link);
        authenticator.PlayerSessionId = "psess-abc";
        int accepted = 0, rejected = 0;
        authenticator._onClientAuthenticated.AddListener(() => accepted++);
        authenticator._onClientRejected.AddListener(() => rejected++);
        authenticator.OnClientAuthenticate();
        Assert.Equal(["psess-abc"], link.Sent);
        Assert.Equal(0, accepted);
        link.Answer(true);
        Assert.Equal((1, 0), (accepted, rejected));
        authenticator.OnClientAuthenticate();
        link.Answer(false);
        Assert.Equal((1, 1), (accepted, rejected));
    }

    [Fact]
    public void Placement_is_fulfilled_and_keeps_the_player_session_id_for_the_connection()
    {
        LogIn();
        // Port 7801 differs from the fake's default of 7777, so the address checked below must
        // come from this heartbeat.
        Heartbeat(new FakeLinkNetwork { NetworkAddress = "127.0.0.1", Port = 7801, Name = "Highway" });
        Uri? address = null;
        string? error = null;
        var placement = _client.Add<GameLiftSession>("Placement", p =>
        {
            p._apiEndpoint = new(BackendHost.BaseAddress);
            p._sceneName = new("Highway");
        });
        placement._onSessionCreated.AddListener(uri => address = uri);
        placement._onError.AddListener(e => error = e);
        placement.RequestSession();
        Assert.True(_client.Until(() => address is not null || error is not null));
        Assert.Null(error);
        Assert.Equal(new Uri("kcp://127.0.0.1:7801/"), address);
        // The id and the game session are read from static members, where they remain available
        // for the connection made afterwards.
        Assert.StartsWith("psess-", GameLiftSession.PlayerSessionId);
        Assert.Equal(7801, GameLiftSession.GameSession.Port);
    }

    [Fact]
    public void Player_count_shows_the_players_online_and_an_unknown_count_after_a_failure()
    {
        Heartbeat(new FakeLinkNetwork { NetworkAddress = "127.0.0.1", Port = 7777, Name = "Free Roam & Co", PlayerCount = 12 });
        Assert.True(_client.Until(() => Listed() == 1));
        var shown = new List<string>();
        var count = _client.Add<RequestPlayerCount>("Count", c => c._apiEndpoint = new(BackendHost.BaseAddress));
        count._onPlayerCountReceivedStr.AddListener(shown.Add);

        // Without a login the backend refuses: the count is unknown, not zero.
        count.GetPlayerCount("Free Roam & Co");
        // A request shows two texts, a placeholder and then the outcome, so a count of 2 means it
        // has finished.
        Assert.True(_client.Until(() => shown.Count == 2));
        Assert.Equal(["- Online", "- Online"], shown);
        Assert.Contains(_client.World.Errors, e => e.StartsWith("Failed to get player count. Error: HTTP/1.1 401"));

        LogIn();
        // Emptying the list makes the same wait for 2 entries apply to the second request alone.
        shown.Clear();
        count.GetPlayerCount("Free Roam & Co");
        Assert.True(_client.Until(() => shown.Count == 2));
        Assert.Equal(["- Online", "12 Online"], shown);
    }

    /// <summary>
    /// Goes through four states of one heartbeat component: client only, inactive host, active
    /// host, and a host with a wrong credential. The first two must leave the list empty and the
    /// third adds the server.
    /// </summary>
    [Fact]
    public void Heartbeats_come_from_servers_and_hosts_only_and_a_listed_server_is_left_once_it_stops()
    {
        var network = new FakeLinkNetwork { Mode = LinkNetworkMode.ClientOnly };
        var heartbeat = Heartbeat(network);
        // The condition never holds, so this just runs frames for 0.3 seconds of wall time, enough
        // for an unwanted heartbeat to reach the service. The false result is expected and
        // ignored.
        _client.Until(() => false, 0.3f);
        Assert.Equal(0, Listed());
        network.IsActive = false;
        network.Mode = LinkNetworkMode.Host;
        heartbeat.SendHeartbeat();
        _client.Until(() => false, 0.3f);
        Assert.Equal(0, Listed());
        network.IsActive = true;
        heartbeat.SendHeartbeat();
        Assert.True(_client.Until(() => Listed() == 1));

        // From here on the component cannot renew its entry, so the last accepted heartbeat is the
        // one the listing's age is measured from.
        heartbeat._serverCredential = "wrong";
        heartbeat.SendHeartbeat();
        Assert.True(_client.Until(() => _client.World.Errors.Contains("Failed to send heartbeat. Status code: 401")));
        // The clock has not moved since the accepted heartbeat, so the entry is now exactly 66
        // seconds old, enough for it to leave the list.
        _client.Backend.Clock.Advance(TimeSpan.FromSeconds(66));
        Assert.Equal(0, Listed());
    }

    [Fact]
    public void Server_list_matchmaker_tries_the_listed_servers_in_order_at_their_ports_until_one_accepts()
    {
        foreach (var port in new[] { 7001, 7002, 7003 })
        {
            var heartbeat = Heartbeat(new FakeLinkNetwork { NetworkAddress = "127.0.0.1", Port = port, Name = "Highway" });
            // Sent while this turn's server is still ILinkNetwork.Current; the next turn replaces
            // it.
            heartbeat.SendHeartbeat();
        }
        // The escaped query asks for version "1.0 beta", which must list nothing while "1.0" lists
        // all three, so the version has to match in full.
        Assert.True(_client.Until(() => Listed("1.0%20beta") == 0 && Listed() == 3));

        // Of the three listed servers 7002 alone accepts. The attempts must therefore be 7001 and
        // 7002, with 7003 left untried.
        var client = new FakeLinkNetwork { Mode = LinkNetworkMode.ClientOnly, Accepting = { "127.0.0.1:7002" } };
        ILinkNetwork.Current = client;
        var matchmaker = _client.Add<LinkMatchmaker>("Servers", m =>
        {
            m._apiEndpoint = new(BackendHost.BaseAddress);
            m._serverVersion = new("1.0");
            m._ping = _ => Task.FromResult(7);
        });
        Assert.True(_client.Until(() => client.IsClientAuthenticated));
        Assert.Equal(["127.0.0.1:7001", "127.0.0.1:7002"], client.Attempts);
        Assert.True(_client.Until(() => matchmaker.Servers.All(s => s.ping == 7)));
    }

    /// <summary>
    /// 7001 reports 16 players and gets a 409 instead of a seat, so it is never contacted. 7002
    /// grants a seat but refuses the connection, and 7003 admits the client, which makes two seats
    /// and two attempts.
    /// </summary>
    [Fact]
    public void With_seats_the_server_list_skips_a_full_server_and_moves_on_at_once_from_one_that_refuses()
    {
        LogIn();
        foreach (var (port, users) in new[] { (7001, 16), (7002, 0), (7003, 0) })
            Heartbeat(new FakeLinkNetwork { NetworkAddress = "127.0.0.1", Port = port, Name = "Highway", PlayerCount = users }).SendHeartbeat();
        Assert.True(_client.Until(() => Listed() == 3));

        // EndsRefused turns IsActive off after a refused attempt, which lets the matchmaker notice
        // the refusal without waiting for its time limit.
        var client = new FakeLinkNetwork { Mode = LinkNetworkMode.ClientOnly, Accepting = { "127.0.0.1:7003" }, EndsRefused = true };
        ILinkNetwork.Current = client;
        var seats = new List<string>();
        float start = Platform.Core.Time.RealtimeSinceStartup;
        var matchmaker = _client.Add<LinkMatchmaker>("Servers", m =>
        {
            m._apiEndpoint = new(BackendHost.BaseAddress);
            m._serverVersion = new("1.0");
            m._ping = _ => Task.FromResult(7);
            m._reserveSeats = true;
            m._playerSession.AddListener(seats.Add);
        });
        Assert.True(_client.Until(() => client.IsClientAuthenticated), string.Join("\n", _client.World.Errors));
        Assert.Equal(["127.0.0.1:7002", "127.0.0.1:7003"], client.Attempts);
        Assert.Equal(2, seats.Count);
        Assert.All(seats, s => Assert.StartsWith("psess-", s));
        Assert.Contains("No seat on server 127.0.0.1:7001: HTTP/1.1 409 Conflict", _client.World.Errors);
        // The whole run, both attempts included, must take less than the time allowed for giving
        // up on one connection, which proves that 7002 was not waited out.
        Assert.True(Platform.Core.Time.RealtimeSinceStartup - start < LinkMatchmaker.ConnectGiveUpSeconds, "the refusing server was waited out");
    }
}
