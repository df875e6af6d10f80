/*
 * Checks colour conversion, parsing, arithmetic and text output, for float channels and for the
 * byte version. Float channels may lie outside 0 to 1 and arithmetic leaves them there, while
 * conversion to bytes or hex clamps and rounds. Results of float arithmetic are therefore compared
 * through a tolerance helper, and byte results exactly.
 */
using System.Globalization;

namespace Platform.Tests.Core;

public class ColorTests
{
    /// <summary>
    /// Compares channel by channel, alpha included, through the indexer 0 to 3.
    /// </summary>
    static void AssertClose(Color expected, Color actual, float tolerance = 1e-5f)
    {
        for (int i = 0; i < 4; i++)
            Assert.True(MathF.Abs(expected[i] - actual[i]) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Hue runs from 0 to 1 and wraps, so both ends are red. Hue 1/12 lies halfway from red to
    /// yellow, which gives green half of the value: 0.4 for 0.8. With saturation 0 the hue has no
    /// effect.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(1f / 3f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(2f / 3f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(1f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0.4f, 0.4f, 0.4f, 0.4f)]
    [InlineData(1f / 12f, 1f, 0.8f, 0.8f, 0.4f, 0f)]
    public void HSVToRGBPlacesPrimariesOnTheHueCircle(float h, float s, float v, float r, float g, float b) =>
        AssertClose(new Color(r, g, b), Color.HSVToRGB(h, s, v));

    [Theory]
    [InlineData(0.9f, 0.2f, 0.4f)]
    [InlineData(0.1f, 0.7f, 0.3f)]
    [InlineData(0.25f, 0.25f, 0.8f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, 0f)]
    public void HSVRoundTrips(float r, float g, float b)
    {
        var color = new Color(r, g, b);
        Color.RGBToHSV(color, out float h, out float s, out float v);
        // Grey and black have no hue of their own, so only the range is checked here; the colour
        // itself has to come back.
        Assert.InRange(h, 0f, 1f);
        AssertClose(color, Color.HSVToRGB(h, s, v));
    }

    /// <summary>
    /// In the short forms each digit is doubled, so A becomes AA = 170 and 1 becomes 11 hex = 17.
    /// Without alpha digits the colour is opaque.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("#00ff0080", 0, 255, 0, 128)]
    [InlineData("#F0A", 255, 0, 170, 255)]
    [InlineData("#1234", 17, 34, 51, 68)]
    public void TryParseHtmlStringReadsHexForms(string html, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHtmlString(html, out Color color));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), (Color32)color);
    }

    [Theory]
    [InlineData("FF0000")]
    [InlineData("#GG0000")]
    [InlineData("#12345")]
    [InlineData("#")]
    [InlineData("")]
    [InlineData(null)]
    public void TryParseHtmlStringRejectsAnythingElse(string? html)
    {
        Assert.False(Color.TryParseHtmlString(html, out Color color));
        // A failed parse must also reset the out value, so callers never see half-read channels.
        Assert.Equal(default, color);
    }

    [Fact]
    public void HtmlStringsAreUpperCaseHexAndRoundTrip()
    {
        var color = new Color(1f, 0.5f, 0f, 0.25f);
        // 0.5 * 255 = 127.5 rounds up to 128, hex 80, and 0.25 * 255 = 63.75 becomes 64, hex 40.
        Assert.Equal("FF8000", Color.ToHtmlStringRGB(color));
        Assert.Equal("FF800040", Color.ToHtmlStringRGBA(color));
        Assert.True(Color.TryParseHtmlString("#" + Color.ToHtmlStringRGBA(color), out Color parsed));
        // Hex keeps 8 bits per channel, so the way back may be off by up to one step of 1/255.
        AssertClose(color, parsed, 1f / 255f);
        Assert.Equal("FFFFFF", Color.ToHtmlStringRGB(new Color(2f, 1f, 1.5f)));
    }

    [Fact]
    public void ToStringUsesTheInvariantCulture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes a decimal comma, so output that followed the current
            // culture would fail here.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("RGBA(1.000, 0.000, 0.000, 1.000)", Color.red.ToString());
            Assert.Equal("RGBA(0.500, 0.250, 0.125, 0.000)", new Color(0.5f, 0.25f, 0.125f, 0f).ToString());
        }
        finally
        {
            // Restored even when an assertion throws, so that later code on this thread does not
            // inherit the German culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void OperatorsWorkPerChannel()
    {
        var a = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        var b = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        // Sums above 1 and differences below 0 are kept, not clamped.
        AssertClose(new Color(0.7f, 0.9f, 1.1f, 1.3f), a + b);
        AssertClose(new Color(-0.3f, -0.1f, 0.1f, 0.3f), a - b);
        AssertClose(new Color(0.1f, 0.2f, 0.3f, 0.4f), a * b);
        AssertClose(new Color(0.4f, 0.8f, 1.2f, 1.6f), a * 2f);
        AssertClose(new Color(0.4f, 0.8f, 1.2f, 1.6f), 2f * a);
        AssertClose(new Color(0.1f, 0.2f, 0.3f, 0.4f), a / 2f);
        Assert.True(a == new Color(0.2f, 0.4f, 0.6f, 0.8f));
        Assert.True(a != b);
        Assert.Equal(a.GetHashCode(), new Color(0.2f, 0.4f, 0.6f, 0.8f).GetHashCode());
        Assert.Throws<IndexOutOfRangeException>(() => a[4]);
    }

    [Fact]
    public void LerpClampsAndLerpUnclampedExtrapolates()
    {
        AssertClose(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.black, Color.white, 0.5f));
        AssertClose(Color.white, Color.Lerp(Color.black, Color.white, 4f));
        // Alpha stays 1 because both ends have alpha 1, while the other channels double.
        AssertClose(new Color(2f, 2f, 2f, 1f), Color.LerpUnclamped(Color.black, Color.white, 2f));
    }

    [Fact]
    public void DerivedValues()
    {
        var c = new Color(0.2f, 0.9f, 0.5f, 0.3f);
        Assert.Equal(0.299f * 0.2f + 0.587f * 0.9f + 0.114f * 0.5f, c.grayscale, 6);
        Assert.Equal(0.9f, c.maxColorComponent);
        // Two non-linear conversions lose some precision, hence the wider tolerance.
        AssertClose(c, c.linear.gamma, 1e-4f);
        // Alpha is not a light intensity and passes through the conversion unchanged.
        Assert.Equal(0.3f, c.linear.a);
        Assert.Equal(new Vector4(0.2f, 0.9f, 0.5f, 0.3f), c.ToVector4());
        Assert.Equal(c, Color.FromVector4(c.ToVector4()));
    }

    [Fact]
    public void Color32ConversionsRoundAndClamp()
    {
        Color32 c = new Color(0.5f, 0.2f, 1.5f, -1f);
        // 127.5 rounds to 128, 0.2 gives 51, and 1.5 and -1 are clamped to 255 and 0.
        Assert.Equal(new Color32(128, 51, 255, 0), c);
        Color back = new Color32(255, 0, 51, 255);
        AssertClose(new Color(1f, 0f, 0.2f, 1f), back);
        // Halfway from 255 to 0 is 127.5, which rounds to 128; the weight of 7 below is clamped to
        // 1.
        Assert.Equal(new Color32(128, 64, 0, 255), Color32.Lerp(new Color32(255, 128, 0, 255), new Color32(0, 0, 0, 255), 0.5f));
        Assert.Equal(new Color32(0, 0, 0, 255), Color32.Lerp(new Color32(255, 128, 0, 255), new Color32(0, 0, 0, 255), 7f));
        Assert.Equal("RGBA(128, 51, 255, 0)", c.ToString());
    }

    [Fact]
    public void JsonWritesChannelsOnlyAndReadsThemBack()
    {
        var c = new Color(1f, 0.5f, 0f, 0.25f);
        string json = Json.Serialize(c);
        Assert.Equal("{\"r\":1.0,\"g\":0.5,\"b\":0.0,\"a\":0.25}", json);
        Assert.Equal(c, Json.Deserialize<Color>(json));
    }
}
