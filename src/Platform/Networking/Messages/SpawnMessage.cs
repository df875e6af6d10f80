/*
 * Carries what a client needs to set up one object: identity, ownership, transform and serialized
 * state, where a nonzero sceneId takes precedence over assetId.
 */
namespace Platform.Networking;

/// <summary>Server to client: an object to create (by asset id) or match (by scene id), with its full state.</summary>
public struct SpawnMessage : INetworkMessage<SpawnMessage>
{
    public uint netId;
    public bool isOwner;
    public bool isLocalPlayer;
    public ulong sceneId;
    public uint assetId;
    public Vector3 position;
    public Quaternion rotation;
    public Vector3 scale;
    public ArraySegment<byte> payload;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteVarUInt(netId);
        writer.WriteBool(isOwner);
        writer.WriteBool(isLocalPlayer);
        writer.WriteULong(sceneId);
        writer.WriteUInt(assetId);
        writer.Write(position);
        writer.Write(rotation);
        writer.Write(scale);
        writer.WriteBytesAndSize(payload);
    }

    public static SpawnMessage Read(NetworkReader reader)
    {
        // Initialisers run in the order written, so these lines must keep the order of Write. A
        // netId too large for uint is clamped to uint.MaxValue, because a plain cast would wrap it
        // onto some other object's id.
        var m = new SpawnMessage
        {
            netId = (uint)Math.Min(reader.ReadVarUInt(), uint.MaxValue),
            isOwner = reader.ReadBool(),
            isLocalPlayer = reader.ReadBool(),
            sceneId = reader.ReadULong(),
            assetId = reader.ReadUInt(),
            position = reader.Read<Vector3>(),
            rotation = reader.Read<Quaternion>(),
            scale = reader.Read<Vector3>(),
        };
        m.payload = reader.ReadBytesAndSize() ?? [];
        return m;
    }
}
