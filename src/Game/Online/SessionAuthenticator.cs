using System.Runtime.CompilerServices;
using Platform.Networking;
using Quillmar.Backend.AWS.GameLift.Link;

namespace Quillmar.Network.Link;

/// <summary>
/// The networking library's side of the session authenticator: it carries the player-session id over the reliable
/// channel and lets the GameLift authenticator on the same object decide, through accept and reject.
/// </summary>
public sealed class SessionAuthenticator : NetworkAuthenticator, ISessionAuthLink
{
    private readonly ConditionalWeakTable<NetworkConnection, Connection> _connections = [];
    private GameLiftAuthenticator? _session;

    /// <summary>The GameLift authenticator on the same object, which decides.</summary>
    private GameLiftAuthenticator? Session
    {
        get
        {
            if (_session is null && GetComponent<GameLiftAuthenticator>() is { } found) (_session = found).Link = this;
            return _session;
        }
    }

    public event Action<IAuthConnection>? ServerConnected;
    public event Action<IAuthConnection, string>? SessionAuthRequested;
    public event Action<bool>? ClientAnswered;

    /// <summary>Puts the GameLift authenticator and this adapter on the manager's object and makes it the manager's authenticator.</summary>
    public static GameLiftAuthenticator Install(BaseNetworkManager manager, IPlayerSessionConfirmer? confirmer)
    {
        var session = manager.GameObject.GetComponent<GameLiftAuthenticator>() ?? manager.GameObject.AddComponent<GameLiftAuthenticator>();
        var link = manager.GameObject.GetComponent<SessionAuthenticator>() ?? manager.GameObject.AddComponent<SessionAuthenticator>();
        session.Confirmer = confirmer;
        _ = link.Session;
        manager.Authenticator = link;
        return session;
    }

    protected override void OnStartServer()
    {
        Server!.RegisterHandler<SessionAuthRequestMessage>(OnSessionAuthRequest, requireAuthentication: false);
        Session?.OnStartServer();
    }

    protected override void OnStopServer() => Session?.OnStopServer();

    protected override void OnStartClient()
    {
        OnClientAuthenticated.AddListener(OnAccepted);
        OnClientRejected.AddListener(OnRejected);
    }

    protected override void OnStopClient()
    {
        OnClientAuthenticated.RemoveListener(OnAccepted);
        OnClientRejected.RemoveListener(OnRejected);
    }

    public override void OnServerAuthenticate(NetworkConnection conn) => ServerConnected?.Invoke(Wrap(conn));

    public override void OnClientAuthenticate() => Session?.OnClientAuthenticate();

    public void SendSessionAuthRequest(string sessionId) =>
        Client?.Send(new SessionAuthRequestMessage { playerSessionId = sessionId }, Channels.Reliable);

    private void OnSessionAuthRequest(NetworkConnection conn, SessionAuthRequestMessage msg) =>
        SessionAuthRequested?.Invoke(Wrap(conn), msg.playerSessionId ?? "");

    private void OnAccepted() => ClientAnswered?.Invoke(true);
    private void OnRejected() => ClientAnswered?.Invoke(false);

    // One wrapper per connection: the GameLift authenticator keys its pending table by it.
    private Connection Wrap(NetworkConnection conn) => _connections.GetValue(conn, c => new Connection(this, c));

    private sealed class Connection(SessionAuthenticator owner, NetworkConnection conn) : IAuthConnection
    {
        public int ConnectionId => conn.ConnectionId;
        public bool IsAuthenticated => conn.IsAuthenticated;
        public void Accept() => owner.ServerAccept(conn);
        public void Reject() => owner.ServerReject(conn, "Player session not confirmed.");
    }
}
