namespace Platform.Networking;

/// <summary>Client to server: run a command of one component of an object.</summary>
public struct CommandMessage : INetworkMessage<CommandMessage>
{
    public RemoteCallMessage call;

    public readonly void Write(NetworkWriter writer) => call.Write(writer);
    public static CommandMessage Read(NetworkReader reader) => new() { call = RemoteCallMessage.Read(reader) };
}
