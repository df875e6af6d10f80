/*
 * Pins the numeric behaviour of Mathf at the points where implementations tend to differ: ties,
 * negative input, wrap-around, clamping and zero steps. Simple functions are compared with values
 * worked out by hand, with a precision argument where rounding matters. SmoothDamp and PerlinNoise
 * are run over many steps or samples and checked for properties such as monotonic approach, range
 * and smoothness. The functions under test keep no state between calls; the damping ones carry
 * their velocity in a ref argument owned by the caller.
 */
namespace Platform.Tests.Core;

public class MathfTests
{
    /// <summary>
    /// Ties go to the even neighbour, so 1.5 and 2.5 both give 2. Values off the tie, such as 2.51,
    /// round as usual.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-1.5f, -2f)]
    [InlineData(2.51f, 3f)]
    public void RoundGoesHalfToEven(float value, float expected)
    {
        Assert.Equal(expected, Mathf.Round(value));
        Assert.Equal((int)expected, Mathf.RoundToInt(value));
    }

    /// <summary>
    /// Negative values go down and up rather than towards zero: -1.2 gives -2 and -1, where a plain
    /// cast would give -1 for both.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1, 2)]
    [InlineData(-1.2f, -2, -1)]
    [InlineData(3f, 3, 3)]
    public void FloorToIntAndCeilToIntBracketTheValue(float value, int floor, int ceil)
    {
        Assert.Equal(floor, Mathf.FloorToInt(value));
        Assert.Equal(ceil, Mathf.CeilToInt(value));
    }

    /// <summary>
    /// Zero gives 1, so the result is never 0. There is no tolerance either: -1e-30 is already
    /// negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1e-30f, -1f)]
    [InlineData(3f, 1f)]
    [InlineData(-2f, -1f)]
    public void SignCountsZeroAsPositive(float value, float expected) => Assert.Equal(expected, Mathf.Sign(value));

    /// <summary>
    /// The difference is wrapped to a half turn either way, with the tie at 180 kept positive. From
    /// 10 to 350 is 340, which becomes -20; 540 wraps to 180.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(-720f, 45f, 45f)]
    public void DeltaAngleTakesTheShortWay(float current, float target, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(current, target), 4);

    /// <summary>
    /// The result lies from 0 up to but not including length, so 4 with length 2 gives 0. Negative
    /// input wraps upwards, -0.5 to 1.5, where the % operator would keep the sign.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-0.5f, 2f, 1.5f)]
    [InlineData(4f, 2f, 0f)]
    public void RepeatWrapsIntoRange(float t, float length, float expected) => Assert.Equal(expected, Mathf.Repeat(t, length), 5);

    /// <summary>
    /// The value rises over one length and falls over the next. With length 1 the period is 2, so
    /// 2.25 is like 0.25, and 3 is like 1, the peak.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2.25f, 0.25f)]
    [InlineData(3f, 1f)]
    public void PingPongBouncesBetweenZeroAndLength(float t, float expected) => Assert.Equal(expected, Mathf.PingPong(t, 1f), 5);

    [Fact]
    public void LerpClampsAndLerpUnclampedExtrapolates()
    {
        Assert.Equal(10f, Mathf.Lerp(0f, 10f, 2f));
        Assert.Equal(0f, Mathf.Lerp(0f, 10f, -1f));
        Assert.Equal(20f, Mathf.LerpUnclamped(0f, 10f, 2f));
        Assert.Equal(0.25f, Mathf.InverseLerp(10f, 20f, 12.5f));
        Assert.Equal(1f, Mathf.InverseLerp(10f, 20f, 30f));
        // Equal ends would divide by zero, so the result is defined as 0.
        Assert.Equal(0f, Mathf.InverseLerp(5f, 5f, 5f));
    }

