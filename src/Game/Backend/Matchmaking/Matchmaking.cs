/*
 * Drives one matchmaking request from start to finish as a chain of coroutines. RequestMatchmaking
 * starts Run, which measures the region latencies, posts them with the scene name and passes the
 * returned ticket to WaitForMatch, which polls until a match, a failure or the time limit.
 * Progress goes out through _statusUpdated, and the handled endings raise either _onSuccess or
 * _onError. ReadStatus and Parse turn unusable replies into null, so the coroutines only have to
 * test for null and stop.
 */
using System.Collections;
using System.Text.Json;
using Authentication;
using Platform.Events;
using Platform.Services;
using Platform.SharedValues;

namespace Quillmar.Backend.AWS.GameLift;

/// <summary>
/// Finds a game server: measures the latency to each region, asks the backend for a match, polls its status once a
/// second for at most 60 s, and hands out the player-session id and then the server's "kcp" address.
/// All waits are on real time.
/// </summary>
public sealed class Matchmaking : Behaviour
{
    internal const float PollSeconds = 1;
    internal const float GiveUpSeconds = 60;
    internal const long CustomLocationMs = 10;

    internal Reference<string> _endpointUrl = new(Quillmar.Backend.BackendAddress.Default);
    internal string _sceneName = "Default";
    internal List<string> _regions = ["local"];
    internal List<string> _customLocations = [];
    public GameEvent<string> _statusUpdated = new();
    public GameEvent<string> _playerSession = new();
    public GameEvent<Uri> _onSuccess = new();
    public GameEvent<string> _onError = new();

    /// <summary>How one ping is sent; the platform's ping unless a test sets another.</summary>
    internal Func<string, Task<int>> _ping = host => PingService.PingAsync(host);

    /// <summary>
    /// Read when the request body is built, after the latencies are measured, so a change made
    /// during the measurement still counts.
    /// </summary>
    public string SceneName { get => _sceneName; set => _sceneName = value; }

    public void RequestMatchmaking() => StartCoroutine(Run());

    /// <summary>The status text shown for a reported status.</summary>
    public static string StatusText(MatchmakingStatus status) => status switch
    {
        MatchmakingStatus.QUEUED => "Queued",
        MatchmakingStatus.PotentialMatchCreated => "Created",
        MatchmakingStatus.MatchmakingSucceeded => "Success",
        MatchmakingStatus.MatchmakingTimedOut => "Timed out",
        MatchmakingStatus.MatchmakingSearching => "Searching",
        _ => "",
    };

    private IEnumerator Run()
    {
        _statusUpdated.Invoke("Requesting");
        string endpoint = _endpointUrl.Value;
        if (_regions.Count == 0)
        {
            Fail("No regions specified for matchmaking.", "No regions specified for matchmaking.");
            yield break;
        }
        Log.Info("Cheking latencies for regions: " + string.Join(", ", _regions));
        var measuring = new RegionLatencies(_ping).MeasureAsync(endpoint, _regions);
        yield return new WaitUntil(() => measuring.IsCompleted);
        // Result would throw on a faulted task, so that case becomes null, just like a region list
        // that could not be fetched. An empty dictionary, when no ping was answered, is not a
        // failure and the request is still sent.
        var latencies = measuring.IsCompletedSuccessfully ? measuring.Result : null;
        if (latencies is null)
        {
            Fail("Failed to get latencies.", "Failed to get latencies.");
            yield break;
        }
        // Custom locations are not pinged. They are written after the measurement, so one that
        // shares its name with a measured region replaces that value: "local" measured at 42 ms is
        // sent as 10.
        foreach (var location in _customLocations) latencies[location] = CustomLocationMs;

        var body = JsonSerializer.Serialize(new MatchmakingRequest { latencyInMs = latencies, sceneName = _sceneName }, Json.Options);
        Log.Info("Sending matchmaking request: " + body);
        var request = HttpRequest.PostJsonAsync(endpoint + "/request-matchmaking", body, IAuthorization.CurrentToken);
        yield return new WaitUntil(() => request.IsCompleted);
        var reply = request.Result;
        if (!reply.Success)
        {
            Fail($"Matchmaking request failed: {reply.StatusCode} message: {reply.Error}", reply.Error);
            yield break;
        }
        Log.Info("Matchmaking request successful: " + reply.Body);
        // An unreadable body and a reply without a ticket both give null here and end in the same
        // failure branch.
        var ticket = Parse<MatchmakingResponse>(reply.Body)?.TicketId;
        if (string.IsNullOrEmpty(ticket))
        {
            Fail("Matchmaking request failed: " + reply.StatusCode + " message: the reply holds no ticket", "No matchmaking ticket");
            yield break;
        }
        yield return WaitForMatch(endpoint, ticket);
    }

