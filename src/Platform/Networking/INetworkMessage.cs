namespace Platform.Networking;

/// <summary>A message: a struct that writes itself and reads a new one; its id comes from its full type name.</summary>
public interface INetworkMessage<TSelf> where TSelf : struct, INetworkMessage<TSelf>
{
    void Write(NetworkWriter writer);
    static abstract TSelf Read(NetworkReader reader);
}
