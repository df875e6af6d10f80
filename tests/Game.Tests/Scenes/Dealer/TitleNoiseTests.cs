/*
 * Checks how a title's letters shake and grow by computing the expected noise independently and
 * comparing it with each child's transform. Title builds the object with its letters, Offsets
 * recomputes a letter's noise from the title's current time, and AssertLetter applies the expected
 * strength and size. Offsets must be read after the step under test, since the noise depends on
 * that time.
 */
using Platform.Testing;

namespace Game.Tests.Scenes.Dealer;

public sealed class TitleNoiseTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private TitleNoise Title(AnimationCurve? curve, params Vector3[] letters) => _world.Build(() =>
    {
        var title = new GameObject("Title").AddComponent<TitleNoise>();
        title._introCurve = curve;
        foreach (var p in letters)
        {
            var letter = new GameObject("Letter");
            letter.Transform.SetParent(title.Transform, false);
            letter.Transform.LocalPosition = p;
        }
        return title;
    });

    private static Vector3 Offsets(TitleNoise title, int i)
    {
        // Each letter uses three noise rows, for X, Y and Z; letter 1 takes rows 3, 4 and 5. The
        // noise is clamped to 0..1 and stretched to -1..1.
        float Row(int r) => 2f * Mathf.Clamp01(Mathf.PerlinNoise(title._time, title._spacing * r)) - 1f;
        return new Vector3(Row(3 * i), Row(3 * i + 1), Row(3 * i + 2));
    }

    /// <summary>
    /// The same offsets drive position and rotation, each with its own scale; k multiplies both.
    /// </summary>
    private static void AssertLetter(TitleNoise title, int i, Vector3 original, float k, float scale)
    {
        var letter = title.Transform.GetChild(i);
        var o = Offsets(title, i);
        var position = original + o * k * title._posScale;
        Assert.Equal(position.X, letter.LocalPosition.X, 4);
        Assert.Equal(position.Y, letter.LocalPosition.Y, 4);
        Assert.Equal(position.Z, letter.LocalPosition.Z, 4);
        var rotation = Quaternions.Euler(o * k * title._rotScale);
        Assert.True(Quaternions.Angle(rotation, letter.LocalRotation) < 0.01f);
        Assert.Equal(new Vector3(scale), letter.LocalScale);
    }

    [Fact]
    public void AtTheIntrosStartTheLettersShakeElevenTimesAsHardAndHaveNoSize()
    {
        var a = new Vector3(-1f, 0f, 0f);
        var b = new Vector3(1f, 0.5f, 0f);
        var title = Title(AnimationCurve.Linear(0f, 0f, 1f, 1f), a, b);
        _world.Step(0.1f);

        // The noise clock starts at 100 and has advanced by one step, yet the letters still show
        // the curve's value at 0: no size and elevenfold shaking.
        Assert.Equal(100.1f, title._time, 4);
        AssertLetter(title, 0, a, 11f, 0f);
        AssertLetter(title, 1, b, 11f, 0f);
        Assert.NotEqual(title.Transform.GetChild(0).LocalRotation, title.Transform.GetChild(1).LocalRotation);
    }

    [Fact]
    public void AfterTheIntroTheLettersShakeWithThePlainAmplitudeAtFullSize()
    {
        var a = new Vector3(2f, 0f, 0f);
        var title = Title(AnimationCurve.Linear(0f, 0f, 1f, 1f), a);
        _world.Run(1.5f, 0.1f);

        Assert.True(title._introTime > 1f);
        AssertLetter(title, 0, a, 1f, 1f);
        var before = title.Transform.GetChild(0).LocalPosition;
        // The shaking goes on after the intro, so another step must move the letter.
        _world.Step(0.1f);
        Assert.NotEqual(before, title.Transform.GetChild(0).LocalPosition);
    }

    [Fact]
    public void WithoutACurveOrWithAZeroIntroTheTitleIsSimplyShownWithoutNaN()
    {
        var title = Title(null, Vector3.Zero);
        var instant = Title(AnimationCurve.Linear(0f, 0f, 1f, 1f), Vector3.Zero);
        // Set before the first step, so the intro never runs with a length above zero.
        instant._introDuration = 0f;
        _world.Step(0.1f);

        AssertLetter(title, 0, Vector3.Zero, 1f, 1f);
        AssertLetter(instant, 0, Vector3.Zero, 1f, 1f);
    }
}
