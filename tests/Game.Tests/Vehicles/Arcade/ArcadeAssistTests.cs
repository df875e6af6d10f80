/*
 * Puts driving assists on a car and compares the motion with an unassisted run or with hand-worked
 * figures. The first tests drive a whole car on a BugattiTrack, adding the assist in the
 * beforeWake callback and then advancing simulated time. The road and engine tests use a bare body
 * in a TestWorld, with gravity off so that the assist's own push can be read from the body. The
 * angle helpers that DriftAngle relies on are checked at the end with plain numbers.
 */
using Platform.Physics;
using Platform.SharedValues;
using Platform.Splines;
using Platform.Testing;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Arcade;

public sealed class ArcadeAssistTests
{
    /// <summary>
    /// Measured from the direction of travel to the nose, about world up, so it is positive when
    /// the nose points to the right of the motion.
    /// </summary>
    private static float DriftAngle(Rigidbody body) =>
        ArcadeMath.SignedAngle(body.Velocity, body.Transform.Forward, Vector3.UnitY);

    [Theory]
    [InlineData(3f)]
    [InlineData(4.5f)]
    public void AntiRollLandsATumblingCarOnItsWheels(float spin)
    {
        // Each call builds and disposes its own track, so the two runs start alike and differ only
        // in the assist. The result is the height of the car's up vector: 1 upright, 0 on its
        // side, -1 on its roof.
        float Land(bool assist)
        {
            using var track = new BugattiTrack(beforeWake: car => { if (assist) car.AddComponent<AntiRoll>(); });
            // A kerb strike: thrown up and rolling about its length.
            track.Body.Velocity = new Vector3(0f, 4f, 0f);
            // The spin is in radians per second about the forward axis, so 3 is a roll of about
            // 172° each second.
            track.Body.AngularVelocity = track.Car.Transform.Forward * spin;
            track.Run(4f);
            return track.Car.Transform.Up.Y;
        }
        // 0.95 allows a lean of about 18° from upright; 0.3 below means a lean of more than about
        // 72°. The second check proves that the strike really does overturn a car left to itself.
        Assert.True(Land(true) > 0.95f, "with the assist it ends upright");
        Assert.True(Land(false) < 0.3f, "without it the car ends on its side or roof");
    }

