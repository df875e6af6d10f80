using Platform.Networking;

namespace Quillmar.Network.Link;

/// <summary>Client to server: the player-session id the backend handed this client for this server.</summary>
public struct SessionAuthRequestMessage : INetworkMessage<SessionAuthRequestMessage>
{
    public string? playerSessionId;

    public readonly void Write(NetworkWriter writer) => writer.WriteString(playerSessionId);

    public static SessionAuthRequestMessage Read(NetworkReader reader) => new() { playerSessionId = reader.ReadString() };
}
