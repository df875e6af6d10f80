/*
 * Checks the wheel simulation: suspension, load sharing, drive, brakes, steering, sleep, layers,
 * and the friction and mass formulas beneath them. Most tests drop a PhysicsScene car on the
 * ground, let it settle, then set torque, brake or steering on its wheels and step the world,
 * reading back speed, slip and ground hits. Spin is given in degrees per second and a step lasts
 * 0.02 s, so 50 steps make one second. The last three tests call the formulas directly, without a
 * scene.
 */
using Platform.Physics;
using Platform.Testing;

namespace Platform.Tests.Physics;

public sealed class WheelTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Works out how far the suspension is pressed in: full travel less the distance from the mount
    /// to the wheel's centre. A wheel hanging free gives 0; a settled one, 0.15 m below its mount,
    /// gives 0.3 - 0.15 = 0.15.
    /// </summary>
    private static float Compression(WheelCollider w)
    {
        w.GetWorldPose(out var pose, out _);
        var mount = w.Transform.TransformPoint(w.Center);
        return w.SuspensionDistance - Vector3.Distance(mount, pose);
    }

    [Fact]
    public void ACarSettlesAtTheSuspensionTargetWithoutOscillating()
    {
        PhysicsScene.Ground();
        var car = PhysicsScene.Car(new Vector3(0f, 0.9f, 0f));
        _world.Run(2f);
        float target = 0.3f * 0.5f;
        var heights = new List<float>();
        // Watches one more second after settling, since a single reading could catch a swinging
        // car as it passes its target.
        for (int i = 0; i < 50; i++)
        {
            _world.Step();
            heights.Add(car.Body.Position.Y);
            foreach (var w in car.Wheels)
            {
                Assert.True(w.IsGrounded);
                Assert.InRange(Compression(w), target - 0.01f, target + 0.01f);
            }
        }
        Assert.True(heights.Max() - heights.Min() < 0.002f, $"still moving {heights.Max() - heights.Min()}");
        // A quarter of the 1,500 kg body rests on each wheel.
        foreach (var w in car.Wheels) Assert.Equal(375f, w.SprungMass, 1);
        Assert.True(car.Body.Velocity.Length() < 0.01f, $"velocity {car.Body.Velocity} {car.Body.AngularVelocity}");
    }

    [Fact]
    public void SprungMassFollowsTheCentreOfMass()
    {
        PhysicsScene.Ground();
        var car = PhysicsScene.Car(new Vector3(0f, 0.9f, 0f));
        // The axles are at z = ±1.3, so the front pair's share is (0.65 + 1.3) / 2.6 = 0.75, or
        // 562.5 kg a wheel, against 187.5 kg at the rear.
        car.Body.CenterOfMass = new Vector3(0f, -0.1f, 0.65f);
        _world.Step();
        // Half way to the front axle: the front carries three quarters.
        Assert.Equal(1500f * 0.75f / 2f, car.FrontLeft.SprungMass, 0);
        Assert.Equal(1500f * 0.25f / 2f, car.RearRight.SprungMass, 0);
        _world.Run(3f);
        // The uneven load does not tilt the car: each spring is matched to its own sprung mass and
        // settles at the same compression.
        foreach (var w in car.Wheels) Assert.InRange(Compression(w), 0.14f, 0.16f);
    }

    [Fact]
    public void MotorTorqueDrivesTheCarForwardWithPositiveSlip()
    {
        PhysicsScene.Ground();
        var car = PhysicsScene.Car(new Vector3(0f, 0.9f, 0f));
        _world.Run(1f);
        var slips = new List<float>();
        for (int i = 0; i < 150; i++)
        {
            car.RearLeft.MotorTorque = 600f;
            car.RearRight.MotorTorque = 600f;
            _world.Step();
            Assert.True(car.RearLeft.GetGroundHit(out var hit));
            slips.Add(hit.ForwardSlip);
        }
        // A loose lower bound: 1,200 N·m over a 0.35 m radius pushes with about 3,430 N, which
        // could bring 1,500 kg to nearly 7 m/s in these 3 s.
        Assert.True(car.Body.Velocity.Z > 3f, $"speed {car.Body.Velocity.Z}");
        Assert.True(car.Body.Position.Z > 3f);
        Assert.True(Math.Abs(car.Body.Position.X) < 0.05f, "straight ahead");
        Assert.All(slips, s => Assert.True(s > 0f, $"slip {s}"));
        Assert.True(car.RearLeft.Rpm > 0f);
        // Rolling: the wheel's surface keeps up with the road.
        Assert.Equal(car.Body.Velocity.Z, car.RearLeft.RotationSpeed * Mathf.Deg2Rad * 0.35f, 0);
        Assert.True(car.FrontLeft.GetGroundHit(out var front) && Math.Abs(front.ForwardSlip) < 0.05f, "free wheels roll");
    }

    [Fact]
    public void EachCarKeepsItsOwnWheelsAsOtherCarsComeAndGo()
    {
        PhysicsScene.Ground();
        // The outer two are driven alike, the middle one much harder.
        var outer = PhysicsScene.Car(new Vector3(0f, 0.9f, 0f));
        var middle = PhysicsScene.Car(new Vector3(8f, 0.9f, 0f));
        var twin = PhysicsScene.Car(new Vector3(16f, 0.9f, 0f));
        void Drive()
        {
            foreach (var w in outer.Wheels) w.MotorTorque = 150f;
            foreach (var w in twin.Wheels) w.MotorTorque = 150f;
            foreach (var w in middle.Wheels) w.MotorTorque = 900f;
        }
        for (int i = 0; i < 50; i++) { Drive(); _world.Step(); }
        // Makes sure the middle car's wheels differ clearly, so that a mix-up of wheel state after
        // it is removed would show.
        Assert.True(middle.RearLeft.Rpm > 2f * twin.RearLeft.Rpm);

        // The car made second is the one removed, so state kept in order of creation would have to
        // close a gap before the twin's wheels.
        Object.Destroy(middle.Body.GameObject);
        _world.Step();
        var late = PhysicsScene.Car(new Vector3(24f, 0.9f, 0f));
        // 90 degrees per second is 15 rpm, the upper limit checked for this wheel at the end.
        late.FrontLeft.RotationSpeed = 90f;
        float lastRpm = twin.RearLeft.Rpm;
        for (int i = 0; i < 50; i++)
        {
            Drive();
            _world.Step();
            // At this torque a wheel gains well under 10 rpm a step, so a larger jump would mean
            // it had picked up another wheel's spin.
            Assert.InRange(twin.RearLeft.Rpm, lastRpm - 1f, lastRpm + 10f);
            lastRpm = twin.RearLeft.Rpm;
        }
        for (int k = 0; k < 4; k++)
        {
            // The outer cars had the same torque throughout, so their wheels must still agree
            // after the changes between them.
            Assert.Equal(outer.Wheels[k].Rpm, twin.Wheels[k].Rpm, 1);
            Assert.True(outer.Wheels[k].GetGroundHit(out var a));
            Assert.True(twin.Wheels[k].GetGroundHit(out var b));
            Assert.Equal(a.Force, b.Force, 0);
        }
        Assert.Equal(outer.Body.Position.Z, twin.Body.Position.Z, 2);
        // The late car started from its own wheels, not from anyone else's.
        Assert.True(late.FrontLeft.Rpm > 0f && late.FrontLeft.Rpm < 15f, $"rpm {late.FrontLeft.Rpm}");
        // These three were given neither spin nor torque, so they should stay almost still.
        Assert.All(late.Wheels.Skip(1), w => Assert.True(MathF.Abs(w.Rpm) < 1f, $"rpm {w.Rpm}"));
    }

    [Fact]
    public void AWheelTakenOffItsCarKeepsItsSpinAndTakesItBackOn()
    {
        PhysicsScene.Ground();
        var car = PhysicsScene.Car(new Vector3(0f, 0.9f, 0f));
        _world.Run(0.5f);
        car.RearLeft.RotationSpeed = 720f;
        car.RearLeft.SteerAngle = 10f;
        car.RearLeft.Enabled = false;
        Assert.Equal(4, car.Wheels.Count(w => w.Enabled) + 1);
        // Read before any step, so the spin must survive the moment of leaving the body; the same
        // is checked below when the wheel goes back on.
        Assert.Equal(720f, car.RearLeft.RotationSpeed, 3);
        _world.Run(0.2f);
        // Off its body the wheel is not simulated: it hangs where it was and keeps turning at the same speed.
        Assert.Equal(720f, car.RearLeft.RotationSpeed, 3);
        Assert.Equal(10f, car.RearLeft.SteerAngle);
        // The body lists the wheels it is simulating, while car.Wheels is the test's own array and
        // still holds four.
        Assert.Equal(3, car.Body.Wheels.Count);
        car.RearLeft.Enabled = true;
        Assert.Equal(720f, car.RearLeft.RotationSpeed, 3);
        _world.Step();
        Assert.Equal(4, car.Body.Wheels.Count);
        Assert.True(car.RearLeft.IsGrounded);
        // Back on the ground, the road slows the free wheel down from where it was.
        Assert.InRange(car.RearLeft.RotationSpeed, 1f, 719f);
    }

    [Fact]
    public void WheelsMovedOnTheirCarCarryItWhereTheyNowStandEachTimeTheyAreMoved()
    {
        PhysicsScene.Ground();
        var car = PhysicsScene.Car(new Vector3(0f, 0.9f, 0f));
        // A threshold of 0 is there to keep the settled car from falling asleep before its wheels
        // are moved.
        car.Body.SleepThreshold = 0f;
        _world.Run(2f);
        float settled = car.Body.Position.Y;
        // Each lift is measured from the first mount height of -0.2, not from the previous one,
        // and the 0 in the middle checks the way back.
        foreach (float lift in new[] { 0.1f, 0f, 0.05f })
        {
            foreach (var w in car.Wheels)
            {
                var p = w.Transform.LocalPosition;
                w.Transform.LocalPosition = new Vector3(p.X, -0.2f + lift, p.Z);
            }
            _world.Run(2f);
            // Mounts higher on the body let it sit as much lower.
            Assert.Equal(settled - lift, car.Body.Position.Y, 2);
        }
    }

    [Fact]
    public void ACarStandsOnATexturedMeshGroundAsOnAPlane()
    {
        var ground = new GameObject("Road").AddComponent<MeshCollider>();
        // The triangles are wound like the ramp's in QueryTests, so they face upwards and the
        // wheels can find them.
        ground.SetMesh([new(-20, 0, -20), new(20, 0, -20), new(20, 0, 20), new(-20, 0, 20)], [0, 2, 1, 0, 3, 2],
            [Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY]);
        var car = PhysicsScene.Car(new Vector3(0f, 0.9f, 0f));
        _world.Run(2f);
        foreach (var w in car.Wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Same(ground, hit.Collider);
            Assert.Equal(Vector3.UnitY, hit.Normal);
            Assert.InRange(Compression(w), 0.14f, 0.16f);
        }
    }

    [Fact]
    public void TooMuchTorqueSpinsTheWheelsWithLargeSlip()
    {
        PhysicsScene.Ground();
        var car = PhysicsScene.Car(new Vector3(0f, 0.9f, 0f));
        _world.Run(1f);
        for (int i = 0; i < 25; i++)
        {
            // More than eight times the torque of the ordinary driving test, for half a second, so
            // the tyres lose their grip.
            car.RearLeft.MotorTorque = 5000f;
            car.RearRight.MotorTorque = 5000f;
            _world.Step();
        }
        Assert.True(car.RearLeft.GetGroundHit(out var hit));
        Assert.True(hit.ForwardSlip > 1f, $"slip {hit.ForwardSlip}");
        // A spinning tyre still pushes, so the car must move off all the same.
        Assert.True(car.Body.Velocity.Z > 0.5f);
    }

    [Fact]
    public void BrakeTorqueStopsASpinningWheelAndNeverReversesIt()
    {
        var body = PhysicsScene.Box(new Vector3(0f, 5f, 0f), mass: 100f);
        // Held 5 m up with nothing beneath it, the wheel has no road contact and the brake can be
        // judged by itself.
        body.IsKinematic = true;
        var go = new GameObject("Wheel");
        go.Transform.SetParent(body.Transform, false);
        var wheel = go.AddComponent<WheelCollider>();
        wheel.RotationSpeed = 720f;
        wheel.BrakeTorque = 0f;
        _world.Step();
        var speeds = new List<float>();
        for (int i = 0; i < 50; i++)
        {
            wheel.BrakeTorque = 50f;
            _world.Step();
            speeds.Add(wheel.RotationSpeed);
        }
        // Pairs each speed with the next one, so any rise between two steps fails.
        Assert.True(speeds.Zip(speeds.Skip(1)).All(p => p.Second <= p.First), "slows monotonically");
        Assert.All(speeds, s => Assert.True(s >= 0f));
        // Exactly zero: the brake has to stop at rest and not swing to and fro around it.
        Assert.Equal(0f, speeds[^1]);
        // The last brake torque of 50 is still set, so this repeats the stop from the other
        // direction of spin.
        wheel.RotationSpeed = -360f;
        for (int i = 0; i < 50; i++) _world.Step();
        Assert.Equal(0f, wheel.RotationSpeed);
    }

    [Fact]
    public void BrakesStopARollingCarAndHoldIt()
    {
        PhysicsScene.Ground();
        var car = PhysicsScene.Car(new Vector3(0f, 0.9f, 0f));
        _world.Run(1f);
        car.Body.Velocity = new Vector3(0f, 0f, 10f);
        // Matches the spin to the car's speed so it starts out rolling: 10 / 0.35 = 28.6 rad/s,
        // about 1,637 degrees per second.
        foreach (var w in car.Wheels) w.RotationSpeed = 10f / 0.35f * Mathf.Rad2Deg;
        var slips = new List<float>();
        for (int i = 0; i < 250; i++)
        {
            foreach (var w in car.Wheels) w.BrakeTorque = 3000f;
            _world.Step();
            if (car.FrontLeft.GetGroundHit(out var hit)) slips.Add(hit.ForwardSlip);
            foreach (var w in car.Wheels) Assert.True(w.RotationSpeed >= 0f, "a brake never spins a wheel backwards");
        }
        Assert.True(car.Body.Velocity.Length() < 0.05f, $"speed {car.Body.Velocity}");
        // Under braking the tyre's surface moves slower than the road, which makes the slip
        // negative.
        Assert.Contains(slips, s => s < -0.05f);
        float z = car.Body.Position.Z;
        for (int i = 0; i < 100; i++)
        {
            foreach (var w in car.Wheels) w.BrakeTorque = 3000f;
            _world.Step();
        }
        // Two more seconds with the brakes on must not let the stopped car creep.
        Assert.Equal(z, car.Body.Position.Z, 2);
    }

    [Fact]
    public void BrakedWheelsHoldTheCarOnASlopeAndFreeWheelsLetItRoll()
    {
        var ground = PhysicsScene.Ground();
        ground.Transform.Rotation = Quaternions.Euler(-8f, 0f, 0f);   // rising towards +Z
        var car = PhysicsScene.Car(new Vector3(0f, 0.9f, 0f));
        // Tilts the car to match the slope, so that all four wheels meet the ground alike.
        car.Body.Rotation = ground.Transform.Rotation;
        for (int i = 0; i < 150; i++)
        {
            foreach (var w in car.Wheels) w.BrakeTorque = 2500f;
            _world.Step();
        }
        // Taken after 3 s, once the car has settled on its springs, so the distance measured next
        // is creep alone.
        var held = car.Body.Position;
        for (int i = 0; i < 100; i++)
        {
            foreach (var w in car.Wheels) w.BrakeTorque = 2500f;
            _world.Step();
        }
        Assert.True(Vector3.Distance(held, car.Body.Position) < 0.01f, $"crept {Vector3.Distance(held, car.Body.Position)} m");
        foreach (var w in car.Wheels) w.BrakeTorque = 0f;
        _world.Run(2f);
        // Without brakes, gravity along an 8° slope is about 1.37 m/s², enough for some 2.7 m in 2
        // s, so half a metre is an easy bound.
        Assert.True(car.Body.Position.Z < held.Z - 0.5f, "rolls back down once released");
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(-15f)]
    public void ASteeredCarYawsTheWaySteered(float steer)
    {
        PhysicsScene.Ground();
        var car = PhysicsScene.Car(new Vector3(0f, 0.9f, 0f));
        _world.Run(1f);
        car.Body.Velocity = new Vector3(0f, 0f, 10f);
        foreach (var w in car.Wheels) w.RotationSpeed = 10f / 0.35f * Mathf.Rad2Deg;
        _world.Step();
        var sideSlips = new List<float>();
        for (int i = 0; i < 50; i++)
        {
            car.FrontLeft.SteerAngle = steer;
            car.FrontRight.SteerAngle = steer;
            _world.Step();
            // Side slip is sampled during the first ten steps, 0.2 s, of the turn.
            if (i < 10 && car.FrontLeft.GetGroundHit(out var hit)) sideSlips.Add(hit.SidewaysSlip);
        }
        // Positive yaw about +Y turns +Z towards +X: to the right.
        Assert.Equal(MathF.Sign(steer), MathF.Sign(car.Body.AngularVelocity.Y));
        Assert.Equal(MathF.Sign(steer), MathF.Sign(car.Body.Position.X));
        // The steered tyre slides towards its outside of the turn: left of its heading when steered right.
        Assert.All(sideSlips, s => Assert.Equal(-MathF.Sign(steer), MathF.Sign(s)));
    }

    [Theory]
    [InlineData("drive")]
    [InlineData("steer")]
    [InlineData("release brake")]
    public void AParkedCarWakesWhenItsWheelsAreWorkedEveryTimeItFallsAsleep(string input)
    {
        PhysicsScene.Ground();
        var car = PhysicsScene.Car(new Vector3(0f, 0.9f, 0f));
        // Strong brakes hold the car still so that it can fall asleep, and they give the release
        // case something to let go of.
        foreach (var w in car.Wheels) w.BrakeTorque = 8000f;
        for (int round = 0; round < 2; round++)
        {
            _world.Run(4f);
            // The car must really be asleep first, or the check after the step would prove
            // nothing. The second round shows that waking works again after another sleep.
            Assert.True(car.Body.IsSleeping(), $"round {round}");
            switch (input)
            {
                case "drive": car.RearLeft.MotorTorque = car.RearRight.MotorTorque = 800f; break;
                // Adding to the angle makes the second round a change too, 5° and then 10°; the
                // halved brake goes from 8,000 to 4,000 and then 2,000 in the same way.
                case "steer": car.FrontLeft.SteerAngle += 5f; break;
                default: foreach (var w in car.Wheels) w.BrakeTorque *= 0.5f; break;
            }
            _world.Step();
            Assert.False(car.Body.IsSleeping(), $"round {round}");
            // Takes the drive off so the car can sleep again, and so that 800 is a new value in
            // the next round.
            car.RearLeft.MotorTorque = car.RearRight.MotorTorque = 0f;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWheelOnALayerThatIgnoresTheGroundFindsNoGroundAndFindsItAgainWhenAllowed(bool moveTheWheel)
    {
        PhysicsScene.Ground(layer: 8);
        var car = PhysicsScene.Car(new Vector3(0f, 0.9f, 0f));
        _world.Run(1f);
        Assert.True(car.FrontLeft.IsGrounded);
        // Either the wheel goes to a layer that ignores the ground's, or its layer comes to ignore it.
        if (moveTheWheel)
        {
            // The pair is ignored before the wheel changes layer, so the next step already sees
            // both.
            Platform.Physics.Physics.IgnoreLayerCollision(8, 9);
            car.FrontLeft.GameObject.Layer = 9;
        }
        else Platform.Physics.Physics.IgnoreLayerCollision(8, 0);
        _world.Step();
        Assert.False(car.FrontLeft.IsGrounded);
        // Moving one wheel leaves the other three on layer 0 and grounded; ignoring layer 0 takes
        // the ground from all four.
        Assert.Equal(moveTheWheel, car.FrontRight.IsGrounded);
        if (moveTheWheel) car.FrontLeft.GameObject.Layer = 0;
        else Platform.Physics.Physics.IgnoreLayerCollision(8, 0, false);
        _world.Step();
        Assert.True(car.FrontLeft.IsGrounded);
    }

    [Fact]
    public void AWheelInTheAirHangsAtFullTravelAndReportsNoHit()
    {
        var car = PhysicsScene.Car(new Vector3(0f, 50f, 0f));
        // Without gravity the car stays high above everything, and the wheels have nothing to rest
        // on.
        car.Body.UseGravity = false;
        _world.Run(0.2f);
        Assert.False(car.FrontLeft.IsGrounded);
        Assert.False(car.FrontLeft.GetGroundHit(out _));
        car.FrontLeft.GetWorldPose(out var p, out _);
        var mount = car.FrontLeft.Transform.TransformPoint(Vector3.Zero);
        // With no ground to press it up, the wheel hangs the whole 0.3 m below its mount.
        Assert.Equal(0.3f, Vector3.Distance(mount, p), 4);
    }

    [Fact]
    public void GetWorldPoseFollowsSteerAndSpin()
    {
        var body = PhysicsScene.Box(new Vector3(0f, 5f, 0f), mass: 100f);
        body.IsKinematic = true;
        var go = new GameObject("Wheel");
        go.Transform.SetParent(body.Transform, false);
        go.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var wheel = go.AddComponent<WheelCollider>();
        // No damping, so the wheel turns through the full 90° in the one step taken.
        wheel.WheelDampingRate = 0f;
        wheel.Center = new Vector3(0f, 0.1f, 0f);
        wheel.SteerAngle = 30f;
        wheel.RotationSpeed = 90f / 0.02f;   // a quarter turn per step
        _world.Step();
        wheel.GetWorldPose(out var position, out var rotation);
        Assert.Equal(1f, position.X, 4);
        // The mount is at 5 + 0.1, and the wheel hangs its full 0.3 m of travel below that.
        Assert.Equal(5.1f - 0.3f, position.Y, 4);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var axle = Vector3.Transform(Vector3.UnitX, rotation);
        // Steer turns the axle by 30° about up; a quarter spin stands the rolling direction straight down.
        Assert.Equal(MathF.Cos(30f * Mathf.Deg2Rad), axle.X, 3);
        Assert.Equal(-MathF.Sin(30f * Mathf.Deg2Rad), axle.Z, 3);
        Assert.Equal(-1f, forward.Y, 3);
    }

    /// <summary>
    /// The rows put the peak at slip 0.4 with a value of 1, and the level end at 0.8 with 0.5;
    /// beyond that the value stays at 0.5. A slip of -0.4 gives the same as 0.4, so the sign is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0.75f)]
    [InlineData(0.4f, 1f)]
    [InlineData(0.6f, 0.75f)]
    [InlineData(0.8f, 0.5f)]
    [InlineData(3f, 0.5f)]
    [InlineData(-0.4f, 1f)]
    public void TheFrictionCurveRisesToItsPeakThenFallsToItsAsymptote(float slip, float expected)
    {
        var curve = WheelFrictionCurve.DefaultForward;
        Assert.Equal(expected, curve.Evaluate(slip), 3);
        curve.Stiffness = 2f;
        // Stiffness scales the whole curve, so every value doubles and the slips stay where they
        // were.
        Assert.Equal(2f * expected, curve.Evaluate(slip), 3);
    }

    [Fact]
    public void SlipAtInvertsTheRisingPartOfTheCurve()
    {
        var curve = WheelFrictionCurve.DefaultSideways;
        // All four slips lie below the peak at 0.2. Past the peak the same force occurs at a
        // second slip, so the inverse answers for the rising part.
        foreach (float s in new[] { 0f, 0.05f, 0.1f, 0.19f })
            Assert.Equal(s, curve.SlipAt(curve.Evaluate(s)), 4);
        // A force above what the curve can give returns the slip at the peak.
        Assert.Equal(0.2f, curve.SlipAt(5f), 4);
    }

    [Fact]
    public void MassSplitsEvenlyOverASymmetricLayoutAndBalancesAnOffsetOne()
    {
        Span<float> shares = stackalloc float[4];
        WheelSuspension.SplitMass([new(-1, 1), new(1, 1), new(-1, -1), new(1, -1)], 1000f, shares);
        Assert.Equal([250f, 250f, 250f, 250f], shares.ToArray());
        // Points are measured from the centre of mass, and the shares must balance about it. The
        // front is 0.5 away and the rear 1.5, so the front takes 1.5 / 2 = 0.75 of the mass, 375 a
        // wheel, and 375 × 0.5 = 125 × 1.5.
        WheelSuspension.SplitMass([new(-1, 0.5f), new(1, 0.5f), new(-1, -1.5f), new(1, -1.5f)], 1000f, shares);
        Assert.Equal(375f, shares[0], 2);
        Assert.Equal(125f, shares[3], 2);
        Span<float> one = stackalloc float[2];
        // Two wheels in line have no sideways spread and must still split: 3 / 4 of 100 goes to
        // the nearer one.
        WheelSuspension.SplitMass([new(0, 1), new(0, -3)], 100f, one);
        Assert.Equal(75f, one[0], 2);
    }
}
