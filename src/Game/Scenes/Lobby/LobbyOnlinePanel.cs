using System.Globalization;
using System.Text;
using Authentication;
using Platform.UI;
using Quillmar.Backend;
using Quillmar.Backend.AWS.GameLift;
using Quillmar.Network.Link;
using Quillmar.Pellux.Backend;

namespace Quillmar.Scenes;

/// <summary>
/// The lobby's way online: the guest login's state, the players online, "Find a match" through matchmaking, and the
/// self-hosted servers with a join of the first that takes this player. The city arcs fly while a search runs; a
/// search that fails says why and leaves the player in the lobby.
/// </summary>
public sealed class LobbyOnlinePanel : Behaviour
{
    internal const int ListedRows = 5;
    internal const float ListRefreshSeconds = 0.5f;

    internal LoginManager? _login;
    internal Matchmaking? _matchmaking;
    internal RequestPlayerCount? _playerCount;
    internal LinkMatchmaker? _servers;
    internal BaseNetworkManager? _manager;
    /// <summary>The online scene asked for and counted: the name dedicated servers announce by default.</summary>
    internal string _gameMode = OnlineScene.Name;
    internal Text? _backend;
    internal Text? _status;
    internal Text? _count;
    internal Text? _list;
    internal Selectable? _firstSelected;

    private enum Search { None, SigningIn, Match, Servers }

    private Search _search;
    private Search _afterSignIn;
    private bool _joining;
    private bool _admitted;
    private float _nextListRefresh;

    public bool Searching => _search != Search.None;
    public string Status => _status?.Value ?? "";

    protected internal override void Start()
    {
        _login ??= GuestLogin.Ensure();
        _login._onLoginSuccess.AddListener(OnLoggedIn);
        _login._onLoginFailed.AddListener(OnLoginFailed);
        ShowBackend();
        if (ClientManager.LastError is { } error) SetStatus(error);
        if (_login.LoggedIn) OnLoggedIn();
        // A login that failed earlier in the run is tried again when the player comes back.
        else if (_login.LastError.Length > 0 && !_login.LoggingIn) _login.LoginAsGuest();
        if (_firstSelected is not null && EventSystem.Current is { } events) events.SetSelectedGameObject(_firstSelected.GameObject);
    }

    protected internal override void OnDestroy()
    {
        // The login outlives the lobby.
        if (_login is null) return;
        _login._onLoginSuccess.RemoveListener(OnLoggedIn);
        _login._onLoginFailed.RemoveListener(OnLoginFailed);
    }

    protected internal override void Update()
    {
        if (_joining && _manager is not null) WatchJoin(_manager);
        if (Time.RealtimeSinceStartup >= _nextListRefresh)
        {
            // Pings fill in over a few seconds after the list arrives.
            _nextListRefresh = Time.RealtimeSinceStartup + ListRefreshSeconds;
            ShowServers();
        }
    }

    /// <summary>"Find a match": matchmaking for the online scene, signing in first when needed.</summary>
    public void FindMatch() => Begin(Search.Match);

    /// <summary>"Join a listed server": fetch the self-hosted servers, ping them and join the first that takes a seat.</summary>
    public void JoinListed() => Begin(Search.Servers);

    public void BackToGarage() => Quillmar.Scenes.BackToGarage.Go();

    private void Begin(Search search)
    {
        if (Searching)
        {
            SetStatus("A search is already running.");
            return;
        }
        if (_login is null || _matchmaking is null || _servers is null) return;
        ShowSearching(true);
        if (!_login.LoggedIn)
        {
            _search = Search.SigningIn;
            _afterSignIn = search;
            SetStatus($"Signing in to the backend at {_login.LoginUrl}...");
            if (!_login.LoggingIn) _login.LoginAsGuest();
            return;
        }
        Run(search);
    }

    private void Run(Search search)
    {
        _search = search;
        if (search == Search.Match)
        {
            _matchmaking!.SceneName = _gameMode;
            _matchmaking.RequestMatchmaking();
        }
        else
        {
            _servers!._autoConnect = true;
            _servers.RequestServers();
        }
    }

