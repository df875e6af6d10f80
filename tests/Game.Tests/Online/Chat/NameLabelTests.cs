/*
 * Checks the pure functions behind name tags, ping text and chat lines, with no server or scene.
 * The label tests feed sizes, speeds and camera positions to NetworkNickname and compare the
 * result with geometry worked out here. The text tests cover the length limits, control characters
 * and flood window that the networked chat tests rely on. The last test sends a Message through
 * its binary form and back.
 */
using Platform.Networking;
using Quillmar.Network.Link.UI;

namespace Game.Tests.Online.Chat;

public sealed class NameLabelTests
{
    /// <summary>
    /// For 1280 by 720 the diagonal is about 1468.6 pixels against 2202.9 for 1920 by 1080, which
    /// gives two thirds.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(3840, 2160, 2f)]
    [InlineData(1280, 720, 2f / 3f)]
    public void TheScreenRatioIsTheDiagonalAgainstFullHd(int width, int height, float ratio)
        => Assert.Equal(ratio, NetworkNickname.ScreenRatio(width, height), 4);

    /// <summary>
    /// The fade is linear, alpha = 1 - speed / 40, so 20 gives 0.5. The 90 case shows that it stops
    /// at zero and does not go negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(20f, 0.5f)]
    [InlineData(40f, 0f)]
    [InlineData(90f, 0f)]
    public void TheOwnersLabelFadesOutUpToFortyKilometresAnHour(float speed, float alpha)
    {
        var rest = new Color(1f, 1f, 1f, 1f);
        var faded = NetworkNickname.Faded(rest, new Color(1f, 1f, 1f, 0f), speed);
        Assert.Equal(alpha, faded.a, 4);
        // The two colours differ in alpha alone, so red must come through unchanged.
        Assert.Equal(1f, faded.r, 4);
    }

    /// <summary>
    /// X is the smallest scale and Y the largest.
    /// </summary>
    private static readonly Vector2 Limits = new(0.02f, 0.8f);

    // The height in pixels that a label one unit tall shows at, at a distance, on a screen of a height.
    private static float Pixels(float scale, float distance, float screenHeight, float fov)
        => scale / distance * (screenHeight * 0.5f / MathF.Tan(fov * 0.5f * MathF.PI / 180f));

    /// <summary>
    /// With a 60 degree view on 1080 lines, a unit at distance 1 covers 540 / tan 30° = 935.3
    /// pixels. Ten pixels at distance 12 therefore need a scale of 10 * 12 / 935.3 = 0.128.
    /// Distances 5 and 30 give 0.053 and 0.321, so the three cases stay inside the limits and none
    /// is clamped.
    /// </summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(12f)]
    [InlineData(30f)]
    public void BetweenTheLimitsALabelKeepsItsHeightOnScreen(float distance)
    {
        float scale = NetworkNickname.LabelScale(distance, 10f, 1f, 1080f, 60f, Limits);
        Assert.Equal(10f, Pixels(scale, distance, 1080f, 60f), 3);
        // Twice the screen: twice the pixels.
        float big = NetworkNickname.LabelScale(distance, 10f, NetworkNickname.ScreenRatio(3840, 2160), 2160f, 60f, Limits);
        Assert.Equal(20f, Pixels(big, distance, 2160f, 60f), 3);
    }

    /// <summary>
    /// Unclamped, the scales would be about 0.001 at distance 0.1 and 5.3 at distance 500. The
    /// result is the limit itself, so it is compared exactly.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.02f)]
    [InlineData(500f, 0.8f)]
    public void CloseToTheCameraOrFarAwayTheScaleStopsAtItsLimits(float distance, float scale)
        => Assert.Equal(scale, NetworkNickname.LabelScale(distance, 10f, 1f, 1080f, 60f, Limits));

    [Theory]
    [InlineData(0f, 0f, -10f)]
    [InlineData(10f, 5f, 0f)]
    [InlineData(-3f, 2f, 4f)]
    public void TheLabelStaysUprightWithItsBackToTheCamera(float x, float y, float z)
    {
        // The label's height differs from the cameras' heights, so a rotation that tilted towards
        // the camera would fail the upright check.
        var label = new Vector3(0f, 1.5f, 0f);
        var camera = new Vector3(x, y, z);
        var rotation = NetworkNickname.FaceCamera(label, camera);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // An up vector with Y equal to 1 means the label turned about the vertical axis alone.
        Assert.Equal(1f, up.Y, 4);
        // The text reads from the front when the camera looks along the label's forward.
        var away = Vector3.Normalize(new Vector3(label.X - camera.X, 0f, label.Z - camera.Z));
        Assert.Equal(1f, Vector3.Dot(forward, away), 4);
    }