    /// <summary>
    /// The limit itself gives no push, so 45° yields zero. Past it the torque follows the whole
    /// roll and not the excess: 46 / 180 × 10000 is about 2556, and it reaches the full 10000 at
    /// 180°.
    /// </summary>
    [Theory]
    [InlineData(0f, 45f, 0f)]
    [InlineData(0f, 46f, 46f / 180f * 10000f)]
    [InlineData(0f, 180f, 10000f)]
    public void AntiRollPushesOnlyPastItsAngle(float pitch, float roll, float expected)
    {
        var torque = AntiRoll.TorqueFor(Quaternions.Euler(pitch, 0f, roll), 45f, 10000f);
        // Only the size is compared here, to the nearest whole number; the sign is checked below.
        Assert.Equal(expected, MathF.Abs(torque.Z), 0);
        // The push turns the car's up toward the world's up.
        if (expected > 0f && roll < 180f)
        {
            // Turns the car 0.01 rad about its own z in the torque's direction and expects its up
            // vector to rise. A roll of 180° is left out because a turn either way would raise it,
            // so the sign would prove nothing.
            var rotation = Quaternions.Euler(pitch, 0f, roll);
            var turned = rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sign(torque.Z) * 0.01f);
            Assert.True(Vector3.Transform(Vector3.UnitY, turned).Y > Vector3.Transform(Vector3.UnitY, rotation).Y);
        }
    }

    [Fact]
    public void DriftArcadeHoldsTheDriftAngleTheDriverSetUp()
    {
        // Returns the drift angle after one simulated second, 0.04 s steering and 0.96 s with the
        // wheel centred, and hands out the assist, which is null in the free run.
        float Hold(bool assist, out DriftArcade? drift)
        {
            // A lambda cannot capture an out parameter, so the component passes through this
            // local.
            DriftArcade? made = null;
            using var track = new BugattiTrack(beforeWake: car => { if (assist) made = car.AddComponent<DriftArcade>(); });
            var t = track.Car.Transform;
            // Sliding at 80 km/h with the nose 25° into the corner, the handbrake keeping the rear loose.
            track.Body.Velocity = Vector3.Transform(t.Forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -25f * MathF.PI / 180f)) * 22f;
            track.Driver.Steer = -0.5f;
            track.Driver.Handbrake = 1f;
            track.Run(0.04f);
            track.Driver.Steer = 0f;
            track.Run(0.96f);
            drift = made;
            // The target has to come from the slide itself: the velocity was turned 25° away from
            // the nose, and one degree of error is allowed.
            if (made is not null) Assert.InRange(made.TargetAngle, 24f, 26f);
            Assert.True(track.Body.Transform.Up.Y > 0.95f, "it stays on its wheels");
            return DriftAngle(track.Body);
        }
        float held = Hold(true, out _);
        float free = Hold(false, out _);
        Assert.InRange(held, 18f, 33f);
        // The assisted car must end at least 4° closer to 25° than the free one. If it holds 28°,
        // an error of 3°, the free car has to be more than 7° off.
        Assert.True(MathF.Abs(held - 25f) + 4f < MathF.Abs(free - 25f), $"held {held}°, free {free}°");
    }

    [Fact]
    public void DriftArcadePublishesBothAnglesAndLetsGoWhenTheTyresGrip()
    {
        using var track = new BugattiTrack(beforeWake: car => car.AddComponent<DriftArcade>());
        var drift = track.Car.GetComponent<DriftArcade>()!;
        var angle = new FloatVariable();
        var desired = new FloatVariable();
        // With UseConstant off, the reference goes through the shared variable, which is how the
        // test can read what the assist publishes.
        drift._angle = new Reference<float>(angle) { UseConstant = false };
        drift._desiredAngle = new Reference<float>(desired) { UseConstant = false };
        track.Driver.Steer = 0.8f;
        track.Run(0.2f);
        // Standing still with gripping tyres: no drift, nothing held.
        Assert.Equal(0f, drift.TargetAngle);
        Assert.Equal(0f, desired.Value);
        // The measured angle gets a degree of tolerance, while the held and desired angles must be
        // exactly zero.
        Assert.InRange(angle.Value, -1f, 1f);
    }

    /// <summary>
    /// A straight road 400 m long through the origin along the container's own z. The rotation
    /// alone decides which way it runs in the world, so a tangent left in local space would show up
    /// as wrong.
    /// </summary>
    private static SplineContainer Road(Quaternion rotation)
    {
        var go = new GameObject("Road");
        go.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 0f), rotation);
        var c = go.AddComponent<SplineContainer>();
        c.Spline.Add(new Vector3(0f, 0f, -200f), TangentMode.Linear);
        c.Spline.Add(new Vector3(0f, 0f, 200f), TangentMode.Linear);
        return c;
    }

    [Theory]
    [InlineData(0f, 0f)]       // facing along the road: no push
    [InlineData(90f, 0.5f)]    // square to it: half force, toward the road's direction
    [InlineData(179f, 0.994f)] // against it: nearly full force toward a U-turn
    public void RoadAlignmentComparesTheWorldTangentWithTheCarsHeading(float heading, float share)
    {
        using var world = new TestWorld();
        // The container is turned 90°: its road runs along world +x, though along its own z.
        var road = Road(Quaternions.Euler(0f, 90f, 0f));
        var car = new GameObject("Car");
        // The road heads along yaw 90°, so a yaw of 90 - heading leaves the nose exactly that many
        // degrees to the left of it. For 90 the car faces world +z.
        car.Transform.SetPositionAndRotation(new Vector3(30f, 0.5f, 2f), Quaternions.Euler(0f, 90f - heading, 0f));
        car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        var body = car.AddComponent<Rigidbody>();
        body.Mass = 1000f;
        // Without gravity or angular drag, and with equal inertia about each axis, the yaw rate
        // comes from the assist's torque alone and can be worked out by hand.
        body.UseGravity = false;
        body.AngularDrag = 0f;
        body.InertiaTensor = new Vector3(1000f, 1000f, 1000f);
        var arcade = car.AddComponent<ArcadeManagerV2>();
        arcade.Container = road;
        world.Step();
        world.Step();
        Assert.NotNull(arcade.Tangent);
        Assert.True(Vector3.Distance(Vector3.Normalize(arcade.Tangent!.Value), Vector3.UnitX) < 1e-3f);
        // 10000 N m × share on 1000 kg m² for two steps of 0.02 s; positive yaw turns the nose toward +x.
        float yawRate = body.AngularVelocity.Y;
        // For the 90° row this is 2 × 0.5 × 10000 / 1000 × 0.02 = 0.2 rad/s.
        Assert.Equal(2f * share * 10000f / 1000f * 0.02f, yawRate, 2);
        // A car already facing along the road starts with a dot product of 1, which no turn could
        // exceed.
        if (share > 0f)
        {
            // The push turns the nose toward world +x.
            world.Run(0.2f);
            // The dot product began as the cosine of the heading, so a larger value means the nose
            // has come closer to the road's direction.
            Assert.True(Vector3.Dot(car.Transform.Forward, Vector3.UnitX) > MathF.Cos((heading) * MathF.PI / 180f));
        }
    }

    [Fact]
    public void RoadAlignmentLosesTheRoadMoreThanFiveMetresOutsideIt()
    {
        // The road runs along world z here, so the car's x is its distance from the line: 3 m
        // keeps the tangent and 6.5 m loses it.
        using var world = new TestWorld();
        var road = Road(Quaternion.Identity);
        var car = new GameObject("Car");
        car.Transform.SetPositionAndRotation(new Vector3(3f, 0.5f, 10f), Quaternions.Euler(0f, 90f, 0f));
        car.AddComponent<BoxCollider>();
        var body = car.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var arcade = car.AddComponent<ArcadeManagerV2>();
        arcade.Container = road;
        world.Step();
        Assert.NotNull(arcade.Tangent);
        body.Position = new Vector3(6.5f, 0.5f, 10f);
        world.Step();
        world.Step();
        Assert.Null(arcade.Tangent);
    }

    [Fact]
    public void EngineShakeAddsNothingWhileTheTorqueIsSteady()
    {
        using var world = new TestWorld();
        var car = new GameObject("Car");
        car.AddComponent<BoxCollider>();
        var body = car.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.AngularDrag = 0f;
        // Unit inertia makes any torque on the body appear undiminished in its angular velocity.
        body.InertiaTensor = Vector3.One;
        var engineObject = new GameObject("Engine");
        engineObject.Transform.SetParent(car.Transform, false);
        var engine = engineObject.AddComponent<Engine>();
        var shaker = engineObject.AddComponent<VehicleShaker>();
        engine._outputValues.torque = 0f;
        world.Step();
        Assert.Equal(0f, body.AngularVelocity.Z, 4);
        // Setting the remembered and the present torque to the same 100 leaves no change between
        // them, so a large but steady torque must not rock the body.
        shaker._previousTorque = 100f;
        engine._outputValues.torque = 100f;
        world.Step();
        Assert.Equal(0f, body.AngularVelocity.Z, 4);
    }
}

public sealed class ArcadeMathTests
{
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 1f, 0f, 90f)]    // forward to right, about up
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 0f, 1f, 0f, -90f)]   // and back
    [InlineData(1f, 0f, 1f, 0f, 0f, 1f, 0f, 1f, 0f, -45f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f, 0f, 1f, 0f, 180f)]  // opposite: no turning side, counted positive
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, 0f, 0f, 1f, -90f)]   // about another axis
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f, 0f, 0f)]     // a zero direction
    public void SignedAngleIsSignedByTheAxis(float fx, float fy, float fz, float tx, float ty, float tz, float ax, float ay, float az, float expected)
    {
        Assert.Equal(expected, ArcadeMath.SignedAngle(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz), new Vector3(ax, ay, az)), 3);
    }

    /// <summary>
    /// The turn goes the short way across 360°: 350 to 10 is +20, and 10 to 350 is -20. An exact
    /// half turn counts as positive.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    public void DeltaAngleIsTheShortestTurn(float a, float b, float expected)
    {
        Assert.Equal(expected, ArcadeMath.DeltaAngle(a, b));
    }
}
