/*
 * Asks the backend how many players are in one game mode and raises the answer through two events,
 * one with the bare number and one with display text. GetPlayerCount starts the Count coroutine,
 * which raises placeholder values, waits for the reply, parses it, and then raises either the real
 * count or the placeholders again. A listener therefore hears the placeholders first and the
 * outcome second.
 */
using System.Collections;
using System.Text.Json;
using Authentication;
using Platform.Events;
using Platform.Services;
using Platform.SharedValues;

/// <summary>Fetches the number of players online in a game mode and hands it out as a number and as "{0} Online".</summary>
public sealed class RequestPlayerCount : Behaviour
{
    public const string Unknown = "- Online";

    internal Reference<string> _apiEndpoint = new(Quillmar.Backend.BackendAddress.Default);
    public GameEvent<int> _onPlayerCountReceived = new();
    public GameEvent<string> _onPlayerCountReceivedStr = new();

    public sealed class PlayerCountResponse
    {
        public string? gameMode;
        public int gameSessionCount;
        public int playerCount;
    }

    public void GetPlayerCount(string id) => StartCoroutine(Count(id));

    private IEnumerator Count(string id)
    {
        _onPlayerCountReceived.Invoke(0);
        _onPlayerCountReceivedStr.Invoke(Unknown);
        // The id is escaped so that a mode such as "a&b" travels as "a%26b" and stays one query
        // value.
        var request = HttpRequest.GetAsync(_apiEndpoint.Value + "/get-player-count?gameMode=" + Uri.EscapeDataString(id), IAuthorization.CurrentToken);
        yield return new WaitUntil(() => request.IsCompleted);
        var reply = request.Result;
        PlayerCountResponse? count = null;
        string error = reply.Error;
        if (reply.Success)
        {
            // A body of "null" parses to null without an exception, so it ends in the same failure
            // branch as malformed JSON.
            try { count = JsonSerializer.Deserialize<PlayerCountResponse>(reply.Body, Json.Options); }
            catch (JsonException e) { error = e.Message; }
        }
        if (count is null)
        {
            // A failed count is unknown, not zero: the label keeps "- Online".
            Log.Error("Failed to get player count. Error: " + error);
            _onPlayerCountReceived.Invoke(0);
            _onPlayerCountReceivedStr.Invoke(Unknown);
            yield break;
        }
        Log.Info($"Game mode: '{count.gameMode}' Players: {count.playerCount} Session: {count.gameSessionCount}");
        _onPlayerCountReceived.Invoke(count.playerCount);
        _onPlayerCountReceivedStr.Invoke($"{count.playerCount} Online");
    }
}
