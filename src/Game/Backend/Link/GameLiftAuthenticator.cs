using System.Collections;
using Platform.Events;

namespace Quillmar.Backend.AWS.GameLift.Link;

/// <summary>
/// The session authenticator: the client sends its player-session id, the server admits the connection only when the
/// backend confirms that id for this server, and drops a connection that has not authenticated within a few seconds.
/// The client reports itself connected only once the server has accepted it.
/// </summary>
public class GameLiftAuthenticator : Behaviour
{
    internal float _authTimeout = 5;
    internal string _playerSessionId = "";
    public GameEvent _onClientAuthenticated = new();
    public GameEvent _onClientRejected = new();

    private readonly Dictionary<IAuthConnection, float> _pending = [];
    private readonly List<IAuthConnection> _expired = [];
    private readonly HashSet<IAuthConnection> _dropped = [];
    private ISessionAuthLink? _link;

    /// <summary>The networking side; set before the server or client starts.</summary>
    public ISessionAuthLink? Link { get => _link; set => _link = value; }
    /// <summary>How the server checks an id with the backend.</summary>
    public IPlayerSessionConfirmer? Confirmer { get; set; }

    /// <summary>The id the client presents; set from the matchmaking's or placement's player session.</summary>
    public string PlayerSessionId { get => _playerSessionId; set => _playerSessionId = value ?? ""; }

    public virtual void OnStartServer()
    {
        Log.Info("GameLift Authenticator started.");
        if (_link is null) return;
        _link.ServerConnected += OnServerConnected;
        _link.SessionAuthRequested += OnSessionAuthRequested;
    }

    public virtual void OnStopServer()
    {
        if (_link is null) return;
        _link.ServerConnected -= OnServerConnected;
        _link.SessionAuthRequested -= OnSessionAuthRequested;
        _pending.Clear();
        _dropped.Clear();
    }

    public virtual void OnClientAuthenticate()
    {
        Log.Info("On client authenticate.");
        if (_link is null) return;
        _link.ClientAnswered -= OnClientAnswered;
        _link.ClientAnswered += OnClientAnswered;
        _link.SendSessionAuthRequest(_playerSessionId);
    }

    protected internal override void OnDestroy()
    {
        OnStopServer();
        if (_link is not null) _link.ClientAnswered -= OnClientAnswered;
    }

    protected internal override void Update()
    {
        if (_pending.Count == 0) return;
        // Real time: an unauthenticated connection is dropped however the game clock runs.
        float now = Time.RealtimeSinceStartup;
        foreach (var (connection, since) in _pending)
            if (connection.IsAuthenticated || now - since > _authTimeout) _expired.Add(connection);
        foreach (var connection in _expired)
        {
            _pending.Remove(connection);
            if (connection.IsAuthenticated) continue;
            Log.Info($"Client {connection.ConnectionId} did not authenticate in time.");
            _dropped.Add(connection);
            connection.Reject();
        }
        _expired.Clear();
    }

    /// <summary>Admits the connection when the backend confirms the id; an empty id is never confirmed.</summary>
    protected virtual IEnumerator Authenticate(IAuthConnection connection, string sessionId)
    {
        bool confirmed = false;
        if (!string.IsNullOrEmpty(sessionId) && Confirmer is not null)
        {
            var check = Confirmer.ConfirmAsync(sessionId);
            yield return new WaitUntil(() => check.IsCompleted);
            confirmed = check.IsCompletedSuccessfully && check.Result;
        }
        _pending.Remove(connection);
        // Dropped for taking too long while the backend was asked: a late yes admits nothing.
        if (_dropped.Remove(connection)) yield break;
        if (confirmed)
        {
            connection.Accept();
            // The id admits whoever holds it, so it stays out of the log even once used.
            Log.Info($"Client {connection.ConnectionId} authenticated with GameLift session.");
        }
        else
        {
            Log.Info($"Client {connection.ConnectionId} failed GameLift session authentication.");
            connection.Reject();
        }
    }

    private void OnServerConnected(IAuthConnection connection) => _pending[connection] = Time.RealtimeSinceStartup;

    private void OnSessionAuthRequested(IAuthConnection connection, string sessionId)
    {
        if (connection.IsAuthenticated) return;
        StartCoroutine(Authenticate(connection, sessionId));
    }

    private void OnClientAnswered(bool accepted)
    {
        if (_link is not null) _link.ClientAnswered -= OnClientAnswered;
        if (accepted) _onClientAuthenticated.Invoke();
        else _onClientRejected.Invoke();
    }
}