    private IEnumerator WaitForMatch(string endpoint, string ticket)
    {
        _statusUpdated.Invoke("Waiting status");
        // Taken before the first pause, so that second counts towards the time limit.
        float start = Time.RealtimeSinceStartup;
        yield return new WaitForSecondsRealtime(PollSeconds);
        while (true)
        {
            float pollTime = Time.RealtimeSinceStartup;
            // The token is read for each poll: a refresh during the wait is picked up.
            var request = HttpRequest.GetAsync(endpoint + "/get-match-status?ticketId=" + Uri.EscapeDataString(ticket), IAuthorization.CurrentToken);
            yield return new WaitUntil(() => request.IsCompleted);
            var status = ReadStatus(request.Result);
            if (status is null) yield break;
            // Raised before the switch, so listeners get "Success" or "Timed out" ahead of the
            // final event. MatchmakingFailed has no text of its own and shows as an empty string.
            _statusUpdated.Invoke(StatusText(status.MatchmakingStatus));
            switch (status.MatchmakingStatus)
            {
                case MatchmakingStatus.MatchmakingTimedOut:
                    _onError.Invoke("Matchmaking timed out");
                    yield break;
                case MatchmakingStatus.MatchmakingFailed:
                    Fail("Matchmaking failed.", "Matchmaking failed");
                    yield break;
                case MatchmakingStatus.MatchmakingSucceeded:
                    // Only the exact name "localhost" is taken from DnsName; with any other name
                    // the IP address is used.
                    var host = status.DnsName == "localhost" ? "localhost" : status.IpAddress ?? "";
                    // The id goes out before the address, so a listener that connects on
                    // _onSuccess already has the id to present.
                    _playerSession.Invoke(status.PlayerSessionId ?? "");
                    _onSuccess.Invoke(new UriBuilder("kcp", host, status.Port, "/").Uri);
                    yield break;
            }
            // Checked only after a poll has been answered and found undecided, so a success
            // reported by a poll that runs past the limit still counts. The whole wait can
            // therefore last somewhat longer than 60 s.
            if (Time.RealtimeSinceStartup - start > GiveUpSeconds)
            {
                _onError.Invoke("Matchmaking timed out");
                yield break;
            }
            // The reply time is taken off the pause: a reply after 0.3 s leaves about 0.7 s to
            // wait, and one after 1.2 s leads straight to the next poll.
            float wait = pollTime + PollSeconds - Time.RealtimeSinceStartup;
            if (wait > 0) yield return new WaitForSecondsRealtime(wait);
        }
    }

    /// <summary>The poll's status; queued while the ticket is not there yet (404); null after a reported failure.</summary>
    private MatchmakingStatusResponse? ReadStatus(HttpReply reply)
    {
        // Tested before Success, because a 404 would otherwise end the wait as a failure. The
        // empty response has status QUEUED, the enum's zero value, so the loop shows "Queued" and
        // polls again.
        if (reply.StatusCode == 404)
        {
            Log.Info("Match status request: ticket id not found, assuming queued.");
            return new MatchmakingStatusResponse();
        }
        if (!reply.Success)
        {
            Fail($"Match status request failed: {reply.StatusCode}", reply.Error);
            return null;
        }
        var status = Parse<MatchmakingStatusResponse>(reply.Body);
        if (status is null)
        {
            Fail($"Match status request failed: {reply.StatusCode}", "Unreadable match status");
            return null;
        }
        // The player-session id admits whoever holds it: it stays out of the log.
        Log.Info($"Match status request successful: {status.MatchmakingStatus} {status.IpAddress}:{status.Port}");
        return status;
    }

    /// <summary>
    /// Sends one text to the log and the other to the _onError listeners. It does not stop the
    /// coroutine: each caller has to end itself afterwards.
    /// </summary>
    private void Fail(string log, string text)
    {
        Log.Error(log);
        _onError.Invoke(text);
    }

    private static T? Parse<T>(string body) where T : class
    {
        try { return JsonSerializer.Deserialize<T>(body, Json.Options); }
        catch (JsonException e)
        {
            Log.Error("Unreadable backend reply: " + e.Message);
            return null;
        }
    }
}
