namespace Platform.Networking;

/// <summary>Synced values of one object that changed (either direction, by each component's sync direction).</summary>
public struct EntityStateMessage : INetworkMessage<EntityStateMessage>
{
    public uint netId;
    public ArraySegment<byte> payload;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteVarUInt(netId);
        writer.WriteBytesAndSize(payload);
    }

    public static EntityStateMessage Read(NetworkReader reader) => new()
    {
        netId = (uint)Math.Min(reader.ReadVarUInt(), uint.MaxValue),
        payload = reader.ReadBytesAndSize() ?? [],
    };
}
