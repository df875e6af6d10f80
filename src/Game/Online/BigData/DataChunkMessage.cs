/*
 * Carries one slice of a larger byte block between BigDataSender, which numbers the slices, and
 * BigDataReceiver, which sizes its slots by totalChunks and files each slice under chunkIndex.
 * Write and Read must handle the three fields in the same order.
 */
using System.Globalization;
using Platform.Networking;

namespace Quillmar.Vehicles.Network;

/// <summary>One chunk of a chunked transfer: its 0-based index, the transfer's chunk count and the chunk's bytes.</summary>
/// <remarks>Two chunks are equal when index, count and data length are; the bytes are not compared.</remarks>
public struct DataChunkMessage : INetworkMessage<DataChunkMessage>, IEquatable<DataChunkMessage>
{
    public byte chunkIndex;
    public byte totalChunks;
    public byte[]? chunkData;

    public DataChunkMessage(byte chunkIndex, byte totalChunks, byte[]? chunkData)
    {
        this.chunkIndex = chunkIndex;
        this.totalChunks = totalChunks;
        // Keeps the caller's array without copying, so later changes to that array show in this
        // message.
        this.chunkData = chunkData;
    }

    private readonly int DataLength => chunkData?.Length ?? 0;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteByte(chunkIndex);
        writer.WriteByte(totalChunks);
        writer.WriteBytesAndSize(chunkData, chunkData is null);
    }

    /// <summary>
    /// Arguments are evaluated left to right, so index, count and data are read in the order Write
    /// puts them.
    /// </summary>
    public static DataChunkMessage Read(NetworkReader reader) => new(reader.ReadByte(), reader.ReadByte(), reader.ReadBytesAndSize());

    public readonly bool Equals(DataChunkMessage other)
        => chunkIndex == other.chunkIndex && totalChunks == other.totalChunks && DataLength == other.DataLength;

    public override readonly bool Equals(object? obj) => obj is DataChunkMessage other && Equals(other);

    /// <summary>
    /// Built from the same three values as Equals, so equal chunks hash alike; hashing the array
    /// itself would go by reference and break that.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(chunkIndex, totalChunks, DataLength);

    public static bool operator ==(DataChunkMessage a, DataChunkMessage b) => a.Equals(b);
    public static bool operator !=(DataChunkMessage a, DataChunkMessage b) => !a.Equals(b);

    public override readonly string ToString()
        => string.Format(CultureInfo.InvariantCulture, "chunkIndex: {0}, totalChunks: {1}, chunkData.Length: {2}", chunkIndex, totalChunks, DataLength);
}
