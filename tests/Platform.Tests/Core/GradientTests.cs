/*
 * Checks how Gradient sorts, limits, evaluates and serialises its colour and alpha keys. Most
 * tests start from RedToBlue, which supplies three colour keys out of order and two alpha keys, so
 * a wrong sort or a mix-up of the two lists changes the evaluated colour. The mode passed to it
 * decides whether Evaluate blends neighbouring keys or picks one of them.
 */
namespace Platform.Tests.Core;

public class GradientTests
{
    static Gradient RedToBlue(GradientMode mode)
    {
        var gradient = new Gradient { mode = mode };
        gradient.SetKeys(
            [new GradientColorKey(Color.blue, 1f), new GradientColorKey(Color.red, 0f), new GradientColorKey(Color.green, 0.5f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        return gradient;
    }

    [Fact]
    public void DefaultGradientIsOpaqueWhite()
    {
        Assert.Equal(Color.white, new Gradient().Evaluate(0.3f));
    }

    /// <summary>
    /// Times outside the keys clamp to the end keys. At 0.25 the colour is halfway from red (0) to
    /// green (0.5), while alpha runs over the whole range and is 1 - 0.25 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f, 0.75f)]
    [InlineData(0.5f, 0f, 1f, 0f, 0.5f)]
    [InlineData(0.75f, 0f, 0.5f, 0.5f, 0.25f)]
    [InlineData(2f, 0f, 0f, 1f, 0f)]
    public void BlendInterpolatesColourAndAlphaSeparately(float t, float r, float g, float b, float a)
    {
        Color c = RedToBlue(GradientMode.Blend).Evaluate(t);
        Assert.Equal(new Vector4(r, g, b, a), c.ToVector4());
    }

    /// <summary>
    /// The first key at or after t wins, so 0.5 is still green and 0.51 is already blue. Alpha
    /// follows its own keys: anything past 0 takes the key at 1, which is 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(0.2f, 0f, 1f, 0f, 0f)]
    [InlineData(0.5f, 0f, 1f, 0f, 0f)]
    [InlineData(0.51f, 0f, 0f, 1f, 0f)]
    public void FixedTakesTheKeyThatEndsEachStretch(float t, float r, float g, float b, float a)
    {
        Color c = RedToBlue(GradientMode.Fixed).Evaluate(t);
        Assert.Equal(new Vector4(r, g, b, a), c.ToVector4());
    }

    [Fact]
    public void KeysAreSortedCopiesAndLimitedToEight()
    {
        Gradient gradient = RedToBlue(GradientMode.Blend);
        GradientColorKey[] keys = gradient.colorKeys;
        Assert.Equal(new[] { 0f, 0.5f, 1f }, keys.Select(k => k.time));
        // The getter hands out a copy, so writing to it must not alter the gradient.
        keys[0].color = Color.black;
        Assert.Equal(Color.red.r, gradient.Evaluate(0f).r);

        var nine = new GradientColorKey[9];
        Assert.Throws<ArgumentException>(() => gradient.colorKeys = nine);
        Assert.Throws<ArgumentException>(() => gradient.SetKeys([new GradientColorKey(Color.white, 0f)], []));
        // Both rejected calls, nine colour keys and an empty alpha list, leave the earlier three
        // colour keys in place.
        Assert.Equal(3, gradient.colorKeys.Length);
    }

    [Fact]
    public void JsonRoundTripsKeysAndMode()
    {
        Gradient gradient = RedToBlue(GradientMode.Fixed);
        Gradient? back = Json.Deserialize<Gradient>(Json.Serialize(gradient));
        Assert.NotNull(back);
        Assert.Equal(GradientMode.Fixed, back.mode);
        for (float t = 0f; t <= 1f; t += 0.1f) Assert.Equal(gradient.Evaluate(t), back.Evaluate(t));
    }
}
