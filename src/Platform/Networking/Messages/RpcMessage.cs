namespace Platform.Networking;

/// <summary>Server to client: run a remote call of one component of an object.</summary>
public struct RpcMessage : INetworkMessage<RpcMessage>
{
    public RemoteCallMessage call;

    public readonly void Write(NetworkWriter writer) => call.Write(writer);
    public static RpcMessage Read(NetworkReader reader) => new() { call = RemoteCallMessage.Read(reader) };
}