    private void OnLoggedIn()
    {
        ShowBackend();
        _playerCount?.GetPlayerCount(_gameMode);
        if (_search == Search.SigningIn)
        {
            Run(_afterSignIn);
            return;
        }
        if (Searching || _servers is null) return;
        // The list to look at; joining fetches it again.
        _servers._autoConnect = false;
        _servers.RequestServers();
    }

    private void OnLoginFailed(string error)
    {
        ShowBackend();
        string hint = BackendAddress.IsConfigured
            ? "Press again to retry."
            : $"No backend is set: start one on this machine or set {BackendAddress.Variable} to its address.";
        string text = $"The backend at {_login!.LoginUrl} is unreachable ({error}). {hint}";
        if (_search == Search.SigningIn) End(text);
        else SetStatus(text);
    }

    // ---- matchmaking, bound in the scene

    public void OnMatchStatus(string text)
    {
        if (_search == Search.Match && !_joining) SetStatus("Matchmaking: " + text);
    }

    /// <summary>The matched server's address (its player session is already with the authenticator): connect.</summary>
    public void OnMatchFound(Uri address)
    {
        // A session still running elsewhere keeps its own manager, and this lobby's gave way to it.
        if (!Object.Exists(_manager) || _manager!.GetComponent<ClientManager>() is not { } client)
        {
            End("Leave the running session first.");
            return;
        }
        _search = Search.Match;
        ShowSearching(true);
        SetStatus($"Match found: joining {address.Host}:{address.Port}...");
        _joining = true;
        _admitted = false;
        client.StartClient(address);
    }

    public void OnMatchError(string text)
    {
        if (_search == Search.Match) End("Matchmaking failed: " + text);
    }

    // ---- server list, bound in the scene

    public void OnServersStatus(string text)
    {
        if (_search == Search.Servers) SetStatus(text);
        if (_servers?.Servers.Count == 0 && _list is not null) _list.Value = text;
        else ShowServers();
    }

    public void OnServersError(string text)
    {
        if (_search == Search.Servers) End(text);
        else if (_list is not null) _list.Value = text;
    }

    private void WatchJoin(BaseNetworkManager manager)
    {
        if (!_admitted && manager.Client.IsConnected && manager.Client.Connection is { IsAuthenticated: true })
        {
            _admitted = true;
            SetStatus("Admitted: loading the online session...");
        }
        if (manager.mode != NetworkMode.Offline) return;
        _joining = false;
        End(ClientManager.LastError ?? "The server did not admit this client.");
    }

    private void End(string text)
    {
        _search = Search.None;
        _joining = false;
        ShowSearching(false);
        SetStatus(text);
    }

    private static void ShowSearching(bool searching) => GlobalEffectsController.instance?.ShowSearching(searching);

    private void SetStatus(string text)
    {
        if (_status is not null) _status.Value = text;
    }

    private void ShowBackend()
    {
        if (_backend is null || _login is null) return;
        string state = _login.LoggedIn ? "signed in as a guest" : _login.LoggingIn ? "signing in..." : _login.LastError.Length > 0 ? "unreachable" : "not signed in";
        string origin = BackendAddress.IsConfigured ? "" : " (default: " + BackendAddress.Variable + " is not set)";
        _backend.Value = $"Backend {_login.LoginUrl}{origin}: {state}";
    }

    private void ShowServers()
    {
        if (_list is null || _servers is null || _servers.Servers.Count == 0) return;
        var rows = new StringBuilder();
        for (int i = 0; i < _servers.Servers.Count && i < ListedRows; i++)
        {
            var s = _servers.Servers[i];
            string ping = s.ping >= 0 ? s.ping.ToString("0", CultureInfo.InvariantCulture) + " ms" : "- ms";
            rows.Append(CultureInfo.InvariantCulture, $"{s.server_name}   {s.server_region}   {s.connected_users:0} playing   {ping}   {s.server_ip}:{s.server_port}\n");
        }
        if (_servers.Servers.Count > ListedRows) rows.Append(CultureInfo.InvariantCulture, $"and {_servers.Servers.Count - ListedRows} more");
        _list.Value = rows.ToString().TrimEnd('\n');
    }
}