    [Fact]
    public void LerpAngleAndMoveTowardsAngleCrossZeroTheShortWay()
    {
        // The difference from 350 to 10 is +20, and half of it is added to 350. The result is 360,
        // not 0, because the sum isn't wrapped.
        Assert.Equal(360f, Mathf.LerpAngle(350f, 10f, 0.5f), 4);
        Assert.Equal(355f, Mathf.MoveTowardsAngle(350f, 10f, 5f), 4);
        // When the step covers the whole remaining angle, the target comes back as given, 10 and
        // not 370.
        Assert.Equal(10f, Mathf.MoveTowardsAngle(350f, 10f, 50f));
    }

    [Fact]
    public void MoveTowardsNeverPassesTheTarget()
    {
        Assert.Equal(3f, Mathf.MoveTowards(0f, 10f, 3f));
        Assert.Equal(7f, Mathf.MoveTowards(10f, 0f, 3f));
        Assert.Equal(10f, Mathf.MoveTowards(9f, 10f, 3f));
    }

    /// <summary>
    /// The second case takes steps ten times longer than the smoothing time, where a simple spring
    /// integration would shoot past the target. The velocity has to be passed back in on each call,
    /// as it holds the motion's state.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.02f)]
    [InlineData(0.1f, 1f)]
    [InlineData(1f, 0.2f)]
    public void SmoothDampReachesTheTargetWithoutOvershoot(float smoothTime, float dt)
    {
        float value = 0f, velocity = 0f, previous = 0f;
        for (int i = 0; i < 2000; i++)
        {
            value = Mathf.SmoothDamp(value, 10f, ref velocity, smoothTime, Mathf.Infinity, dt);
            Assert.True(value <= 10f, $"overshot to {value} at step {i}");
            Assert.True(value >= previous, $"went back to {value} at step {i}");
            previous = value;
        }
        Assert.Equal(10f, value, 3);
        Assert.Equal(0f, velocity, 3);
    }

    [Fact]
    public void SmoothDampRespectsMaxSpeedAndIgnoresZeroSteps()
    {
        float slow = 0f, slowVelocity = 0f, fast = 0f, fastVelocity = 0f;
        for (int i = 0; i < 50; i++)
        {
            slow = Mathf.SmoothDamp(slow, 100f, ref slowVelocity, 0.5f, 2f, 0.02f);
            fast = Mathf.SmoothDamp(fast, 100f, ref fastVelocity, 0.5f, Mathf.Infinity, 0.02f);
        }
        // One second at a cap of 2 units per second.
        Assert.InRange(slow, 1.5f, 2.05f);
        Assert.True(fast > 50f);

        float velocity = 1f;
        // A zero time step must return the current value and leave the velocity alone, with no
        // division by the step.
        Assert.Equal(3f, Mathf.SmoothDamp(3f, 10f, ref velocity, 0.3f, Mathf.Infinity, 0f));
        Assert.Equal(1f, velocity);
    }

    [Fact]
    public void SmoothDampAngleGoesTheShortWayRound()
    {
        float angle = 350f, velocity = 0f;
        for (int i = 0; i < 500; i++) angle = Mathf.SmoothDampAngle(angle, 10f, ref velocity, 0.2f, Mathf.Infinity, 0.02f);
        // The angle climbs by 20 from 350 and settles at 370. It stays unwrapped, so the motion
        // has no jump at 360.
        Assert.Equal(370f, angle, 2);
    }

    [Fact]
    public void PerlinNoiseIsDeterministicSmoothAndWithin0To1()
    {
        // Starting min at the top of the range and max at the bottom lets the first sample replace
        // both.
        float min = 1f, max = 0f;
        for (int i = 0; i < 200; i++)
        {
            for (int j = 0; j < 200; j++)
            {
                // The fractional strides land between grid points, and the offsets make the
                // samples cover negative as well as positive coordinates.
                float x = i * 0.173f - 17f, y = j * 0.131f - 13f;
                float n = Mathf.PerlinNoise(x, y);
                Assert.InRange(n, 0f, 1f);
                Assert.Equal(n, Mathf.PerlinNoise(x, y));
                // A shift of 0.001 may change the noise by less than 0.01, which would expose a
                // seam between cells.
                Assert.True(MathF.Abs(Mathf.PerlinNoise(x + 0.001f, y) - n) < 0.01f, $"jump at ({x}, {y})");
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
            }
        }
        // Guards against noise that passes the checks above by being almost flat.
        Assert.True(max - min > 0.5f, $"noise spans only {min}..{max}");
    }

