/*
 * Drives a Matchmaking component through its whole exchange with a StubBackend: fetch the regions,
 * ping them, request a match, then poll the ticket until it succeeds, fails or times out. Build
 * wires the component's events to the fields _texts, _errors and _address, and the tests run the
 * world until one of these changes. Replies are chosen by URL path, with the status poll as the
 * remaining case.
 */
using System.Net;
using Platform.Testing;
using Quillmar.Backend.AWS.GameLift;

namespace Game.Tests.Backend;

public sealed class MatchmakingTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly StubBackend _backend = new();
    private readonly List<string> _texts = [];
    private readonly List<string> _errors = [];
    private Uri? _address;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The setup action runs after the default settings, so a test can override them, and before
    /// the listeners are attached.
    /// </summary>
    private Matchmaking Build(Action<Matchmaking>? setup = null) => _world.Build(() =>
    {
        var m = new GameObject("Matchmaking").AddComponent<Matchmaking>();
        m._endpointUrl = new("http://127.0.0.1:5080");
        m._regions = ["near", "far"];
        m._customLocations = ["edge"];
        // Replaces real pings: "far.example" gets -1, a failed ping, and other hosts answer in 8
        // ms.
        m._ping = host => Task.FromResult(host == "far.example" ? -1 : 8);
        setup?.Invoke(m);
        m._statusUpdated.AddListener(_texts.Add);
        m._onError.AddListener(_errors.Add);
        m._onSuccess.AddListener(uri => _address = uri);
        return m;
    });

    private static (HttpStatusCode, string) Regions() =>
        (HttpStatusCode.OK, """[{"name":"near","host":"near.example"},{"name":"far","host":"far.example"}]""");

    [Fact]
    public void A_ticket_not_there_yet_reads_as_queued_then_the_match_gives_player_session_before_address()
    {
        // Counts status polls so that the first can answer 404 and later ones report the match.
        int polls = 0;
        _backend.Reply = r => r.RequestUri!.AbsolutePath switch
        {
            "/regions" => Regions(),
            "/request-matchmaking" => (HttpStatusCode.OK, """{"TicketId":"t 1&2"}"""),
            _ => ++polls == 1
                ? (HttpStatusCode.NotFound, """{"error":"ticket not found"}""")
                : (HttpStatusCode.OK, """{"MatchmakingStatus":"MatchmakingSucceeded","Port":7777,"IpAddress":"10.0.0.5","DnsName":"localhost","PlayerSessionId":"psess-1"}"""),
        };
        // Both events append to one list, which makes the order between them visible.
        var order = new List<string>();
        var m = Build();
        m._playerSession.AddListener(id => order.Add("session " + id));
        m._onSuccess.AddListener(uri => order.Add("address " + uri));
        m.RequestMatchmaking();
        // Stops on an error as well, so a failure shows up in the next assertion with its message
        // and not as a bare timeout.
        Assert.True(_world.RunUntil(() => _address is not null || _errors.Count > 0, 10));
        Assert.Empty(_errors);
        Assert.Equal(["Requesting", "Waiting status", "Queued", "Success"], _texts);
        // The address is built from DnsName and Port; the IpAddress in the same reply is not used
        // here.
        Assert.Equal(["session psess-1", "address kcp://localhost:7777/"], order);
        // Failed pings of "far" are dropped, so it is left out; the custom location counts 10 ms.
        var request = _backend.Requests.Single(r => r.Url.EndsWith("/request-matchmaking"));
        Assert.Equal("""{"latencyInMs":{"near":8,"edge":10},"sceneName":"Default"}""", request.Body);
        // The ticket id "t 1&2" has to be escaped in the query, or the ampersand would start a new
        // parameter.
        Assert.EndsWith("/get-match-status?ticketId=t%201%262", _backend.Requests.Last().Url);
        Assert.Contains("Match status request: ticket id not found, assuming queued.", _world.Logs.Select(l => l.Text));
        // The player session id must stay out of the log.
        Assert.DoesNotContain(_world.Logs, l => l.Text.Contains("psess-1"));
    }

    [Fact]
    public void A_ticket_that_stays_queued_times_out_after_a_minute_of_real_time_even_with_the_game_paused()
    {
        // The status comes as a number here and as a name in the test above; both forms have to be
        // understood.
        _backend.Reply = r => r.RequestUri!.AbsolutePath switch
        {
            "/regions" => Regions(),
            "/request-matchmaking" => (HttpStatusCode.OK, """{"TicketId":"t1"}"""),
            _ => (HttpStatusCode.OK, """{"MatchmakingStatus":0}"""),
        };
        var m = Build();
        // With game time stopped, waits measured in scaled time would never end, so polling and
        // timeout must both use real time.
        Time.TimeScale = 0;
        m.RequestMatchmaking();
        // 70 seconds leave room beyond the one-minute limit without hiding a timeout that comes
        // much too late.
        Assert.True(_world.RunUntil(() => _errors.Count > 0, 70, 0.05f));
        Assert.Equal(["Matchmaking timed out"], _errors);
        // About one poll a second over a minute; the range allows for a poll more or less at the
        // ends.
        int polls = _backend.Requests.Count(r => r.Url.Contains("get-match-status"));
        Assert.InRange(polls, 59, 62);
    }

    [Theory]
    [InlineData("no regions", "No regions specified for matchmaking.")]
    [InlineData("regions fail", "Failed to get latencies.")]
    [InlineData("request fails", "HTTP/1.1 401 Unauthorized")]
    [InlineData("reported failure", "Matchmaking failed")]
    public void Failures_raise_the_error_event_at_once(string situation, string error)
    {
        // Each situation breaks one stage and lets the earlier ones succeed; "reported failure"
        // gets as far as a status poll, which answers 5.
        _backend.Reply = r => r.RequestUri!.AbsolutePath switch
        {
            "/regions" => situation == "regions fail" ? (HttpStatusCode.InternalServerError, "{}") : Regions(),
            "/request-matchmaking" => situation == "request fails" ? (HttpStatusCode.Unauthorized, "{}") : (HttpStatusCode.OK, """{"TicketId":"t1"}"""),
            _ => (HttpStatusCode.OK, """{"MatchmakingStatus":5}"""),
        };
        var m = Build(m => { if (situation == "no regions") m._regions = []; });
        m.RequestMatchmaking();
        Assert.True(_world.RunUntil(() => _errors.Count > 0, 5));
        // Exactly one error is expected, so a failure must not be reported twice.
        Assert.Equal([error], _errors);
    }
}
