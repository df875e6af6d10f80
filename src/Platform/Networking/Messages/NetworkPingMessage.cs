namespace Platform.Networking;

/// <summary>Either way: the sender's clock, to be echoed for the round-trip time.</summary>
public struct NetworkPingMessage : INetworkMessage<NetworkPingMessage>
{
    public double localTime;

    public readonly void Write(NetworkWriter writer) => writer.WriteDouble(localTime);

    public static NetworkPingMessage Read(NetworkReader reader)
    {
        double t = reader.ReadDouble();
        return double.IsFinite(t) ? new() { localTime = t } : throw new NetworkReadException("A ping time is not finite.");
    }
}
