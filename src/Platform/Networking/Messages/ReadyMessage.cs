namespace Platform.Networking;

/// <summary>Client to server: the client has loaded the scene and wants its objects.</summary>
public struct ReadyMessage : INetworkMessage<ReadyMessage>
{
    public readonly void Write(NetworkWriter writer) { }
    public static ReadyMessage Read(NetworkReader reader) => default;
}
