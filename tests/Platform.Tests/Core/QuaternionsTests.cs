/*
 * Pins down the rotation conventions that Quaternions adds on top of System.Numerics: angles in
 * degrees, Z forward, X right, Y up, and Euler angles applied in the order Z, X, Y. Expected
 * values come from hand-picked axes, from rotations composed step by step, or from converting to
 * Euler angles and back. Most comparisons go through the two helpers, one for vectors and one for
 * rotations, since float results differ in their last digits. Exact equality is kept for special
 * results such as identity, a reached target or a cleaned-up zero.
 */
namespace Platform.Tests.Core;

public class QuaternionsTests
{
    static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the angle between the rotations, not by components, because q and -q have
    /// opposite components yet turn everything alike.
    /// </summary>
    static void AssertSameRotation(Quaternion expected, Quaternion actual, float degrees = 1e-2f)
    {
        float angle = Quaternions.Angle(expected, actual);
        Assert.True(angle < degrees, $"rotations differ by {angle} degrees: {expected} vs {actual}");
    }

    [Fact]
    public void EulerYaw90TurnsForwardIntoRight()
    {
        // A positive yaw carries +Z to +X, and therefore +X to -Z.
        Quaternion q = Quaternions.Euler(0f, 90f, 0f);
        AssertClose(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q));
        AssertClose(Vector3.UnitX, Quaternions.Forward(q));
        AssertClose(-Vector3.UnitZ, Quaternions.Right(q));
    }

    [Fact]
    public void EulerPitch90TurnsForwardDownAndRoll90TurnsRightUp()
    {
        // A positive pitch tips the nose down, which is easy to get backwards when changing signs.
        AssertClose(-Vector3.UnitY, Quaternions.Forward(Quaternions.Euler(90f, 0f, 0f)));
        AssertClose(Vector3.UnitY, Quaternions.Right(Quaternions.Euler(0f, 0f, 90f)));
    }

    /// <summary>
    /// The order shows in the first case: v = (0.3, -0.5, 0.8) pitched and then yawed by 90 gives
    /// (-0.5, -0.8, -0.3), while yaw before pitch would give (0.8, 0.3, -0.5).
    /// </summary>
    [Theory]
    [InlineData(90f, 90f, 0f)]
    [InlineData(30f, 60f, 45f)]
    [InlineData(-20f, 200f, 310f)]
    public void EulerAppliesZThenXThenY(float x, float y, float z)
    {
        Quaternion qx = Quaternions.AngleAxis(x, Vector3.UnitX);
        Quaternion qy = Quaternions.AngleAxis(y, Vector3.UnitY);
        Quaternion qz = Quaternions.AngleAxis(z, Vector3.UnitZ);
        Quaternion euler = Quaternions.Euler(x, y, z);
        var v = new Vector3(0.3f, -0.5f, 0.8f);

        Vector3 stepByStep = Vector3.Transform(Vector3.Transform(Vector3.Transform(v, qz), qx), qy);
        AssertClose(stepByStep, Vector3.Transform(v, euler));
        // In a quaternion product the right-hand factor acts first, so this reads as Z, then X,
        // then Y.
        AssertSameRotation(qy * qx * qz, euler);

        const float d = MathF.PI / 180f;
        // The System.Numerics factory takes radians, with yaw first, and uses the same order of
        // turns.
        AssertSameRotation(Quaternion.CreateFromYawPitchRoll(y * d, x * d, z * d), Quaternions.Euler(new Vector3(x, y, z)));
    }

    /// <summary>
    /// Pitches here stay below 90 or above 270, where the angles read back are the ones put in. The
    /// tolerance is looser than usual because precision drops near the pole, as at 89.5.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(45f, 270f, 350f)]
    [InlineData(300f, 10f, 5f)]
    [InlineData(89.5f, 100f, 200f)]
    [InlineData(271f, 359f, 1f)]
    public void ToEulerGivesBackTheAngles(float x, float y, float z)
    {
        Vector3 euler = Quaternions.ToEuler(Quaternions.Euler(x, y, z));
        AssertClose(new Vector3(x, y, z), euler, 2e-3f);
    }

    [Theory]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(-10f, 0f, -1f, 350f, 0f, 359f)]
    [InlineData(0f, 720f, 360f, 0f, 0f, 0f)]
    public void ToEulerReadsBackIn0To360(float x, float y, float z, float ex, float ey, float ez) =>
        AssertClose(new Vector3(ex, ey, ez), Quaternions.ToEuler(Quaternions.Euler(x, y, z)), 2e-3f);

    [Fact]
    public void ToEulerReadsRoundingNoiseAsExactZero()
    {
        // Half a turn about X is the same as half turns about Y and Z.
        Vector3 euler = Quaternions.ToEuler(Quaternions.Euler(180f, 0f, 0f));
        // No tolerance here: a tiny negative pitch wrapped into 0 to 360 would otherwise show up
        // as almost 360.
        Assert.Equal(0f, euler.X);
        Assert.Equal(180f, euler.Y, 4);
        Assert.Equal(180f, euler.Z, 4);
        Assert.Equal(Vector3.Zero, Quaternions.ToEuler(Quaternions.Euler(0f, 360f, -720f)));
    }

    /// <summary>
    /// At pitch 90 or 270, yaw and roll turn about the same line, so many angle pairs describe one
    /// rotation. Pitch 120 also has a twin: (120, 10, 80) equals (60, 190, 260). The test therefore
    /// compares the rebuilt rotation, not the angles.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(270f, 30f, 40f)]
    [InlineData(120f, 10f, 80f)]
    [InlineData(180f, 0f, 0f)]
    [InlineData(89.9999f, 10f, 20f)]
    public void ToEulerRebuildsTheSameRotationEvenAtThePoles(float x, float y, float z)
    {
        Quaternion q = Quaternions.Euler(x, y, z);
        Vector3 euler = Quaternions.ToEuler(q);
        // The upper bound sits just under 360, so a full turn has to come back as 0.
        for (int i = 0; i < 3; i++) Assert.InRange(euler[i], 0f, 359.9999f);
        AssertSameRotation(q, Quaternions.Euler(euler));
    }

    [Fact]
    public void ToEulerRoundTripsArbitraryRotations()
    {
        // A private generator, so this test neither disturbs nor depends on the shared one.
        var rng = new System.Random(7);
        // Maps the generator's 0 to 1 onto -1 to 1, so that all signs of the components turn up.
        float Next() => (float)(rng.NextDouble() * 2.0 - 1.0);
        for (int i = 0; i < 200; i++)
        {
            var q = new Quaternion(Next(), Next(), Next(), Next());
            q = Quaternions.Normalize(q);
            AssertSameRotation(q, Quaternions.Euler(Quaternions.ToEuler(q)));
        }
    }

    [Fact]
    public void LookRotationRightIsYaw90()
    {
        AssertSameRotation(Quaternions.Euler(0f, 90f, 0f), Quaternions.LookRotation(Vector3.UnitX));
        AssertSameRotation(Quaternion.Identity, Quaternions.LookRotation(Vector3.UnitZ, Vector3.UnitY));
        AssertSameRotation(Quaternions.Euler(0f, 180f, 0f), Quaternions.LookRotation(-Vector3.UnitZ));
    }

    [Fact]
    public void LookRotationPointsForwardAndKeepsUpAsCloseAsItCan()
    {
        // Neither vector has unit length and they are not perpendicular (their dot product is
        // 2.6), so up can only be approximated once forward is met exactly.
        var forward = new Vector3(1f, 2f, 3f);
        var up = new Vector3(0f, 1f, 0.2f);
        Quaternion q = Quaternions.LookRotation(forward, up);
        AssertClose(Vector3.Normalize(forward), Quaternions.Forward(q));
        // The rotated up lies in the plane of forward and the requested up, on up's side.
        Vector3 rotatedUp = Quaternions.Up(q);
        Assert.Equal(0f, Vector3.Dot(rotatedUp, Vector3.Cross(forward, up)), 4);
        Assert.True(Vector3.Dot(rotatedUp, up) > 0f);
        // Left-handed: right = up x forward.
        AssertClose(Vector3.Normalize(Vector3.Cross(rotatedUp, Quaternions.Forward(q))), Quaternions.Right(q));
    }

    [Fact]
    public void LookRotationAlongUpStillPointsForward()
    {
        // With forward parallel to up their cross product is zero and gives no right axis. Forward
        // must still hold, and a zero forward yields exactly identity.
        Quaternion q = Quaternions.LookRotation(Vector3.UnitY, Vector3.UnitY);
        AssertClose(Vector3.UnitY, Quaternions.Forward(q));
        Assert.Equal(Quaternion.Identity, Quaternions.LookRotation(Vector3.Zero));
    }

    /// <summary>
    /// The last two cases are opposite vectors, whose cross product is zero, so the half turn needs
    /// some other perpendicular axis.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(1f, 2f, 3f, -2f, 0.5f, 1f)]
    [InlineData(0f, 1f, 0f, 0f, -3f, 0f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)]
    public void FromToRotationTurnsFromOntoTo(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        Quaternion q = Quaternions.FromToRotation(from, to);
        AssertClose(Vector3.Normalize(to), Vector3.Normalize(Vector3.Transform(from, q)));
        // Equal angles prove that the turn is the shortest one, with no extra twist about the
        // target.
        Assert.Equal(Vectors.Angle(from, to), Quaternions.Angle(Quaternion.Identity, q), 2);
    }

    [Fact]
    public void AngleMeasuresDegreesBetweenRotations()
    {
        Assert.Equal(30f, Quaternions.Angle(Quaternion.Identity, Quaternions.Euler(0f, 30f, 0f)), 3);
        Assert.Equal(90f, Quaternions.Angle(Quaternions.Euler(0f, 0f, 45f), Quaternions.Euler(0f, 0f, -45f)), 3);
        // q and -q are the same rotation.
        Quaternion q = Quaternions.Euler(10f, 20f, 30f);
        Assert.Equal(0f, Quaternions.Angle(q, -q));
    }

    [Fact]
    public void RotateTowardsTurnsAtMostTheStep()
    {
        Quaternion from = Quaternion.Identity, to = Quaternions.Euler(0f, 90f, 0f);
        // 30 of the 90 degrees are covered. A step of 120 would overshoot, so the target itself
        // comes back, compared exactly.
        Quaternion step = Quaternions.RotateTowards(from, to, 30f);
        AssertSameRotation(Quaternions.Euler(0f, 30f, 0f), step);
        Assert.Equal(to, Quaternions.RotateTowards(from, to, 120f));
    }

    [Fact]
    public void SlerpClampsAndSlerpUnclampedExtrapolates()
    {
        // With 40 degrees between a and b, t = 3 is clamped to 1 and gives b, while the unclamped
        // form at t = 2 goes on to 80.
        Quaternion a = Quaternion.Identity, b = Quaternions.Euler(0f, 40f, 0f);
        AssertSameRotation(Quaternions.Euler(0f, 20f, 0f), Quaternions.Slerp(a, b, 0.5f));
        AssertSameRotation(b, Quaternions.Slerp(a, b, 3f));
        AssertSameRotation(Quaternions.Euler(0f, 80f, 0f), Quaternions.SlerpUnclamped(a, b, 2f));
        AssertSameRotation(b, Quaternions.Lerp(a, b, 1.5f));
    }

    [Fact]
    public void NormalizeOfZeroIsIdentityAndInverseUndoes()
    {
        // The default quaternion has all four components zero, which is no rotation at all and
        // cannot be divided by its length.
        Assert.Equal(Quaternion.Identity, Quaternions.Normalize(default));
        Assert.Equal(1f, Quaternions.Normalize(new Quaternion(0f, 3f, 0f, 4f)).Length(), 6);
        Quaternion q = Quaternions.Euler(10f, 20f, 30f);
        AssertSameRotation(Quaternion.Identity, q * Quaternions.Inverse(q));
        Assert.Equal(Quaternion.Identity, Quaternions.AngleAxis(45f, Vector3.Zero));
    }
}
