/*
 * Covers the vector helpers with small hand-checked numbers: angles in degrees, projection, length
 * limits, damping and interpolation. Special attention goes to zero vectors, for which the helpers
 * return a defined result and not NaN. Exact equality is used where the arithmetic comes out
 * exact, and rounding to four decimals for angles.
 */
namespace Platform.Tests.Core;

public class VectorsTests
{
    [Fact]
    public void SignedAngleIsPositiveFromForwardToRightAboutUp()
    {
        // The sign follows the axis passed last, and swapping the two vectors flips it. In 2D,
        // turning from +X to +Y is positive.
        Assert.Equal(90f, Vectors.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 4);
        Assert.Equal(-90f, Vectors.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 4);
        Assert.Equal(90f, Vectors.SignedAngle(Vector2.UnitX, Vector2.UnitY), 4);
        Assert.Equal(-45f, Vectors.SignedAngle(Vector2.UnitX, new Vector2(1f, -1f)), 4);
    }

    /// <summary>
    /// Length does not affect the angle. The 1e-4 case guards small angles: its cosine rounds to 1
    /// in float, so an arccosine of the dot product would return 0 and not 0.0057.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, -3f, 0f, 0f, 180f)]
    [InlineData(1f, 1f, 0f, 2f, 0f, 0f, 45f)]
    [InlineData(1f, 0f, 0f, 1f, 1e-4f, 0f, 0.0057296f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    public void AngleIsUnsignedDegrees(float ax, float ay, float az, float bx, float by, float bz, float expected) =>
        Assert.Equal(expected, Vectors.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 4);

    [Fact]
    public void ProjectionsSplitAVectorIntoPartsAlongAndAcrossANormal()
    {
        var v = new Vector3(3f, 4f, 5f);
        var n = new Vector3(0f, 2f, 0f);
        // The normal has length 2, so the result must be divided by its squared length: 8 / 4 *
        // (0, 2, 0) = (0, 4, 0).
        Assert.Equal(new Vector3(0f, 4f, 0f), Vectors.Project(v, n));
        Assert.Equal(new Vector3(3f, 0f, 5f), Vectors.ProjectOnPlane(v, n));
        // A zero normal has no direction, so nothing lies along it and the whole vector counts as
        // lying across it.
        Assert.Equal(Vector3.Zero, Vectors.Project(v, Vector3.Zero));
        Assert.Equal(v, Vectors.ProjectOnPlane(v, Vector3.Zero));
    }

    [Fact]
    public void ClampMagnitudeAndMoveTowardsLimitLength()
    {
        Assert.Equal(new Vector3(0f, 0f, 2f), Vectors.ClampMagnitude(new Vector3(0f, 0f, 5f), 2f));
        Assert.Equal(new Vector3(1f, 1f, 0f), Vectors.ClampMagnitude(new Vector3(1f, 1f, 0f), 2f));
        Assert.Equal(new Vector3(3f, 0f, 0f), Vectors.MoveTowards(Vector3.Zero, new Vector3(10f, 0f, 0f), 3f));
        // One unit is left and the step is three, so the move stops at the target.
        Assert.Equal(new Vector3(10f, 0f, 0f), Vectors.MoveTowards(new Vector3(9f, 0f, 0f), new Vector3(10f, 0f, 0f), 3f));
        Assert.Equal(new Vector2(0f, 1f), Vectors.MoveTowards(Vector2.Zero, new Vector2(0f, 4f), 1f));
    }

    [Fact]
    public void NormalizeOfZeroIsZero()
    {
        Assert.Equal(Vector3.Zero, Vectors.Normalize(Vector3.Zero));
        // A length of 1e-7 is treated as zero, not scaled up to a unit vector.
        Assert.Equal(Vector2.Zero, Vectors.Normalize(new Vector2(1e-7f, 0f)));
        Assert.Equal(Vector3.UnitY, Vectors.Normalize(new Vector3(0f, 3f, 0f)));
    }

    [Fact]
    public void SmoothDampReachesTheTargetWithoutOvershoot()
    {
        var target = new Vector3(10f, -5f, 2f);
        // Velocity is carried from call to call by reference; resetting it inside the loop would
        // restart the motion on each step.
        Vector3 position = Vector3.Zero, velocity = Vector3.Zero;
        float previousDistance = float.MaxValue;
        for (int i = 0; i < 1000; i++)
        {
            // Every seventh step lasts 0.5, longer than the smoothing time of 0.3, because long
            // steps are where damping tends to overshoot.
            position = Vectors.SmoothDamp(position, target, ref velocity, 0.3f, float.PositiveInfinity, i % 7 == 0 ? 0.5f : 0.02f);
            float distance = Vector3.Distance(position, target);
            // Distance may not grow from one step to the next, beyond a small allowance for
            // rounding.
            Assert.True(distance <= previousDistance + 1e-6f, $"moved away at step {i}");
            previousDistance = distance;
        }
        Assert.True(Vector3.Distance(position, target) < 1e-3f);
    }

    [Fact]
    public void LerpClampsAndScaleAndReflectWorkPerComponent()
    {
        Assert.Equal(new Vector3(2f, 4f, 6f), Vectors.Lerp(Vector3.Zero, new Vector3(2f, 4f, 6f), 1.5f));
        Assert.Equal(new Vector3(4f, 8f, 12f), Vectors.LerpUnclamped(Vector3.Zero, new Vector3(2f, 4f, 6f), 2f));
        Assert.Equal(new Vector3(2f, 6f, 12f), Vectors.Scale(new Vector3(1f, 2f, 3f), new Vector3(2f, 3f, 4f)));
        // Only the part along the normal flips: (1, -1, 0) becomes (1, 1, 0).
        Assert.Equal(new Vector3(1f, 1f, 0f), Vectors.Reflect(new Vector3(1f, -1f, 0f), Vector3.UnitY));
        Assert.Equal(5f, Vectors.Distance(Vector3.Zero, new Vector3(3f, 4f, 0f)));
    }
}
