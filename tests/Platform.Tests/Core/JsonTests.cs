/*
 * Pins the JSON text that the Json helper writes and the input it accepts. Numbers are checked as
 * exact strings and then as exact bits after a round trip, since stored text must be stable and
 * lose nothing. Other tests cover whole objects through Sample, dictionary keys, culture, error
 * types, and the shared serializer and writer options.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Platform.Tests.Core;

public class JsonTests
{
    /// <summary>
    /// Mixes fields, properties and a nullable float, so one round trip covers each of these member
    /// kinds.
    /// </summary>
    internal sealed class Sample
    {
        public float Speed;
        public double Distance { get; set; }
        public string Name { get; set; } = "";
        public int Laps;
        public float? Best;
    }

    /// <summary>
    /// The text is the shortest that reads back to the same float, with \".0\" added only when it
    /// has neither a point nor an exponent: 1 becomes 1.0, but 1E+20 stays as it is. Serialize and
    /// FormatFloat must agree.
    /// </summary>
    [Theory]
    [InlineData(1f, "1.0")]
    [InlineData(0f, "0.0")]
    [InlineData(-2f, "-2.0")]
    [InlineData(0.1f, "0.1")]
    [InlineData(123456.79f, "123456.79")]
    [InlineData(1e20f, "1E+20")]
    [InlineData(1.5e-7f, "1.5E-07")]
    [InlineData(float.MaxValue, "3.4028235E+38")]
    public void FloatsAreWrittenShortestWithAPointOrExponent(float value, string expected)
    {
        Assert.Equal(expected, Json.Serialize(value));
        Assert.Equal(expected, Json.FormatFloat(value));
    }

    [Theory]
    [InlineData(1.0, "1.0")]
    [InlineData(0.1, "0.1")]
    [InlineData(-1e300, "-1E+300")]
    [InlineData(12345678901234.0, "12345678901234.0")]
    public void DoublesAreWrittenShortestWithAPointOrExponent(double value, string expected)
    {
        Assert.Equal(expected, Json.Serialize(value));
        Assert.Equal(expected, Json.FormatDouble(value));
    }

    /// <summary>
    /// Bits are compared because -0 and 0 are equal as numbers, so a lost sign would pass an
    /// ordinary comparison. Epsilon and MaxValue cover the two ends of the range.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(-16777216f)]
    [InlineData(-0f)]
    [InlineData(9.99999944E-11f)]
    public void FloatsReadBackBitForBit(float value)
    {
        float back = Json.Deserialize<float>(Json.Serialize(value));
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
    }

    [Theory]
    [InlineData(0.1)]
    [InlineData(1.0 / 3.0)]
    [InlineData(double.Epsilon)]
    [InlineData(double.MaxValue)]
    [InlineData(2.2250738585072014E-308)]
    public void DoublesReadBackBitForBit(double value)
    {
        double back = Json.Deserialize<double>(Json.Serialize(value));
        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(back));
    }

    /// <summary>
    /// JSON has no literal for NaN or infinity, so writing one throws instead of producing text
    /// that other readers reject. FormatDouble receives the float widened, which keeps it
    /// non-finite.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void NonFiniteFloatsAreRefused(float value)
    {
        var error = Assert.Throws<JsonException>(() => Json.Serialize(new Sample { Speed = value }));
        Assert.Contains("finite", error.Message);
        Assert.Throws<JsonException>(() => Json.FormatFloat(value));
        Assert.Throws<JsonException>(() => Json.FormatDouble(value));
    }

    /// <summary>
    /// 1e39 exceeds float.MaxValue (about 3.4E+38) and would otherwise turn into infinity. A quoted
    /// number is refused too, while an integer literal is accepted for a float.
    /// </summary>
    [Fact]
    public void NumbersTooBigForAFloatAreRefusedOnRead()
    {
        Assert.Throws<JsonException>(() => Json.Deserialize<float>("1e39"));
        Assert.Throws<JsonException>(() => Json.Deserialize<float>("\"1.0\""));
        Assert.Equal(3f, Json.Deserialize<float>("3"));
    }

    [Fact]
    public void ObjectsAreCompactWithFieldsAndReadableText()
    {
        var sample = new Sample { Speed = 12.5f, Distance = 3, Name = "Le \"Mans\" café <24h> & co", Laps = 4, Best = 61f };
        string json = Json.Serialize(sample);
        // Properties come before fields, each group in declaration order, so Distance and Name
        // precede Speed. Quotes are escaped, but accents, angle brackets and the ampersand stay
        // readable.
        Assert.Equal("{\"Distance\":3.0,\"Name\":\"Le \\\"Mans\\\" café <24h> & co\",\"Speed\":12.5,\"Laps\":4,\"Best\":61.0}", json);

        Sample? back = Json.Deserialize<Sample>(json);
        Assert.NotNull(back);
        Assert.Equal(sample.Name, back.Name);
        Assert.Equal(12.5f, back.Speed);
        Assert.Equal(3.0, back.Distance);
        Assert.Equal(4, back.Laps);
        Assert.Equal(61f, back.Best);
    }

    /// <summary>
    /// JSON keys must be strings, so the float text is quoted: 1 becomes \"1.0\" and must parse
    /// back to the same key.
    /// </summary>
    [Fact]
    public void FloatDictionaryKeysUseTheSameText()
    {
        var table = new Dictionary<float, int> { [1f] = 2, [0.25f] = 3 };
        string json = Json.Serialize(table);
        Assert.Equal("{\"1.0\":2,\"0.25\":3}", json);
        Assert.Equal(table, Json.Deserialize<Dictionary<float, int>>(json));
    }

    [Fact]
    public void CultureDoesNotLeakIntoNumbers()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // French writes a decimal comma, which would turn two array numbers into four.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
            Assert.Equal("[1.5,2.25]", Json.Serialize(new[] { 1.5f, 2.25f }));
            Assert.Equal(new[] { 1.5f, 2.25f }, Json.Deserialize<float[]>("[1.5,2.25]"));
        }
        finally
        {
            // The culture belongs to the thread, so it is restored even when an assertion throws.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Truncated text, a value of the wrong type and plain non-JSON surface as the same exception
    /// type, so callers need one catch.
    /// </summary>
    [Theory]
    [InlineData("{\"Speed\":")]
    [InlineData("{\"Speed\":\"fast\"}")]
    [InlineData("not json")]
    public void BadInputThrowsJsonException(string json) =>
        Assert.Throws<JsonException>(() => Json.Deserialize<Sample>(json));

    /// <summary>
    /// One instance serves all callers, so it is read-only: a changed setting would alter
    /// everybody's output.
    /// </summary>
    [Fact]
    public void OptionsAreSharedAndFrozen()
    {
        Assert.True(Json.Options.IsReadOnly);
        Assert.Same(Json.Options, Json.Options);
        Assert.Throws<InvalidOperationException>(() => Json.Options.WriteIndented = true);
    }

    [Fact]
    public void WriterOptionsWriteTheSameCompactRelaxedText()
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes its buffer, so this inner block must close before the
        // stream is read.
        using (var writer = new Utf8JsonWriter(stream, Json.WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("name", "\"é\"");
            writer.WritePropertyName("speed");
            // The escaping of the name comes from the writer's options, but the 2.0 form comes
            // from Json.Options, so both are needed for matching text.
            JsonSerializer.Serialize(writer, 2f, Json.Options);
            writer.WriteEndObject();
        }
        Assert.Equal("{\"name\":\"\\\"é\\\"\",\"speed\":2.0}", Encoding.UTF8.GetString(stream.ToArray()));
    }
}