    /// <summary>
    /// Gradient noise vanishes at whole coordinates, which maps to the middle of the 0 to 1 range.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, -7f)]
    [InlineData(255f, 256f)]
    public void PerlinNoiseIsOneHalfOnGridPoints(float x, float y) => Assert.Equal(0.5f, Mathf.PerlinNoise(x, y));

    /// <summary>
    /// The tolerance grows with the values: a gap of 0.5 is accepted at a million, while 0.001 is
    /// too much near 1.
    /// </summary>
    [Fact]
    public void ApproximatelyAllowsFloatRoundingOnly()
    {
        Assert.True(Mathf.Approximately(0.1f + 0.2f, 0.3f));
        Assert.True(Mathf.Approximately(1e6f, 1e6f + 0.5f));
        Assert.False(Mathf.Approximately(1f, 1.001f));
        Assert.True(Mathf.Approximately(0f, 0f));
    }

    /// <summary>
    /// A power of two is its own next power. Zero and negative values are not powers and give 0.
    /// </summary>
    [Theory]
    [InlineData(1, true, 1)]
    [InlineData(2, true, 2)]
    [InlineData(3, false, 4)]
    [InlineData(1000, false, 1024)]
    [InlineData(0, false, 0)]
    [InlineData(-8, false, 0)]
    public void PowersOfTwo(int value, bool isPower, int next)
    {
        Assert.Equal(isPower, Mathf.IsPowerOfTwo(value));
        Assert.Equal(next, Mathf.NextPowerOfTwo(value));
    }

    [Fact]
    public void SmoothStepEasesWithFlatEnds()
    {
        Assert.Equal(0.5f, Mathf.SmoothStep(0f, 1f, 0.5f));
        // The curve is 3t^2 - 2t^3, so t = 0.25 gives 0.1875 - 0.03125 = 0.15625. The case below
        // shows that t is clamped to 1 first.
        Assert.Equal(0.15625f, Mathf.SmoothStep(0f, 1f, 0.25f), 6);
        Assert.Equal(20f, Mathf.SmoothStep(10f, 20f, 3f));
    }

    /// <summary>
    /// The curve has a straight part near black, where 0.002 * 12.92 = 0.02584, and a power part
    /// above it. Both directions are checked.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.735357f)]
    [InlineData(0.002f, 0.02584f)]
    [InlineData(1f, 1f)]
    public void GammaSpaceConversionsFollowSRGB(float linear, float gamma)
    {
        Assert.Equal(gamma, Mathf.LinearToGammaSpace(linear), 4);
        Assert.Equal(linear, Mathf.GammaToLinearSpace(gamma), 4);
    }

    /// <summary>
    /// The power is applied to the size of the value relative to absmax, and the sign is put back:
    /// -0.5 gives -(0.5^2) = -0.25. Sizes above absmax come back unchanged.
    /// </summary>
    [Fact]
    public void GammaKeepsSignAndPassesValuesBeyondAbsmax()
    {
        Assert.Equal(0.25f, Mathf.Gamma(0.5f, 1f, 2f), 6);
        Assert.Equal(-0.25f, Mathf.Gamma(-0.5f, 1f, 2f), 6);
        Assert.Equal(3f, Mathf.Gamma(3f, 1f, 2f));
    }

    [Fact]
    public void MinAndMaxTakeAnyCount()
    {
        Assert.Equal(-2f, Mathf.Min(3f, -2f, 5f));
        Assert.Equal(5, Mathf.Max(3, -2, 5));
        // An empty list gives 0 instead of throwing.
        Assert.Equal(0f, Mathf.Max(Array.Empty<float>()));
        Assert.Equal(2f, Mathf.Clamp(5f, -1f, 2f));
        Assert.Equal(-1, Mathf.Clamp(-5, -1, 2));
    }
}
