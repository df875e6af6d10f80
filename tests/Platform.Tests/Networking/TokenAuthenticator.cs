/*
 * Admits or rejects a connection by comparing one string from the client with Expected. The client
 * side sends Token, and the server side decides in OnToken.
 */
using Platform.Networking;

namespace Platform.Tests.Networking;

/// <summary>Admits a client that presents the right token; a client with no token says nothing and runs into the time-out.</summary>
public sealed class TokenAuthenticator : NetworkAuthenticator
{
    public struct TokenMessage : INetworkMessage<TokenMessage>
    {
        public string? token;
        public readonly void Write(NetworkWriter writer) => writer.WriteString(token);
        public static TokenMessage Read(NetworkReader reader) => new() { token = reader.ReadString() };
    }

    public string Expected = "open sesame";
    public string? Token;

    /// <summary>
    /// The sender is not yet authenticated when this message arrives, so the handler must not
    /// require it.
    /// </summary>
    protected override void OnStartServer() => Server!.RegisterHandler<TokenMessage>(OnToken, requireAuthentication: false);

    /// <summary>
    /// Empty because the decision waits for the token message.
    /// </summary>
    public override void OnServerAuthenticate(NetworkConnection conn) { }

    public override void OnClientAuthenticate()
    {
        if (Token is not null) Client!.Send(new TokenMessage { token = Token });
    }

    private void OnToken(NetworkConnection conn, TokenMessage msg)
    {
        if (msg.token == Expected) ServerAccept(conn);
        else ServerReject(conn, "wrong token");
    }
}
