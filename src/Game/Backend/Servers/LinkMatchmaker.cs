using System.Collections;
using System.Globalization;
using Quillmar.Pellux.Backend.Link;

namespace Quillmar.Pellux.Backend;

/// <summary>Connects the current network manager's client to a listed server, at its listed address and port.</summary>
public sealed class LinkMatchmaker : MatchmakerServers
{
    internal const float ConnectGiveUpSeconds = 5;

    public override IEnumerator ConnectToServer(ServerInfo server, ConnectAttempt attempt)
    {
        var network = ILinkNetwork.Current;
        if (network is null) yield break;
        if (!TryParsePort(server.server_port, out int port))
        {
            Log.Error($"Server {server.server_ip} lists an unusable port: {server.server_port}");
            yield break;
        }
        network.NetworkAddress = server.server_ip;
        network.Port = port;
        network.StartClient();
        float start = Time.RealtimeSinceStartup;
        // Accepted means connected and let in by the server's authenticator, not merely connected.
        while (!network.IsClientAuthenticated && Time.RealtimeSinceStartup - start < ConnectGiveUpSeconds)
            yield return new WaitForSecondsRealtime(0.1f);
        attempt.Connected = network.IsClientAuthenticated;
        if (!attempt.Connected) network.StopClient();
    }

    internal static bool TryParsePort(string text, out int port) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is >= 1 and <= 65535;
}
