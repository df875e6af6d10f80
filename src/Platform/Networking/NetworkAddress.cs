namespace Platform.Networking;

/// <summary>Server addresses as "kcp://host:port" ("kcp" is only the scheme label; the transport is UDP).</summary>
public static class NetworkAddress
{
    public const string Scheme = "kcp";
    public const int DefaultPort = 7777;

    public static Uri Make(string host, int port) => new($"{Scheme}://{host}:{port}");

    /// <summary>Host and port of an address; a missing port is the default.</summary>
    public static bool TryParse(Uri? uri, out string host, out int port)
    {
        host = uri?.Host ?? "";
        port = uri is { IsAbsoluteUri: true, Port: > 0 } ? uri.Port : DefaultPort;
        return host.Length > 0;
    }
}
