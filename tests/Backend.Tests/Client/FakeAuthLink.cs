/*
 * Stands in for the network between client and server: a test raises the link's events through
 * Connect, Request and Answer, and reads from Sent what the authenticator sent.
 */
using Quillmar.Backend.AWS.GameLift.Link;

namespace Quillmar.BackendService.Tests.Client;

/// <summary>The networking side of the authenticator, driven by the test.</summary>
public sealed class FakeAuthLink : ISessionAuthLink
{
    public event Action<IAuthConnection>? ServerConnected;
    public event Action<IAuthConnection, string>? SessionAuthRequested;
    public event Action<bool>? ClientAnswered;
    public List<string> Sent { get; } = [];

    public void SendSessionAuthRequest(string sessionId) => Sent.Add(sessionId);
    /// <summary>
    /// Without a subscriber the event is simply lost, so the authenticator has to be started before
    /// a test calls this.
    /// </summary>
    public void Connect(IAuthConnection connection) => ServerConnected?.Invoke(connection);
    public void Request(IAuthConnection connection, string sessionId) => SessionAuthRequested?.Invoke(connection, sessionId);
    public void Answer(bool accepted) => ClientAnswered?.Invoke(accepted);
}
