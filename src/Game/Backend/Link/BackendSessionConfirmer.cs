/*
 * Posts a player-session id together with this server's address and port to the backend and turns
 * the outcome into a yes or no. A successful reply confirms the id and its body is not read.
 */
using System.Text.Json;
using Platform.Services;

namespace Quillmar.Backend.AWS.GameLift.Link;

/// <summary>Confirms player sessions with the backend under this server's address and credential.</summary>
public sealed class BackendSessionConfirmer(string endpoint, string serverCredential, string serverIp, int serverPort) : IPlayerSessionConfirmer
{
    public async Task<bool> ConfirmAsync(string playerSessionId)
    {
        if (string.IsNullOrEmpty(playerSessionId)) return false;
        var body = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["player_session_id"] = playerSessionId, ["server_ip"] = serverIp, ["server_port"] = serverPort.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
        var reply = await HttpRequest.PostJsonAsync(endpoint + "/multiplayer/player-session", body, serverCredential);
        // A 403 still returns false like other failures, but it is kept out of the error log.
        if (!reply.Success && reply.StatusCode != 403) Log.Error("Player session check failed: " + reply.Error);
        return reply.Success;
    }
}
