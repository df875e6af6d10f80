using System.Collections;
using System.Globalization;
using System.Text.Json;
using Platform.Services;
using Platform.SharedValues;

namespace Quillmar.Pellux.Backend;

/// <summary>Reports this server to the backend every few seconds of real time, with the game servers' credential.</summary>
public abstract class HeartbeatBase : Behaviour
{
    internal Reference<string> _apiEndpoint = new(Quillmar.Backend.BackendAddress.Default);
    internal Reference<string> _serverVersion = new(Application.Version);
    internal float _frequency = 30;
    /// <summary>The credential the backend gives its game servers; from the server's settings, never logged.</summary>
    internal string _serverCredential = "";
    /// <summary>Announced instead of the manager's address when set: the address players reach this server at.</summary>
    internal string _publicAddress = "";

    protected internal override void Start() => StartCoroutine(Beat());

    private IEnumerator Beat()
    {
        while (true)
        {
            // Not awaited: a slow reply never delays the next heartbeat.
            SendHeartbeat();
            yield return new WaitForSecondsRealtime(_frequency);
        }
    }

    /// <summary>Gathers this server's values and sends one heartbeat (or none, when nothing is served).</summary>
    public abstract void SendHeartbeat();

    public async Task<HttpReply> SendHeartbeat(string ipAddress, string port, int connectedUsers, string region, string name)
    {
        var body = HeartbeatBody(string.IsNullOrEmpty(_publicAddress) ? ipAddress : _publicAddress, port, connectedUsers, region, name, _serverVersion.Value);
        var reply = await HttpRequest.PostJsonAsync(_apiEndpoint.Value + "/multiplayer/heartbeat", body, _serverCredential);
        if (reply.StatusCode == 0) Log.Error("An error occurred: " + reply.Error);
        else if (!reply.Success) Log.Error($"Failed to send heartbeat. Status code: {reply.StatusCode}");
        return reply;
    }

    /// <summary>The heartbeat's JSON, keys in order; the port as text, the players as a number.</summary>
    public static string HeartbeatBody(string ip, string port, int users, string region, string name, string version) =>
        JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["server_ip"] = ip, ["server_port"] = port, ["connected_users"] = users,
            ["server_region"] = region, ["server_name"] = name, ["server_version"] = version,
        });

    internal static string PortText(int port) => port.ToString(CultureInfo.InvariantCulture);
}
