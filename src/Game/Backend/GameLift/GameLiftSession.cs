/*
 * Gets a player a seat on a game server by running one coroutine, Place, from request to
 * connection address. Place posts the scene name, takes the placement id from the reply, then
 * polls with that id and lets Fulfilled judge each answer. The result leaves by two ways: the
 * static GameSession and PlayerSession, which outlive the component, and the events, which report
 * the address or the reason for giving up. A failed first request ends the attempt, whereas a
 * failed poll is only logged and tried again.
 */
using System.Collections;
using System.Text.Json;
using Authentication;
using Platform.Events;
using Platform.Services;
using Platform.SharedValues;

/// <summary>
/// Asks the backend to place a game session for a scene, polls the placement every 5 s until it is fulfilled, keeps the
/// game session and the player-session id the reply carries, and hands out the server's "kcp" address.
/// </summary>
public sealed class GameLiftSession : Behaviour
{
    internal const float PollSeconds = 5;

    /// <summary>
    /// Seconds, used twice: as the limit of each single request and as the polling budget of the
    /// whole placement.
    /// </summary>
    internal float _timeout = 120;
    internal bool _autoRequest;
    internal Reference<string> _apiEndpoint = new(Quillmar.Backend.BackendAddress.Default);
    internal Reference<string> _sceneName = new("Default");
    public GameEvent<Uri> _onSessionCreated = new();
    public GameEvent<string> _onError = new();

    /// <summary>The game session of the last fulfilled placement; empty before.</summary>
    public static GameSession GameSession { get; private set; } = new();
    /// <summary>The player session of the last fulfilled placement, for the connection's authentication.</summary>
    public static PlayerSession? PlayerSession { get; private set; }
    public static string? PlayerSessionId => PlayerSession?.PlayerSessionId;

    /// <summary>
    /// Statics survive the component, so the engine's reset hook clears them; otherwise a previous
    /// run's seat would still be on offer.
    /// </summary>
    static GameLiftSession() => EngineLoop.AddResetHook(() =>
    {
        GameSession = new();
        PlayerSession = null;
    });

    public sealed class RequestResponse
    {
        public string? placementId;
        public string? selectedRegion;
        public string? initialStatus;
    }

    public sealed class StatusResponse
    {
        public string? placementId;
        public string? status;
        public GameSession? gameSession;
        public DateTime? startTime;
        public string? playerSessionId;
    }

    protected internal override void Start()
    {
        if (!_autoRequest) return;
        // Only the automatic request is skipped on a server; a direct call to RequestSession still
        // places.
        if (Application.IsServer)
        {
            Log.Warning("Headless mode detected. Skipping GameLift session creation.");
            return;
        }
        RequestSession();
    }

    /// <summary>
    /// Each call starts its own coroutine, and the statics hold whichever placement was fulfilled
    /// last.
    /// </summary>
    public void RequestSession() => StartCoroutine(Place());

    private IEnumerator Place()
    {
        // Read once, so the polls go to the backend that issued the placement id even if the
        // shared value changes meanwhile.
        string endpoint = _apiEndpoint.Value;
        var timeout = TimeSpan.FromSeconds(_timeout);
        var body = JsonSerializer.Serialize(new Dictionary<string, object> { ["sceneName"] = _sceneName.Value, ["latencyInMs"] = Array.Empty<int>() });
        var request = HttpRequest.PostJsonAsync(endpoint + "/gamelift/session", body, IAuthorization.CurrentToken, timeout);
        // Yielding until completion keeps the game loop running, and reading Result afterwards
        // does not block.
        yield return new WaitUntil(() => request.IsCompleted);
        var reply = request.Result;
        // Status code 0 is handled as a request that brought back no HTTP status, so the log shows
        // the error text instead of a code.
        if (reply.StatusCode == 0)
        {
            Log.Error("An error occurred: " + reply.Error);
            _onError.Invoke(reply.Error);
            yield break;
        }
        if (!reply.Success)
        {
            Log.Error($"Failed to request session. Status code: {reply.StatusCode}");
            _onError.Invoke(reply.Error);
            yield break;
        }
        RequestResponse? placement;
        try { placement = JsonSerializer.Deserialize<RequestResponse>(reply.Body, Json.Options); }
        catch (JsonException e) { placement = null; Log.Error("An error occurred: " + e.Message); }
        // Unreadable JSON, a literal null and a missing id all end here, so listeners hear one
        // error for the three cases.
        if (string.IsNullOrEmpty(placement?.placementId))
        {
            _onError.Invoke("No placement id in the reply");
            yield break;
        }
        Log.Info("Placement requested successfully: " + reply.Body);

        var statusBody = JsonSerializer.Serialize(new Dictionary<string, string> { ["placementId"] = placement.placementId });
        // With 120 s and a 5 s step this makes 24 polls, at elapsed 0, 5 and so on up to 115. Only
        // the waits are counted, so time spent inside requests comes on top.
        for (float elapsed = 0; elapsed < _timeout; elapsed += PollSeconds)
        {
            // The token is fetched anew for each poll, because the login may have refreshed it
            // since the placement began.
            var poll = HttpRequest.PostJsonAsync(endpoint + "/gamelift/status", statusBody, IAuthorization.CurrentToken, timeout);
            yield return new WaitUntil(() => poll.IsCompleted);
            // Null means not placed yet or a failed poll; both simply wait for the next round.
            if (Fulfilled(poll.Result) is { } session)
            {
                _onSessionCreated.Invoke(new UriBuilder("kcp", session.IpAddress ?? "", session.Port, "/").Uri);
                yield break;
            }
            // Real time, so a paused or slowed game clock does not hold up the polling.
            yield return new WaitForSecondsRealtime(PollSeconds);
        }
        _onError.Invoke("Session placement timed out.");
    }

    /// <summary>The placed game session when this poll says fulfilled (stored with its player session), else null.</summary>
    private static GameSession? Fulfilled(HttpReply reply)
    {
        if (reply.StatusCode == 0)
        {
            Log.Error("Error while polling session status: " + reply.Error);
            return null;
        }
        if (!reply.Success)
        {
            Log.Error($"Failed to get status. Status code: {reply.StatusCode}");
            return null;
        }
        StatusResponse? status;
        try { status = JsonSerializer.Deserialize<StatusResponse>(reply.Body, Json.Options); }
        catch (JsonException e)
        {
            Log.Error("Error while polling session status: " + e.Message);
            return null;
        }
        Log.Info("Status: " + status?.status);
        // The comparison ignores case, and a fulfilled status without a game session counts as not
        // ready.
        if (status?.gameSession is null || !string.Equals(status.status, "FULFILLED", StringComparison.OrdinalIgnoreCase)) return null;
        // Both statics are set before Place raises _onSessionCreated, so a listener that connects
        // at once finds the matching player session id.
        GameSession = status.gameSession;
        // Assembled here from the reply: the backend sends only the id, while the RESERVED status
        // and creation time are filled in locally.
        PlayerSession = new PlayerSession
        {
            PlayerSessionId = status.playerSessionId, GameSessionId = status.gameSession.GameSessionId,
            IpAddress = status.gameSession.IpAddress, DnsName = status.gameSession.DnsName, Port = status.gameSession.Port,
            Status = PlayerSessionStatus.RESERVED, CreationTime = DateTime.UtcNow,
        };
        return status.gameSession;
    }
}
