using System.Buffers.Binary;
using System.Text;

namespace Platform.Networking;

/// <summary>Writes the wire encoding: little-endian numbers, compact varints, counted strings and arrays.</summary>
public sealed class NetworkWriter
{
    /// <summary>The longest string in UTF-8 bytes; the count + 1 must fit a u16.</summary>
    public const int MaxStringBytes = ushort.MaxValue - 1;

    private static readonly UTF8Encoding s_utf8 = new(false, true);
    private byte[] _buffer;

    public NetworkWriter(int capacity = 1500) => _buffer = new byte[Math.Max(16, capacity)];

    /// <summary>Bytes written so far.</summary>
    public int Position { get; set; }

    public ArraySegment<byte> ToArraySegment() => new(_buffer, 0, Position);
    public ReadOnlySpan<byte> WrittenSpan => _buffer.AsSpan(0, Position);
    public byte[] ToArray() => WrittenSpan.ToArray();

    public void Reset() => Position = 0;

    private Span<byte> Take(int count)
    {
        if (Position + count > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Position + count));
        var span = _buffer.AsSpan(Position, count);
        Position += count;
        return span;
    }

    public void WriteByte(byte value) => Take(1)[0] = value;
    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);
    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));
    public void WriteUShort(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), value);
    public void WriteUInt(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), value);
    public void WriteULong(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), value);
    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);
    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), value);

    /// <summary>Unsigned varint: up to 240 in one byte, up to 2287 in two, up to 67823 in three, then a length byte and 3 to 8 bytes.</summary>
    public void WriteVarUInt(ulong value)
    {
        if (value <= 240) { WriteByte((byte)value); return; }
        if (value <= 2287)
        {
            WriteByte((byte)(((value - 240) >> 8) + 241));
            WriteByte((byte)((value - 240) & 0xFF));
            return;
        }
        if (value <= 67823)
        {
            WriteByte(249);
            WriteByte((byte)((value - 2288) >> 8));
            WriteByte((byte)((value - 2288) & 0xFF));
            return;
        }
        int bytes = VarUIntTailBytes(value);
        WriteByte((byte)(247 + bytes));
        for (int i = 0; i < bytes; i++) WriteByte((byte)(value >> (8 * i)));
    }

    // 250..255 announce 3..8 little-endian bytes.
    private static int VarUIntTailBytes(ulong value)
    {
        int bytes = 3;
        while (bytes < 8 && value >> (8 * bytes) != 0) bytes++;
        return bytes;
    }

    /// <summary>Signed varint: zigzag (0, -1, 1, -2 ... to 0, 1, 2, 3 ...), then the unsigned form.</summary>
    public void WriteVarInt(long value) => WriteVarUInt(ZigZag.Encode(value));

    /// <summary>A string as its UTF-8 byte count + 1 (u16; 0 stands for null) and the bytes; too long is an error.</summary>
    public void WriteString(string? value)
    {
        if (value is null) { WriteUShort(0); return; }
        int count = s_utf8.GetByteCount(value);
        if (count > MaxStringBytes)
            throw new ArgumentException($"A string of {count} bytes is longer than the {MaxStringBytes} bytes a message can carry.", nameof(value));
        WriteUShort((ushort)(count + 1));
        s_utf8.GetBytes(value, Take(count));
    }

    /// <summary>A byte array as its length + 1 (varint; 0 stands for null) and the bytes.</summary>
    public void WriteBytesAndSize(ReadOnlySpan<byte> bytes, bool isNull = false)
    {
        if (isNull) { WriteVarUInt(0); return; }
        WriteVarUInt((ulong)bytes.Length + 1);
        WriteBytes(bytes);
    }

    /// <summary>An array as its length + 1 (varint; 0 stands for null) and each element by its registered serializer.</summary>
    public void WriteArray<T>(IReadOnlyList<T>? items)
    {
        if (items is null) { WriteVarUInt(0); return; }
        WriteVarUInt((ulong)items.Count + 1);
        for (int i = 0; i < items.Count; i++) Write(items[i]);
    }

    /// <summary>A value by the serializer registered for its type.</summary>
    public void Write<T>(T value) => NetworkSerializers.Writer<T>()(this, value);
}
