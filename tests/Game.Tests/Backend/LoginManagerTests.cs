/*
 * Runs a LoginManager in a TestWorld against a StubBackend and checks what it sends, what it
 * stores and how it recovers from bad replies. Build makes the component, the world's clock is
 * then run forward, and the recorded requests, the SecureStore and the logged errors are examined.
 * The last test needs neither and checks the address rule of HttpRequest alone.
 */
using System.Net;
using Authentication;
using Platform.Services;
using Platform.Testing;

namespace Game.Tests.Backend;

public sealed class LoginManagerTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly StubBackend _backend = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A token life of 30 seconds is short enough for a test to reach the refresh, which is
    /// expected within 15 seconds of login.
    /// </summary>
    private const string Reply30 = """{"user_id":"u1","guest_secret":"s1","auth_token":"a1","refresh_token":"r1","auth_token_expires_in":30}""";

    private LoginManager Build() => _world.Build(() =>
    {
        var m = new GameObject("Login").AddComponent<LoginManager>();
        m._loginUrl = "http://127.0.0.1:5080";
        return m;
    });

    [Fact]
    public void Credentials_and_refresh_tokens_travel_in_post_bodies_never_in_the_address()
    {
        SecureStore.Set("user_id", "u 1");
        SecureStore.Set("guest_secret", "s&1");
        _backend.Reply = _ => (HttpStatusCode.OK, Reply30);
        var login = Build();
        Assert.True(_world.RunUntil(() => login.LoggedIn, 5));
        var first = _backend.Requests[0];
        Assert.Equal(("POST", "http://127.0.0.1:5080/login-as-guest"), (first.Method, first.Url));
        Assert.Equal("""{"user_id":"u 1","guest_secret":"s\u00261"}""", first.Body);
        // The id in the reply has replaced the stored "u 1".
        Assert.Equal("u1", SecureStore.Get("user_id"));
        Assert.True(_world.RunUntil(() => _backend.Requests.Count == 2, 15));
        Assert.Equal(("POST", "http://127.0.0.1:5080/refresh-access-token", """{"refresh_token":"r1"}"""),
            (_backend.Requests[1].Method, _backend.Requests[1].Url, _backend.Requests[1].Body));
    }

    [Theory]
    [InlineData(HttpStatusCode.InternalServerError, "{}")]
    [InlineData(HttpStatusCode.OK, "{not json")]
    public void A_failed_or_unreadable_refresh_is_tried_again_ten_seconds_later(HttpStatusCode status, string body)
    {
        // Login succeeds and only the refresh gets the bad reply, so the retry is tested with a
        // valid token in hand.
        _backend.Reply = r => r.RequestUri!.AbsolutePath == "/login-as-guest" ? (HttpStatusCode.OK, Reply30) : (status, body);
        var login = Build();
        _world.Run(10.5f, 0.05f);
        Assert.True(_world.RunUntil(() => _backend.Requests.Count(r => r.Url.EndsWith("refresh-access-token")) == 2, 12, 0.05f));
        Assert.Contains(_world.Errors, e => e.StartsWith("Refresh token failed: "));
        // A failed refresh leaves the earlier token in place.
        Assert.Equal("a1", login.AuthenToken);
    }

    [Fact]
    public void Before_any_reply_the_token_is_empty_and_nine_hundred_seconds_are_assumed()
    {
        _backend.Reply = _ => (HttpStatusCode.ServiceUnavailable, "{}");
        var login = Build();
        _world.Run(1f);
        Assert.Equal(900, login.AuthTokenExpiresIn);
        Assert.False(login.LoggedIn);
        Assert.Equal("", IAuthorization.CurrentToken);
        Assert.Contains("Login failed: HTTP/1.1 503 Service Unavailable", _world.Errors);
    }

    [Fact]
    public void Plain_http_is_refused_except_to_this_machine() =>
        Assert.Equal([true, true, true, false, false], new[]
        {
            "https://backend.example/x", "http://127.0.0.1:5080", "http://localhost:5080", "http://10.0.0.2:5080", "ftp://127.0.0.1",
        }.Select(HttpRequest.IsSafeAddress));
}
