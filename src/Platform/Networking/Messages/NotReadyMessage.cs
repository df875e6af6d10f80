namespace Platform.Networking;

/// <summary>Server to client: stop taking state until ready again (a scene change).</summary>
public struct NotReadyMessage : INetworkMessage<NotReadyMessage>
{
    public readonly void Write(NetworkWriter writer) { }
    public static NotReadyMessage Read(NetworkReader reader) => default;
}
