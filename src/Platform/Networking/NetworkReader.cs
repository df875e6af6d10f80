using System.Buffers.Binary;
using System.Text;

namespace Platform.Networking;

/// <summary>Reads the wire encoding; every read is bounds-checked and a bad one throws NetworkReadException.</summary>
public sealed class NetworkReader
{
    private static readonly UTF8Encoding s_utf8 = new(false, true);
    private ArraySegment<byte> _data;

    public NetworkReader(ArraySegment<byte> data) => _data = data;
    public NetworkReader(byte[] data) : this(new ArraySegment<byte>(data)) { }

    public int Position { get; set; }
    public int Length => _data.Count;
    public int Remaining => _data.Count - Position;

    public void SetBuffer(ArraySegment<byte> data)
    {
        _data = data;
        Position = 0;
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > Remaining)
            throw new NetworkReadException($"Read of {count} bytes at {Position} goes past the end of a {Length}-byte message.");
        var span = _data.AsSpan(Position, count);
        Position += count;
        return span;
    }

    /// <summary>The next count bytes as a segment of the same buffer (valid until the buffer is reused).</summary>
    public ArraySegment<byte> ReadSegment(int count)
    {
        Take(count);
        return _data.Slice(Position - count, count);
    }

    public byte ReadByte() => Take(1)[0];

    public bool ReadBool()
    {
        byte b = ReadByte();
        return b <= 1 ? b == 1 : throw new NetworkReadException($"{b} is not a bool.");
    }

    public ushort ReadUShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public uint ReadUInt() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public ulong ReadULong() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>A float that must be finite (positions, speeds): NaN or infinity is a malformed message.</summary>
    public float ReadFiniteFloat()
    {
        float f = ReadFloat();
        return float.IsFinite(f) ? f : throw new NetworkReadException($"{f} where a finite number was expected.");
    }

    public ulong ReadVarUInt()
    {
        byte a0 = ReadByte();
        if (a0 <= 240) return a0;
        if (a0 <= 248) return 240 + ((ulong)(a0 - 241) << 8) + ReadByte();
        if (a0 == 249) return 2288 + ((ulong)ReadByte() << 8) + ReadByte();
        int bytes = a0 - 247;
        ulong value = 0;
        var tail = Take(bytes);
        for (int i = 0; i < bytes; i++) value |= (ulong)tail[i] << (8 * i);
        return value;
    }

    public long ReadVarInt() => ZigZag.Decode(ReadVarUInt());

    /// <summary>A varint that must fit an int (a count or an index).</summary>
    public int ReadVarIntChecked()
    {
        long v = ReadVarInt();
        return v is >= int.MinValue and <= int.MaxValue ? (int)v : throw new NetworkReadException($"{v} does not fit a 32-bit number.");
    }

    public string? ReadString()
    {
        ushort count = ReadUShort();
        if (count == 0) return null;
        var bytes = Take(count - 1);
        try { return s_utf8.GetString(bytes); }
        catch (DecoderFallbackException) { throw new NetworkReadException("A string is not valid UTF-8."); }
    }

    public byte[]? ReadBytesAndSize()
    {
        int count = ReadCount();
        return count < 0 ? null : Take(count).ToArray();
    }

    public T[]? ReadArray<T>()
    {
        int count = ReadCount();
        if (count < 0) return null;
        // Each element takes at least a byte, so a count above what is left is a lie, not a big array.
        if (count > Remaining) throw new NetworkReadException($"An array of {count} elements cannot fit in {Remaining} bytes.");
        var items = new T[count];
        for (int i = 0; i < count; i++) items[i] = Read<T>();
        return items;
    }

    // Length + 1 with 0 for null; -1 returned for null.
    private int ReadCount()
    {
        ulong n = ReadVarUInt();
        if (n == 0) return -1;
        if (n - 1 > (ulong)Remaining) throw new NetworkReadException($"A length of {n - 1} is more than the {Remaining} bytes left.");
        return (int)(n - 1);
    }

    public T Read<T>() => NetworkSerializers.Reader<T>()(this);
}
