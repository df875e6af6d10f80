namespace Quillmar.Backend.AWS.GameLift.Link;

/// <summary>
/// Where the networking library plugs into the session authenticator. The library implements it with its own
/// authenticator hooks: it raises ServerConnected for each new connection, SessionAuthRequested when a not yet
/// authenticated connection sends its player-session id (reliable channel), and ClientAnswered on the client when the
/// server accepts or rejects it; SendSessionAuthRequest sends the id from the client.
/// </summary>
public interface ISessionAuthLink
{
    event Action<IAuthConnection>? ServerConnected;
    event Action<IAuthConnection, string>? SessionAuthRequested;
    event Action<bool>? ClientAnswered;
    void SendSessionAuthRequest(string sessionId);
}
