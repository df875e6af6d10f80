namespace Platform.Networking;

/// <summary>Client to server: make me a player object.</summary>
public struct AddPlayerMessage : INetworkMessage<AddPlayerMessage>
{
    public readonly void Write(NetworkWriter writer) { }
    public static AddPlayerMessage Read(NetworkReader reader) => default;
}