    /// <summary>
    /// 0.0625 s and 0.1875 s are exact in binary, so 62.5 and 187.5 ms are true ties: one goes down
    /// to 62 and the other up to 188, each the even neighbour.
    /// </summary>
    [Theory]
    [InlineData(0.0625, "62ms")]
    [InlineData(0.1875, "188ms")]
    [InlineData(0.0, "0ms")]
    public void ThePingShowsWholeMillisecondsRoundedHalfToEven(double rtt, string text) => Assert.Equal(text, TextPing.Format(rtt));

    /// <summary>
    /// Each control character becomes one space and nothing is trimmed, so the bell at the end
    /// leaves a trailing space. Markup passes through as typed. An empty line is refused, but the
    /// out value is still an empty string and not null.
    /// </summary>
    [Theory]
    [InlineData("hi", true, "hi")]
    [InlineData("", false, "")]
    [InlineData("two\nlines\tand a bell\a", true, "two lines and a bell ")]
    [InlineData("<b>bold</b>", true, "<b>bold</b>")]
    public void ChatLinesArePlainAndNotEmpty(string text, bool ok, string line)
    {
        Assert.Equal(ok, ChatText.TryLine(text, out var shown, out _));
        Assert.Equal(line, shown);
    }

    [Fact]
    public void ALineOfTwoHundredCharactersPassesAndOneMoreDoesNot()
    {
        Assert.True(ChatText.TryLine(new string('a', 200), out _, out _));
        Assert.False(ChatText.TryLine(new string('a', 201), out _, out var problem));
        // The message states the actual length; the server tests look for the same number in the
        // log.
        Assert.Contains("201", problem);
    }

    /// <summary>
    /// The long name is cut after its 24th character, the l of "long". A carriage return and line
    /// feed count as two characters, hence two spaces.
    /// </summary>
    [Theory]
    [InlineData("Ana", "Ana")]
    [InlineData("a name that is far too long to fit", "a name that is far too l")]
    [InlineData("Ana\r\nB", "Ana  B")]
    public void NamesArePlainAndCutToTwentyFourCharacters(string name, string shown) => Assert.Equal(shown, ChatText.Nickname(name));

    [Fact]
    public void ANameIsNeverCutInsideACharacterPair()
    {
        // The emoji takes two UTF-16 units, so the name is 25 long. A cut at 24 would keep half of
        // the pair, so the whole pair goes and 23 remain.
        string name = new string('a', 23) + "😀";
        Assert.Equal(new string('a', 23), ChatText.Nickname(name));
    }

    [Fact]
    public void TheFloodGuardTakesFiveLinesInAnyFiveSeconds()
    {
        var guard = new ChatFloodGuard();
        // Taken at 10.0, 10.1, 10.2, 10.3 and 10.4 s, which fills the window. The two fives are
        // the line limit and the window in seconds.
        for (int i = 0; i < 5; i++) Assert.True(guard.TryAccept(10 + i * 0.1, 5, 5));
        Assert.False(guard.TryAccept(11, 5, 5));
        // The first line leaves the window 5 s after it was taken.
        Assert.False(guard.TryAccept(14.99, 5, 5));
        // At exactly 5 s old the line from 10.0 no longer counts. The refused tries at 11 and
        // 14.99 took no place, or this one would fail too.
        Assert.True(guard.TryAccept(15.0, 5, 5));
        // The window holds 10.1 to 10.4 and 15.0 again; the line from 10.1 is only 4.95 s old.
        Assert.False(guard.TryAccept(15.05, 5, 5));
    }

    [Fact]
    public void AMessageTravelsAsTicksAndTextAndABadTimeIsRefused()
    {
        // Has to come first, so that the array calls below know how to write and read a Message.
        MessageSerialization.Register();
        var sent = new Message(new DateTime(2026, 5, 1, 8, 30, 15, DateTimeKind.Utc), "Ana: hi");
        var writer = new NetworkWriter();
        writer.WriteArray<Message>([sent, sent with { message = "Bo: yo" }]);
        var back = new NetworkReader(writer.ToArray()).ReadArray<Message>()!;
        Assert.Equal([sent, sent with { message = "Bo: yo" }], back);
        // DateTime equality compares ticks and ignores Kind, so the comparison above would not
        // notice a lost UTC mark.
        Assert.Equal(DateTimeKind.Utc, back[0].time.Kind);

        var bad = new NetworkWriter();
        // About 9.2e18 ticks, while the largest DateTime holds about 3.16e18. The reader must
        // report this as a network read error, not let DateTime's own exception out.
        bad.WriteULong(ulong.MaxValue / 2);
        bad.WriteString("x");
        Assert.Throws<NetworkReadException>(() => MessageSerialization.Read(new NetworkReader(bad.ToArray())));
    }
}
