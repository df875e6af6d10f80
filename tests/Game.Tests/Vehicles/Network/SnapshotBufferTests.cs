/*
 * Checks how received states are buffered and turned into a pose for a given time. Add stores
 * snapshots under their remote time up to a limit, and Step blends the two around the requested
 * time and drops those no longer needed. The last tests cover Extrapolate, which carries a pose
 * forward from its velocities, first against a worked result and then against a simulated body.
 */
using Platform.Physics;
using Platform.Testing;
using Quillmar.Vehicles.Network;

namespace Game.Tests.Vehicles.Network;

public sealed class SnapshotBufferTests
{
    private static RigidbodySnapshot At(double time, float x, float yaw = 0f)
        => new() { remoteTime = time, position = new Vector3(x, 0f, 0f), rotation = Quaternions.Euler(0f, yaw, 0f) };

    private static SnapshotBuffer<RigidbodySnapshot> Buffer(params RigidbodySnapshot[] snapshots)
    {
        var buffer = new SnapshotBuffer<RigidbodySnapshot>();
        foreach (var s in snapshots) Assert.True(buffer.Add(s, 32));
        return buffer;
    }

    /// <summary>
    /// Only snapshots older than the start of the current pair are dropped, since that start is
    /// still needed for blending. At 2.25 the pair is 2 and 3, which gives 10 + 0.25 × 10 = 12.5.
    /// </summary>
    [Theory]
    [InlineData(1.5, 5f, 3)]   // between the first two: halfway, nothing dropped
    [InlineData(2.25, 12.5f, 2)] // between the second and third: the first is dropped
    [InlineData(0.5, 0f, 3)]   // before the oldest: the oldest is held
    [InlineData(9.0, 20f, 1)]  // after the newest: the newest is held, older ones dropped
    public void SteppingBlendsThePairAroundTheTime(double time, float x, int left)
    {
        var buffer = Buffer(At(1, 0f), At(2, 10f), At(3, 20f));
        Assert.True(buffer.Step(time, out var s));
        Assert.Equal(x, s.position.X, 4);
        Assert.Equal(left, buffer.Count);
    }

    [Fact]
    public void TheRotationTakesTheShortArc()
    {
        // 10° and 350° are 20° apart through 0°, not 340° through 180°.
        var buffer = Buffer(At(1, 0f, 10f), At(2, 0f, 350f));
        Assert.True(buffer.Step(1.5, out var s));
        Assert.True(Quaternions.Angle(s.rotation, Quaternion.Identity) < 0.01f, $"{Quaternions.ToEuler(s.rotation)}");
    }

    [Fact]
    public void AStateWithTheSameStampReplacesAndAFullBufferDrops()
    {
        var buffer = new SnapshotBuffer<RigidbodySnapshot>();
        Assert.True(buffer.Add(At(1, 0f), 2));
        // The same stamp overwrites the first entry, so the count stays at 1 and the state at time
        // 2 still fits within the limit of 2.
        Assert.True(buffer.Add(At(1, 7f), 2));
        Assert.True(buffer.Add(At(2, 8f), 2));
        Assert.False(buffer.Add(At(3, 9f), 2));
        Assert.Equal(2, buffer.Count);
        Assert.True(buffer.Step(1, out var s));
        Assert.Equal(7f, s.position.X);
        // An empty buffer has nothing to hold, so Step returns false.
        Assert.False(new SnapshotBuffer<RigidbodySnapshot>().Step(1, out _));
    }

    [Fact]
    public void CockpitInputsBlendWithTheFractionClamped()
    {
        var a = new CockpitSnapshot { steering = -1f, throttle = 0f };
        var b = new CockpitSnapshot { steering = 1f, throttle = 1f };
        Assert.Equal(0f, CockpitSnapshot.Interpolate(a, b, 0.5).steering, 5);
        // A fraction of 3 is held to 1, so the throttle ends at b's value and does not overshoot
        // to 3.
        Assert.Equal(1f, CockpitSnapshot.Interpolate(a, b, 3).throttle, 5);
    }

    [Fact]
    public void ExtrapolationTurnsByTheBodysRadiansPerSecondInWorldSpace()
    {
        // 90°/s about world up, on a body pitched 30° nose down.
        var start = Quaternions.Euler(30f, 0f, 0f);
        var position = Vector3.Zero;
        var rotation = start;
        RigidbodySnapshot.Extrapolate(ref position, ref rotation, new Vector3(2f, 0f, 0f), new Vector3(0f, MathF.PI / 2f, 0f), 0.5f);
        Assert.Equal(new Vector3(1f, 0f, 0f), position);
        // 90°/s for 0.5 s is 45° of yaw. The turn is about world up, so it is applied after the
        // pitch, and the 30° nose-down angle stays as it was.
        var expected = Quaternions.Euler(30f, 45f, 0f);
        Assert.True(Quaternions.Angle(rotation, expected) < 0.05f, $"{Quaternions.ToEuler(rotation)}");
    }

    [Fact]
    public void ExtrapolationAgreesWithTheSpinningBody()
    {
        using var world = new TestWorld();
        var go = new GameObject("Spinner");
        go.AddComponent<BoxCollider>();
        var body = go.AddComponent<Rigidbody>();
        // Without gravity and angular drag nothing slows the spin, so the body should keep the
        // constant rate that Extrapolate assumes.
        body.UseGravity = false;
        body.AngularDrag = 0f;
        world.Step();
        body.Rotation = Quaternions.Euler(20f, 0f, 10f);
        var spin = new Vector3(0.3f, 1.2f, -0.4f);
        body.AngularVelocity = spin;
        var start = body.Rotation;
        world.Steps(10);
        var p = Vector3.Zero;
        var predicted = start;
        // The 0.2 s has to cover the same time as the ten steps above, at 0.02 s each.
        RigidbodySnapshot.Extrapolate(ref p, ref predicted, Vector3.Zero, spin, 0.2f);
        // The spin is 1.3 rad/s, about 15° in 0.2 s, so a prediction that did not turn at all
        // would miss the 1.5° tolerance by far.
        Assert.True(Quaternions.Angle(predicted, body.Rotation) < 1.5f, $"predicted {Quaternions.ToEuler(predicted)}, body {Quaternions.ToEuler(body.Rotation)}");
    }
}
