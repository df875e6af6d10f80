namespace Platform.Networking;

/// <summary>Server to client: the object left (despawned or out of sight).</summary>
public struct ObjectDestroyMessage : INetworkMessage<ObjectDestroyMessage>
{
    public uint netId;

    public readonly void Write(NetworkWriter writer) => writer.WriteVarUInt(netId);
    public static ObjectDestroyMessage Read(NetworkReader reader) => new() { netId = (uint)Math.Min(reader.ReadVarUInt(), uint.MaxValue) };
}
