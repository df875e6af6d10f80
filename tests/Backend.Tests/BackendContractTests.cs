/*
 * Drives the service over HTTP and checks status codes and JSON replies, so that both stores must
 * behave alike. xUnit makes a new instance for each test, and the Host property builds that test's
 * backend on first use; Dispose tears it down. Expiry is tested by advancing Host.Clock instead of
 * waiting, and game servers exist only once a test has sent their heartbeat, so the order of
 * heartbeats, tickets and clock steps matters. The helpers at the end wrap the request sequences
 * that several tests share.
 */
using System.Net;
using System.Text.Json;

namespace Quillmar.BackendService.Tests;

/// <summary>The service's contract, one test per operation, run against each store by the subclasses.</summary>
public abstract class BackendContractTests : IDisposable
{
    /// <summary>
    /// Stays null until Host is first read, so a test skipped before that leaves nothing to
    /// dispose.
    /// </summary>
    private BackendHost? _host;

    /// <summary>
    /// Picks the store handed to BackendHost. When true, a test is skipped, not failed, if the
    /// database cannot be reached.
    /// </summary>
    protected abstract bool Postgres { get; }

    /// <summary>
    /// Creates the backend on first read and returns the same one afterwards, so logins, heartbeats
    /// and clock steps add up within a test. Reading it inside the test body also lets the skip be
    /// raised there, where the skippable attributes can report it.
    /// </summary>
    private BackendHost Host
    {
        get
        {
            if (_host is not null) return _host;
            // A null reason means the database is available. Otherwise Skip.If throws, and no host
            // is built.
            if (Postgres) Skip.If(BackendHost.PostgresUnavailable() is { } reason, BackendHost.PostgresUnavailable());
            return _host = new BackendHost(Postgres);
        }
    }

