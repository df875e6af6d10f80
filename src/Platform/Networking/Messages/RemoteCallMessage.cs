namespace Platform.Networking;

/// <summary>A command (client to server) or a remote call (server to clients) on one component of one object.</summary>
public struct RemoteCallMessage : INetworkMessage<RemoteCallMessage>
{
    public uint netId;
    public byte componentIndex;
    public ushort functionHash;
    public ArraySegment<byte> payload;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteVarUInt(netId);
        writer.WriteByte(componentIndex);
        writer.WriteUShort(functionHash);
        writer.WriteBytesAndSize(payload);
    }

    public static RemoteCallMessage Read(NetworkReader reader) => new()
    {
        netId = (uint)Math.Min(reader.ReadVarUInt(), uint.MaxValue),
        componentIndex = reader.ReadByte(),
        functionHash = reader.ReadUShort(),
        payload = reader.ReadBytesAndSize() ?? [],
    };
}
