namespace Platform.Networking;

/// <summary>Server to client: the authenticator's verdict (accepted, or rejected with a reason).</summary>
public struct AuthResponseMessage : INetworkMessage<AuthResponseMessage>
{
    public bool accepted;
    public string? reason;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteBool(accepted);
        writer.WriteString(reason);
    }

    public static AuthResponseMessage Read(NetworkReader reader) => new() { accepted = reader.ReadBool(), reason = reader.ReadString() };
}