    /// <summary>
    /// xUnit calls this after each test, including skipped ones, for which there may be no host.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Follows one guest through creation and a second login, then through the ways a login can
    /// fail: wrong secret, missing secret, unreadable body and wrong HTTP method.
    /// </summary>
    [SkippableFact]
    public async Task Guest_login_creates_a_guest_and_keeps_its_identity_with_its_credentials()
    {
        var first = await Host.NewGuestAsync();
        var userId = first.GetProperty("user_id").GetString()!;
        var secret = first.GetProperty("guest_secret").GetString()!;
        Assert.Equal(43, secret.Length); // 32 random bytes, URL-safe base64 without padding
        // The lifetime is in seconds. The matchmaking test steps the clock by 901 to pass it, so
        // the two numbers must change together.
        Assert.Equal(900, first.GetProperty("auth_token_expires_in").GetInt32());
        Assert.False(string.IsNullOrEmpty(first.GetProperty("refresh_token").GetString()));

        var again = await Host.PostAsync("/login-as-guest", new Dictionary<string, string> { ["user_id"] = userId, ["guest_secret"] = secret });
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.Equal(userId, (await BackendHost.JsonAsync(again)).GetProperty("user_id").GetString());

        // The id is real and only the secret differs, so the 401 comes from comparing the secret.
        var wrong = await Host.PostAsync("/login-as-guest", new Dictionary<string, string> { ["user_id"] = userId, ["guest_secret"] = secret + "x" });
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        Assert.Equal("not authorized", (await BackendHost.JsonAsync(wrong)).GetProperty("error").GetString());
        // An id without its secret is an incomplete request, answered with 400; it must neither
        // count as a failed login nor create a new guest.
        var half = await Host.PostAsync("/login-as-guest", new Dictionary<string, string> { ["user_id"] = userId });
        Assert.Equal(HttpStatusCode.BadRequest, half.StatusCode);
        var broken = await Host.PostAsync("/login-as-guest", "{not json");
        Assert.Equal(HttpStatusCode.BadRequest, broken.StatusCode);
        // The secret is never accepted from the address.
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await Host.GetAsync($"/login-as-guest?user_id={userId}&guest_secret={secret}")).StatusCode);
    }

    /// <summary>
    /// Walks a chain of tokens: the first is exchanged for a second, the first is then refused, and
    /// the second is revoked and refused in turn.
    /// </summary>
    [SkippableFact]
    public async Task Token_refresh_rotates_the_refresh_token_and_revocation_ends_it()
    {
        var login = await Host.NewGuestAsync();
        var refresh = login.GetProperty("refresh_token").GetString()!;
        var rotated = await Host.PostAsync("/refresh-access-token", new Dictionary<string, string> { ["refresh_token"] = refresh });
        Assert.Equal(HttpStatusCode.OK, rotated.StatusCode);
        var reply = await BackendHost.JsonAsync(rotated);
        Assert.Equal(login.GetProperty("user_id").GetString(), reply.GetProperty("user_id").GetString());
        // The reply keeps the guest_secret field but leaves it empty, so a refresh does not hand
        // out the long-lived credential.
        Assert.Equal("", reply.GetProperty("guest_secret").GetString());
        var next = reply.GetProperty("refresh_token").GetString()!;
        Assert.NotEqual(refresh, next);

        // A refresh token works once. Presenting the spent one again must fail even though it was
        // valid a moment ago.
        var replayed = await Host.PostAsync("/refresh-access-token", new Dictionary<string, string> { ["refresh_token"] = refresh });
        Assert.Equal(HttpStatusCode.Unauthorized, replayed.StatusCode);

        // Revocation answers 204 with no body, so the refresh after it is what shows the effect.
        // This token has not been spent by a refresh, so the single-use rule does not explain its
        // 401.
        Assert.Equal(HttpStatusCode.NoContent, (await Host.PostAsync("/revoke-refresh-token", new Dictionary<string, string> { ["refresh_token"] = next })).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Host.PostAsync("/refresh-access-token", new Dictionary<string, string> { ["refresh_token"] = next })).StatusCode);
    }

    /// <summary>
    /// Varies one thing at a time: the bearer is missing, altered or expired with a valid body, or
    /// the body is wrong with a valid bearer.
    /// </summary>
    [SkippableFact]
    public async Task Request_matchmaking_needs_a_genuine_unexpired_bearer_and_a_valid_body()
    {
        var token = await Host.NewTokenAsync();
        var body = new { latencyInMs = new Dictionary<string, long> { ["local"] = 3 }, sceneName = "Highway" };
        Assert.Equal(HttpStatusCode.Unauthorized, (await Host.PostAsync("/request-matchmaking", body)).StatusCode);
        // Swaps the last two characters for a pair sure to differ: an ending of "Ax" becomes "BB",
        // and "Qx" becomes "AA". Changing the last character alone might not be enough, because in
        // unpadded base64 it can carry bits that decoding ignores.
        var tampered = token[..^2] + (token[^2] == 'A' ? "BB" : "AA");
        Assert.Equal(HttpStatusCode.Unauthorized, (await Host.PostAsync("/request-matchmaking", body, tampered)).StatusCode);
        // With a genuine token the 400s can only come from the body: first a negative latency,
        // then an empty scene name.
        Assert.Equal(HttpStatusCode.BadRequest, (await Host.PostAsync("/request-matchmaking", new { latencyInMs = new { local = -5 }, sceneName = "Highway" }, token)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await Host.PostAsync("/request-matchmaking", new { latencyInMs = new { local = 5 }, sceneName = "" }, token)).StatusCode);

        var ok = await Host.PostAsync("/request-matchmaking", body, token);
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        Assert.Equal(32, (await BackendHost.JsonAsync(ok)).GetProperty("TicketId").GetString()!.Length);

        // One second past the 900-second lifetime. The same token and body were accepted just
        // above, so only the time has changed.
        Host.Clock.Advance(TimeSpan.FromSeconds(901));
        Assert.Equal(HttpStatusCode.Unauthorized, (await Host.PostAsync("/request-matchmaking", body, token)).StatusCode);
    }

    /// <summary>
    /// Polls one ticket before and after servers appear, so it also shows that a waiting ticket is
    /// matched later without a new request.
    /// </summary>
    [SkippableFact]
    public async Task Match_status_says_not_yet_queued_then_gives_a_kcp_server_and_player_session()
    {
        var token = await Host.NewTokenAsync();
        // The id is well formed but unknown, which gives 404. In the next request %26 decodes to
        // "&", so the id is "a&b" and is refused as malformed with 400.
        var missing = await Host.GetAsync("/get-match-status?ticketId=0123456789abcdef", token);
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await Host.GetAsync("/get-match-status?ticketId=a%26b", token)).StatusCode);

        var ticket = await TicketAsync(token, "Highway");
        var queued = await BackendHost.JsonAsync(await Host.GetAsync($"/get-match-status?ticketId={ticket}", token));
        // The status travels as a number: 0 while no server fits, 2 once matched, and 3 after the
        // timeout checked in the next test.
        Assert.Equal(0, queued.GetProperty("MatchmakingStatus").GetInt32());

        // Two regions: the ticket measured "near" at 5 ms, "far" at 80 ms.
        await Host.HeartbeatAsync("10.0.0.2", 7777, "Highway", region: "far");
        await Host.HeartbeatAsync("10.0.0.1", 7777, "Highway", region: "near");
        // Shares the low-latency region but serves another scene, so region alone cannot decide
        // the match.
        await Host.HeartbeatAsync("10.0.0.3", 7777, "Dragway", region: "near");
        var matched = await BackendHost.JsonAsync(await Host.GetAsync($"/get-match-status?ticketId={ticket}", token));
        Assert.Equal(2, matched.GetProperty("MatchmakingStatus").GetInt32());
        Assert.Equal("10.0.0.1", matched.GetProperty("IpAddress").GetString());
        Assert.Equal(7777, matched.GetProperty("Port").GetInt32());
        Assert.StartsWith("psess-", matched.GetProperty("PlayerSessionId").GetString());

        // Another player's ticket gets the same 404 as an unknown one, so the reply does not
        // reveal that it exists.
        var other = await Host.NewTokenAsync();
        Assert.Equal(HttpStatusCode.NotFound, (await Host.GetAsync($"/get-match-status?ticketId={ticket}", other)).StatusCode);
    }

    /// <summary>
    /// No heartbeat is sent, so the ticket has nothing to match, and 61 seconds carry it past the
    /// one-minute limit.
    /// </summary>
    [SkippableFact]
    public async Task A_ticket_with_no_server_for_a_minute_times_out()
    {
        var token = await Host.NewTokenAsync();
        var ticket = await TicketAsync(token, "Highway");
        Host.Clock.Advance(TimeSpan.FromSeconds(61));
        var status = await BackendHost.JsonAsync(await Host.GetAsync($"/get-match-status?ticketId={ticket}", token));
        Assert.Equal(3, status.GetProperty("MatchmakingStatus").GetInt32());
    }

    /// <summary>
    /// Takes the placement route to a game: request a placement, poll it as pending, bring a server
    /// up, then poll it as fulfilled.
    /// </summary>
    [SkippableFact]
    public async Task Session_placement_is_fulfilled_with_the_game_session_and_a_player_session_id()
    {
        var token = await Host.NewTokenAsync();
        // Here latencyInMs is an empty array, while /request-matchmaking is sent an object keyed
        // by region. This endpoint must accept the array form.
        var body = new { sceneName = "Highway", latencyInMs = Array.Empty<int>() };
        Assert.Equal(HttpStatusCode.Unauthorized, (await Host.PostAsync("/gamelift/session", body)).StatusCode);
        var placement = await BackendHost.JsonAsync(await Host.PostAsync("/gamelift/session", body, token));
        var id = placement.GetProperty("placementId").GetString()!;
        Assert.Equal("PENDING", placement.GetProperty("initialStatus").GetString());

        Assert.Equal(HttpStatusCode.Unauthorized, (await Host.PostAsync("/gamelift/status", new { placementId = id })).StatusCode);
        var pending = await BackendHost.JsonAsync(await Host.PostAsync("/gamelift/status", new { placementId = id }, token));
        Assert.Equal("PENDING", pending.GetProperty("status").GetString());

        await Host.HeartbeatAsync("192.168.1.9", 7800, "Highway");
        var done = await BackendHost.JsonAsync(await Host.PostAsync("/gamelift/status", new { placementId = id }, token));
        Assert.Equal("FULFILLED", done.GetProperty("status").GetString());
        Assert.Equal("192.168.1.9", done.GetProperty("gameSession").GetProperty("IpAddress").GetString());
        Assert.Equal(7800, done.GetProperty("gameSession").GetProperty("Port").GetInt32());
        var session = done.GetProperty("playerSessionId").GetString()!;
        // The id from a placement is redeemed at the same endpoint as one from matchmaking, so
        // both routes must issue compatible player sessions.
        Assert.Equal(HttpStatusCode.OK, (await AcceptAsync(session, "192.168.1.9", 7800)).StatusCode);
    }

    /// <summary>
    /// Two Highway servers report 5 and 7 users, giving 12 players in 2 sessions. Counting the
    /// Dragway server too would give 16 and 3.
    /// </summary>
    [SkippableFact]
    public async Task Player_count_sums_the_live_servers_of_a_mode_for_a_logged_in_player()
    {
        var token = await Host.NewTokenAsync();
        Assert.Equal(HttpStatusCode.Unauthorized, (await Host.GetAsync("/get-player-count?gameMode=Highway")).StatusCode);
        await Host.HeartbeatAsync("10.0.0.1", 7777, "Highway", users: 5);
        await Host.HeartbeatAsync("10.0.0.2", 7777, "Highway", users: 7);
        await Host.HeartbeatAsync("10.0.0.3", 7777, "Dragway", users: 4);
        var count = await BackendHost.JsonAsync(await Host.GetAsync("/get-player-count?gameMode=Highway", token));
        Assert.Equal(12, count.GetProperty("playerCount").GetInt32());
        Assert.Equal(2, count.GetProperty("gameSessionCount").GetInt32());
        // The escaped name must come back decoded, with "&" kept as part of the value and not read
        // as a parameter separator. A mode without servers reports zero players.
        var spaced = await BackendHost.JsonAsync(await Host.GetAsync("/get-player-count?gameMode=Free%20Roam%20%26%20Co", token));
        Assert.Equal("Free Roam & Co", spaced.GetProperty("gameMode").GetString());
        Assert.Equal(0, spaced.GetProperty("playerCount").GetInt32());
    }

    /// <summary>
    /// Each row spoils one field of an otherwise valid heartbeat: port "0", a port sent as a number
    /// instead of a string, an address that does not parse, a negative user count, and a missing
    /// server_version.
    /// </summary>
    [SkippableTheory]
    [InlineData("{\"server_ip\":\"10.0.0.1\",\"server_port\":\"0\",\"connected_users\":1,\"server_region\":\"local\",\"server_name\":\"A\",\"server_version\":\"1\"}")]
    [InlineData("{\"server_ip\":\"10.0.0.1\",\"server_port\":7777,\"connected_users\":1,\"server_region\":\"local\",\"server_name\":\"A\",\"server_version\":\"1\"}")]
    [InlineData("{\"server_ip\":\"not an address!\",\"server_port\":\"7777\",\"connected_users\":1,\"server_region\":\"local\",\"server_name\":\"A\",\"server_version\":\"1\"}")]
    [InlineData("{\"server_ip\":\"10.0.0.1\",\"server_port\":\"7777\",\"connected_users\":-1,\"server_region\":\"local\",\"server_name\":\"A\",\"server_version\":\"1\"}")]
    [InlineData("{\"server_ip\":\"10.0.0.1\",\"server_port\":\"7777\",\"connected_users\":1,\"server_region\":\"local\",\"server_name\":\"A\"}")]
    public async Task Heartbeat_rejects_malformed_bodies(string body)
    {
        if (Postgres) Skip.If(BackendHost.PostgresUnavailable() is not null, BackendHost.PostgresUnavailable());
        // Sends the right credential, so the refusal has to come from validating the body.
        var response = await Host.PostAsync("/multiplayer/heartbeat", body, BackendHost.Credential);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.True((await BackendHost.JsonAsync(response)).TryGetProperty("error", out _));
    }

    [SkippableFact]
    public async Task Heartbeat_needs_the_server_credential_and_servers_expire_after_a_missed_interval()
    {
        var body = new Dictionary<string, object>
        {
            ["server_ip"] = "10.0.0.1", ["server_port"] = "7777", ["connected_users"] = 2,
            ["server_region"] = "local", ["server_name"] = "Highway", ["server_version"] = "1.0",
        };
        Assert.Equal(HttpStatusCode.Unauthorized, (await Host.PostAsync("/multiplayer/heartbeat", body)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Host.PostAsync("/multiplayer/heartbeat", body, "guess")).StatusCode);
        // A player's valid login token is not a server credential, so a logged-in player cannot
        // register a server.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Host.PostAsync("/multiplayer/heartbeat", body, await Host.NewTokenAsync())).StatusCode);
        await Host.HeartbeatAsync("10.0.0.1", 7777, "Highway");
        // The server is still listed after 60 seconds and gone after 66, so its lifetime must end
        // between those two points.
        Host.Clock.Advance(TimeSpan.FromSeconds(60));
        Assert.Single((await ServersAsync("1.0")).EnumerateArray());
        Host.Clock.Advance(TimeSpan.FromSeconds(6));
        Assert.Empty((await ServersAsync("1.0")).EnumerateArray());
    }

    /// <summary>
    /// Two servers differ in version, and only the one asked for may be listed. The space in "1.0
    /// beta" checks that the query value is decoded before it is compared.
    /// </summary>
    [SkippableFact]
    public async Task Server_list_gives_the_live_servers_of_one_version()
    {
        await Host.HeartbeatAsync("10.0.0.1", 7777, "Highway", version: "1.0 beta", users: 3);
        await Host.HeartbeatAsync("10.0.0.2", 7777, "Highway", version: "2.0");
        var list = (await ServersAsync("1.0%20beta")).EnumerateArray().ToList();
        var entry = Assert.Single(list);
        Assert.Equal("10.0.0.1", entry.GetProperty("server_ip").GetString());
        // The port is a string here just as in the heartbeat, while connected_users is a number.
        // Clients depend on these JSON types.
        Assert.Equal(JsonValueKind.String, entry.GetProperty("server_port").ValueKind);
        Assert.Equal("7777", entry.GetProperty("server_port").GetString());
        Assert.Equal(3, entry.GetProperty("connected_users").GetInt32());
        Assert.Equal("Highway", entry.GetProperty("server_name").GetString());
        Assert.Equal(HttpStatusCode.BadRequest, (await Host.GetAsync("/multiplayer/servers")).StatusCode);
    }

    /// <summary>
    /// Tries one session at the wrong server, the right one, and the right one again, then lets a
    /// second session run out.
    /// </summary>
    [SkippableFact]
    public async Task Player_session_is_single_use_bound_to_its_server_and_short_lived()
    {
        await Host.HeartbeatAsync("10.0.0.1", 7777, "Highway");
        await Host.HeartbeatAsync("10.0.0.2", 7777, "Highway", users: 10);
        var first = await MatchedSessionAsync(await Host.NewTokenAsync());
        // A refusal at the wrong server must not use the session up, because the next call redeems
        // the same id successfully.
        Assert.Equal(HttpStatusCode.Forbidden, (await AcceptAsync(first, "10.0.0.2", 7777)).StatusCode);
        var accepted = await AcceptAsync(first, "10.0.0.1", 7777);
        Assert.Equal(HttpStatusCode.OK, accepted.StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await AcceptAsync(first, "10.0.0.1", 7777)).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await AcceptAsync("", "10.0.0.1", 7777)).StatusCode);

        // Uses a fresh session, so the refusal after 61 seconds is due to age and not to earlier
        // use.
        var late = await MatchedSessionAsync(await Host.NewTokenAsync());
        Host.Clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(HttpStatusCode.Forbidden, (await AcceptAsync(late, "10.0.0.1", 7777)).StatusCode);
        // This session has already expired, yet the answer is 401 and not 403: the missing
        // credential is reported ahead of the session's state.
        var noCredential = await Host.PostAsync("/multiplayer/player-session",
            new Dictionary<string, string> { ["player_session_id"] = late, ["server_ip"] = "10.0.0.1", ["server_port"] = "7777" });
        Assert.Equal(HttpStatusCode.Unauthorized, noCredential.StatusCode);
    }

    /// <summary>
    /// Joins a chosen server directly, without a ticket. Each refusal has its own status: 409 when
    /// full, 404 when not listed, 400 for port 0 and 401 without a login.
    /// </summary>
    [SkippableFact]
    public async Task A_seat_on_a_listed_server_is_a_player_session_for_that_server_alone_and_none_when_full_or_unlisted()
    {
        await Host.HeartbeatAsync("10.0.0.1", 7777, "Highway");
        // At 16 reported users the server counts as full, which the 409 below relies on.
        await Host.HeartbeatAsync("10.0.0.2", 7777, "Highway", users: 16);
        string token = await Host.NewTokenAsync();
        var seat = await JoinAsync(token, "10.0.0.1", 7777);
        Assert.Equal(HttpStatusCode.OK, seat.StatusCode);
        string session = (await BackendHost.JsonAsync(seat)).GetProperty("player_session_id").GetString()!;
        Assert.Equal(HttpStatusCode.Forbidden, (await AcceptAsync(session, "10.0.0.2", 7777)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await AcceptAsync(session, "10.0.0.1", 7777)).StatusCode);

        Assert.Equal(HttpStatusCode.Conflict, (await JoinAsync(token, "10.0.0.2", 7777)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await JoinAsync(token, "10.0.0.3", 7777)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await JoinAsync(token, "10.0.0.1", 0)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await JoinAsync(null, "10.0.0.1", 7777)).StatusCode);
        // Past the server's lifetime but well inside the token's 900 seconds, so the join fails
        // because the server is no longer listed.
        Host.Clock.Advance(TimeSpan.FromSeconds(66));
        Assert.Equal(HttpStatusCode.NotFound, (await JoinAsync(token, "10.0.0.1", 7777)).StatusCode);
    }

    /// <summary>
    /// Asks without a token, so the region list must be readable before login.
    /// </summary>
    [SkippableFact]
    public async Task Regions_list_one_local_region_by_default()
    {
        var regions = await BackendHost.JsonAsync(await Host.GetAsync("/regions"));
        var region = Assert.Single(regions.EnumerateArray());
        Assert.Equal("local", region.GetProperty("name").GetString());
        Assert.Equal("127.0.0.1", region.GetProperty("host").GetString());
    }

    /// <summary>
    /// Requests a match with fixed latencies, "near" at 5 ms and "far" at 80 ms, and returns the
    /// ticket id. A refused request throws here, so a test does not go on with a missing ticket.
    /// </summary>
    private async Task<string> TicketAsync(string token, string scene)
    {
        var body = new { latencyInMs = new Dictionary<string, long> { ["near"] = 5, ["far"] = 80 }, sceneName = scene };
        var response = await Host.PostAsync("/request-matchmaking", body, token);
        response.EnsureSuccessStatusCode();
        return (await BackendHost.JsonAsync(response)).GetProperty("TicketId").GetString()!;
    }

    /// <summary>
    /// Polls only once, so a live Highway server must have sent its heartbeat before this is
    /// called; otherwise the ticket is still queued and has no session to return.
    /// </summary>
    private async Task<string> MatchedSessionAsync(string token)
    {
        var ticket = await TicketAsync(token, "Highway");
        var status = await BackendHost.JsonAsync(await Host.GetAsync($"/get-match-status?ticketId={ticket}", token));
        return status.GetProperty("PlayerSessionId").GetString()!;
    }

    /// <summary>
    /// Plays the game server's part: it redeems a player's session with the server credential,
    /// naming the address and port it claims to be. The raw response is returned because many
    /// callers expect a refusal.
    /// </summary>
    private Task<HttpResponseMessage> AcceptAsync(string session, string ip, int port) => Host.PostAsync("/multiplayer/player-session",
        new Dictionary<string, string> { ["player_session_id"] = session, ["server_ip"] = ip, ["server_port"] = port.ToString() }, BackendHost.Credential);

    /// <summary>
    /// Plays the player's part, so it sends a login token and not the server credential. A null
    /// token stands for a caller who is not logged in.
    /// </summary>
    private Task<HttpResponseMessage> JoinAsync(string? token, string ip, int port) => Host.PostAsync("/multiplayer/join",
        new Dictionary<string, string> { ["server_ip"] = ip, ["server_port"] = port.ToString() }, token);

    /// <summary>
    /// The version is put into the address as given, so callers must escape it themselves, as with
    /// "1.0%20beta".
    /// </summary>
    private async Task<JsonElement> ServersAsync(string version) =>
        await BackendHost.JsonAsync(await Host.GetAsync("/multiplayer/servers?server_version=" + version));
}
