/*
 * Brings back the two clock readings from which the pinging side computes round-trip time and
 * clock offset; Read refuses infinities and NaN, which would otherwise stay in those running
 * estimates.
 */
namespace Platform.Networking;

/// <summary>The answer to a ping: the echoed time and the answerer's clock.</summary>
public struct NetworkPongMessage : INetworkMessage<NetworkPongMessage>
{
    public double localTime;
    public double remoteTime;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteDouble(localTime);
        writer.WriteDouble(remoteTime);
    }

    public static NetworkPongMessage Read(NetworkReader reader)
    {
        double a = reader.ReadDouble(), b = reader.ReadDouble();
        return double.IsFinite(a) && double.IsFinite(b) ? new() { localTime = a, remoteTime = b } : throw new NetworkReadException("A pong time is not finite.");
    }
}
