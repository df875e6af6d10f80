using Platform.Core;
using Platform.Events;

namespace Platform.Networking;

/// <summary>Decides who may join: the server side judges each new connection and accepts or rejects it (with a reply), within a time-out.</summary>
public abstract class NetworkAuthenticator : Behaviour
{
    /// <summary>Seconds a connection has to authenticate before the server drops it.</summary>
    internal float _timeout = 10f;

    private readonly GameEvent<NetworkConnection> _onServerAuthenticated = new();
    private readonly GameEvent _onClientAuthenticated = new();
    private readonly GameEvent _onClientRejected = new();

    public float Timeout => _timeout;
    public GameEvent<NetworkConnection> OnServerAuthenticated => _onServerAuthenticated;
    public GameEvent OnClientAuthenticated => _onClientAuthenticated;
    /// <summary>Client: the server refused this client (raised before it disconnects).</summary>
    public GameEvent OnClientRejected => _onClientRejected;

    protected NetworkServer? Server { get; private set; }
    protected NetworkClient? Client { get; private set; }

    /// <summary>The reason of the last rejection this client received.</summary>
    public string? RejectReason { get; private set; }

    public void StartServer(NetworkServer server)
    {
        Server = server;
        server.AuthenticationTimeout = _timeout;
        OnStartServer();
    }

    public void StopServer()
    {
        OnStopServer();
        Server = null;
    }

    public void StartClient(NetworkClient client)
    {
        Client = client;
        RejectReason = null;
        client.RegisterHandler<AuthResponseMessage>(OnAuthResponse, requireAuthentication: false);
        OnStartClient();
    }

    public void StopClient()
    {
        OnStopClient();
        Client?.UnregisterHandler<AuthResponseMessage>();
        Client = null;
    }

    /// <summary>Server: judge a new connection; call ServerAccept or ServerReject (now or later).</summary>
    public abstract void OnServerAuthenticate(NetworkConnection conn);

    /// <summary>Client: send whatever the server needs to judge this client.</summary>
    public abstract void OnClientAuthenticate();

    protected virtual void OnStartServer() { }
    protected virtual void OnStopServer() { }
    protected virtual void OnStartClient() { }
    protected virtual void OnStopClient() { }

    /// <summary>Server: admits the connection and tells its client.</summary>
    protected void ServerAccept(NetworkConnection conn)
    {
        if (conn.IsClosed) return;
        conn.Send(new AuthResponseMessage { accepted = true });
        conn.IsAuthenticated = true;
        _onServerAuthenticated.Invoke(conn);
    }

    /// <summary>Server: refuses the connection, tells its client why and drops it.</summary>
    protected void ServerReject(NetworkConnection conn, string reason)
    {
        if (conn.IsClosed) return;
        Log.Warning($"Authentication of {conn} rejected: {reason}");
        conn.IsAuthenticated = false;
        conn.Send(new AuthResponseMessage { accepted = false, reason = reason });
        conn.Disconnect();
    }

    private void OnAuthResponse(AuthResponseMessage msg)
    {
        if (msg.accepted)
        {
            if (Client?.Connection is { } conn) conn.IsAuthenticated = true;
            _onClientAuthenticated.Invoke();
            return;
        }
        RejectReason = msg.reason ?? "";
        Log.Warning($"The server refused this client: {RejectReason}");
        _onClientRejected.Invoke();
        Client?.Disconnect();
    }
}
