using System.Collections;
using System.Diagnostics;
using System.Text.Json;
using Platform.Events;
using Platform.Services;

namespace Authentication;

/// <summary>
/// Logs in as a guest, keeps the guest's credentials in the secure store between runs, keeps the access token fresh
/// and publishes it as the authorization. One lives for the whole run; later ones remove themselves.
/// </summary>
public sealed class LoginManager : Behaviour, IAuthorization
{
    internal const double NoReplyLifetime = 900;
    internal const double RefreshBelowSeconds = 60;
    internal const float RefreshRetrySeconds = 10;

    /// <summary>Base address of the backend, without a trailing "/".</summary>
    internal string _loginUrl = Quillmar.Backend.BackendAddress.Default;
    internal bool _autoLogin = true;
    internal bool _loadCredentials = true;
    public GameEvent _onLoginSuccess = new();
    /// <summary>Raised with the reason when a login fails, so that screens can say the backend is unreachable.</summary>
    public GameEvent<string> _onLoginFailed = new();

    private static LoginManager? _singleton;

    static LoginManager() => EngineLoop.AddResetHook(() =>
    {
        _singleton = null;
        IAuthorization.Instance = null;
    });
    private LoginResponse? _loginResponse;
    private long _receivedAt;
    private bool _refreshingToken;
    private int _loginsInFlight;
    private float _refreshTokenLastAttemptTime;

    /// <summary>Seconds the access token has left; 900 before the first reply. Counted on a monotonic clock.</summary>
    public double AuthTokenExpiresIn => _loginResponse is null
        ? NoReplyLifetime
        : _loginResponse.auth_token_expires_in - Stopwatch.GetElapsedTime(_receivedAt).TotalSeconds;

    public bool LoggedIn => _loginResponse is not null && AuthTokenExpiresIn > 0;
    public string BearerToken => _loginResponse?.auth_token ?? "";
    public string AuthenToken => BearerToken;
    /// <summary>A login request is under way.</summary>
    public bool LoggingIn => _loginsInFlight > 0;
    /// <summary>Why the last login failed; empty once one succeeded.</summary>
    public string LastError { get; private set; } = "";
    public string LoginUrl => _loginUrl;

    protected internal override void Start()
    {
        if (_singleton is not null && !_singleton.IsDestroyed)
        {
            Log.Warning("Multiple instances of LoginManager detected. Destroying the new instance.");
            Destroy(GameObject);
            return;
        }
        _singleton = this;
        IAuthorization.Instance = this;
        DontDestroyOnLoad(GameObject);
        if (_autoLogin) LoginAsGuest();
    }

    protected internal override void OnDestroy()
    {
        if (_singleton != this) return;
        _singleton = null;
        if (IAuthorization.Instance == this) IAuthorization.Instance = null;
    }

    protected internal override void Update()
    {
        // Real time since start-up: a paused or sped-up game clock must not stall or rush the refresh.
        if (AuthTokenExpiresIn < RefreshBelowSeconds && !_refreshingToken
            && Time.RealtimeSinceStartup - _refreshTokenLastAttemptTime > RefreshRetrySeconds)
        {
            Log.Info("Access token expiring. Refreshing...");
            RefreshAccessToken();
        }
    }

    public void LoginAsGuest()
    {
        if (_loadCredentials) LoginAsGuest(SecureStore.Get("user_id"), SecureStore.Get("guest_secret"));
        else LoginAsGuest("", "");
    }

    public void LoginAsGuest(string userId, string guestSecret)
    {
        // A new login starts the refresh cycle afresh, whatever happened to the last one.
        _refreshingToken = false;
        var body = new Dictionary<string, string>();
        if (!string.IsNullOrEmpty(userId)) body["user_id"] = userId;
        if (!string.IsNullOrEmpty(guestSecret)) body["guest_secret"] = guestSecret;
        StartCoroutine(Login(JsonSerializer.Serialize(body)));
    }

    public void RefreshAccessToken()
    {
        _refreshTokenLastAttemptTime = Time.RealtimeSinceStartup;
        if (_loginResponse is null || string.IsNullOrEmpty(_loginResponse.refresh_token))
        {
            Log.Error("No refresh token available!");
            return;
        }
        _refreshingToken = true;
        StartCoroutine(Refresh(JsonSerializer.Serialize(new Dictionary<string, string> { ["refresh_token"] = _loginResponse.refresh_token })));
    }

    private IEnumerator Login(string body)
    {
        _loginsInFlight++;
        var request = HttpRequest.PostJsonAsync(_loginUrl + "/login-as-guest", body);
        yield return new WaitUntil(() => request.IsCompleted);
        _loginsInFlight--;
        var reply = Read(request.Result, "Login failed: ", out var error);
        if (reply is null)
        {
            LastError = error;
            _onLoginFailed.Invoke(error);
            yield break;
        }
        LastError = "";
        Hold(reply);
        SecureStore.Set("user_id", reply.user_id);
        SecureStore.Set("guest_secret", reply.guest_secret);
        _onLoginSuccess.Invoke();
    }

    private IEnumerator Refresh(string body)
    {
        try
        {
            var request = HttpRequest.PostJsonAsync(_loginUrl + "/refresh-access-token", body);
            yield return new WaitUntil(() => request.IsCompleted);
            var reply = Read(request.Result, "Refresh token failed: ", out _);
            if (reply is not null) Hold(reply);
        }
        finally
        {
            // Cleared on every outcome, so a failed or unreadable refresh is tried again 10 s later.
            _refreshingToken = false;
        }
    }

    private void Hold(LoginResponse reply)
    {
        reply.creation_time = DateTime.Now;
        _receivedAt = Stopwatch.GetTimestamp();
        _loginResponse = reply;
    }

    /// <summary>The reply, or null after logging the failure; the body holds secrets and is never logged.</summary>
    private static LoginResponse? Read(HttpReply reply, string failure, out string error)
    {
        error = reply.Error;
        if (!reply.Success)
        {
            Log.Error(failure + reply.Error);
            return null;
        }
        try
        {
            var parsed = JsonSerializer.Deserialize<LoginResponse>(reply.Body, Json.Options);
            if (parsed is not null && parsed.auth_token.Length > 0) return parsed;
            error = "the reply holds no token";
        }
        catch (JsonException e)
        {
            error = "unreadable reply: " + e.Message;
        }
        Log.Error(failure + error);
        return null;
    }
}
