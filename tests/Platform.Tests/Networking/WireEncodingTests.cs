/*
 * Pins the exact bytes that NetworkWriter produces and checks that NetworkReader turns them back
 * into the same values. Expected bytes are written as hex, so a change to the wire format fails
 * here even when writer and reader still agree with each other. Further cases cover oversized
 * input, malformed input and a serializer registered by the caller.
 */
using Platform.Networking;

namespace Platform.Tests.Networking;

public sealed class WireEncodingTests
{
    /// <summary>
    /// The rows sit on both sides of each size change. F1 to F8 carry value - 240 in the prefix and
    /// one byte: 2287 - 240 = 2047 = 7 * 256 + 255, hence F8 FF. F9 carries value - 2288 in two
    /// bytes, and from FA on the value itself follows, low byte first.
    /// </summary>
    [Theory]
    [InlineData(0UL, "00")]
    [InlineData(240UL, "F0")]
    [InlineData(241UL, "F101")]
    [InlineData(2287UL, "F8FF")]
    [InlineData(2288UL, "F90000")]
    [InlineData(67823UL, "F9FFFF")]
    [InlineData(67824UL, "FAF00801")]
    [InlineData(16777215UL, "FAFFFFFF")]
    [InlineData(16777216UL, "FB00000001")]
    [InlineData(ulong.MaxValue, "FFFFFFFFFFFFFFFFFF")]
    public void UnsignedVarintsTakeOneByteUpTo240AndRoundTrip(ulong value, string hex)
    {
        var w = new NetworkWriter();
        w.WriteVarUInt(value);
        Assert.Equal(hex, Convert.ToHexString(w.WrittenSpan));
        var r = new NetworkReader(w.ToArray());
        Assert.Equal(value, r.ReadVarUInt());
        Assert.Equal(0, r.Remaining);
    }

    /// <summary>
    /// Zigzag maps n &gt;= 0 to 2n and n &lt; 0 to -2n - 1, so small negatives stay short: 120
    /// becomes 240 and fits one byte, -121 becomes 241 and needs two.
    /// </summary>
    [Theory]
    [InlineData(0L, "00")]
    [InlineData(-1L, "01")]
    [InlineData(1L, "02")]
    [InlineData(-2L, "03")]
    [InlineData(120L, "F0")]
    [InlineData(-121L, "F101")]
    [InlineData(long.MinValue, "FFFFFFFFFFFFFFFFFF")]
    [InlineData(long.MaxValue, "FFFEFFFFFFFFFFFFFF")]
    public void SignedVarintsAreZigzagged(long value, string hex)
    {
        var w = new NetworkWriter();
        w.WriteVarInt(value);
        Assert.Equal(hex, Convert.ToHexString(w.WrittenSpan));
        Assert.Equal(value, new NetworkReader(w.ToArray()).ReadVarInt());
    }

    /// <summary>
    /// The prefix is a two-byte count of UTF-8 bytes, not characters: "é" takes two bytes, so its
    /// prefix is 3.
    /// </summary>
    [Theory]
    [InlineData(null, "0000")]
    [InlineData("", "0100")]
    [InlineData("ab", "03006162")]
    [InlineData("é", "0300C3A9")]
    public void StringsCarryTheirByteCountPlusOneWithZeroForNull(string? value, string hex)
    {
        var w = new NetworkWriter();
        w.WriteString(value);
        Assert.Equal(hex, Convert.ToHexString(w.WrittenSpan));
        Assert.Equal(value, new NetworkReader(w.ToArray()).ReadString());
    }

    [Fact]
    public void TheLongestStringFitsAndOneByteMoreIsRefusedNotTruncated()
    {
        var w = new NetworkWriter();
        // 65534 bytes plus one gives 65535, the largest value a two-byte prefix can hold.
        w.WriteString(new string('x', 65534));
        Assert.Equal(65534, new NetworkReader(w.ToArray()).ReadString()!.Length);

        w.Reset();
        var e = Assert.Throws<ArgumentException>(() => w.WriteString(new string('x', 65535)));
        Assert.Contains("65535", e.Message);
        // The refusal must come before a byte is written, or the buffer would hold half a string.
        Assert.Equal(0, w.Position);
    }

    [Fact]
    public void NumbersAreLittleEndian()
    {
        var w = new NetworkWriter();
        w.WriteUShort(0x0102);
        w.WriteUInt(0x03040506);
        w.WriteFloat(1f);
        Assert.Equal("0201060504030000803F", Convert.ToHexString(w.WrittenSpan));
    }

    [Fact]
    public void ArraysCarryTheirLengthPlusOneAndElementsByTheirSerializer()
    {
        var w = new NetworkWriter();
        w.WriteArray<int>([1, -1]);
        w.WriteArray<int>(null);
        w.WriteArray<int>([]);
        // Length 2 is stored as 03, then 1 and -1 as zigzag 02 and 01; null is 00 and the empty
        // array 01.
        Assert.Equal("03020100" + "01", Convert.ToHexString(w.WrittenSpan));
        var r = new NetworkReader(w.ToArray());
        Assert.Equal([1, -1], r.ReadArray<int>()!);
        Assert.Null(r.ReadArray<int>());
        Assert.Empty(r.ReadArray<int>()!);
    }

    [Theory]
    [InlineData("F1", "past the end")]          // a two-byte varint cut short
    [InlineData("0500616263", "past the end")]  // a string that claims 4 bytes and has 3
    [InlineData("FB00000001", "more than")]     // an array length far above what is left
    [InlineData("02", "not a bool")]
    public void MalformedBytesThrowTheReadError(string hex, string reason)
    {
        var r = new NetworkReader(Convert.FromHexString(hex));
        var e = Assert.Throws<NetworkReadException>(() =>
        {
            // Each input is malformed for one kind of read, so the hex string picks the method to
            // call.
            switch (hex)
            {
                case "F1": r.ReadVarUInt(); break;
                case "0500616263": r.ReadString(); break;
                case "FB00000001": r.ReadArray<int>(); break;
                default: r.ReadBool(); break;
            }
        });
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void NonFiniteVectorsAreMalformed()
    {
        var w = new NetworkWriter();
        // One NaN among the three components is enough to refuse the whole vector.
        w.WriteFloat(float.NaN);
        w.WriteFloat(0f);
        w.WriteFloat(0f);
        Assert.Throws<NetworkReadException>(() => new NetworkReader(w.ToArray()).Read<Vector3>());
    }

    [Fact]
    public void CustomSerializersJoinTheRegistry()
    {
        NetworkSerializers.Register<DateOnly>((w, d) => w.WriteVarInt(d.DayNumber), r => DateOnly.FromDayNumber(r.ReadVarIntChecked()));
        var w = new NetworkWriter();
        w.Write(new DateOnly(2026, 12, 27));
        Assert.Equal(new DateOnly(2026, 12, 27), new NetworkReader(w.ToArray()).Read<DateOnly>());
    }
}
