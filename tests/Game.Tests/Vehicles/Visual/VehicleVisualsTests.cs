/*
 * Checks the parts of a car that only show its state: wheel meshes, steering wheel, sparks, tyre
 * smoke, exhaust flames, speed streaks, rear wing and wheel graphics. The tests that need live
 * physics drive a BugattiTrack through its Driver inputs, run it for simulated time and compare
 * transforms or effects with what the colliders, cockpit and engine report. The others build one
 * component in a TestWorld or on the track's car, set its inputs directly and call its method.
 * Each test creates and disposes its own track or world, so nothing carries over between them.
 */
using Platform.Animation;
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Traffic;

namespace Game.Tests.Vehicles.Visual;

public sealed class VehicleVisualsTests
{
    /// <summary>
    /// Starts the engine and runs 1.5 s before the test touches any pedal. The caller owns the
    /// returned track and must dispose it, which the tests do with a using declaration.
    /// </summary>
    private static BugattiTrack Started()
    {
        var track = new BugattiTrack();
        track.Cockpit.StartUp();
        track.Run(1.5f);
        return track;
    }

    private static float AngleBetween(Quaternion a, Quaternion b) => Quaternions.Angle(a, b);

    [Fact]
    public void WheelMeshesSitOnTheirCollidersSpinningAndSteeringWithThem()
    {
        using var track = Started();
        track.Driver.ThrottlePedal = 0.4f;
        track.Driver.Steer = 0.6f;
        // Two seconds under throttle and steer give the wheels both roll and a steer angle. The
        // checks on speed and on SteerAngle guard against a pass where everything stood still at
        // zero.
        track.Run(2f);
        Assert.True(track.SpeedKmh > 10f);
        // One front and one rear wheel are enough to cover a steered and an unsteered corner.
        // Position may differ by 1 mm and rotation by 0.1 degrees.
        foreach (var name in new[] { "WheelFL", "WheelRR" })
        {
            var wheel = track.Car.Transform.Find(name)!;
            var collider = wheel.GetComponent<WheelCollider>()!;
            // The roll is on the hub's spinning child; camber and offset at zero leave it on the collider's pose.
            var mesh = wheel.Find("Wheel/Hub/Spin")!;
            collider.GetWorldPose(out var p, out var q);
            Assert.True(Vector3.Distance(p, mesh.Position) < 1e-3f, $"{name} mesh at {mesh.Position}, wheel at {p}");
            Assert.True(AngleBetween(q, mesh.Rotation) < 0.1f, $"{name} mesh turned {AngleBetween(q, mesh.Rotation)} degrees off");
        }
        var front = track.Car.Transform.Find("WheelFL")!.GetComponent<WheelCollider>()!;
        Assert.True(front.SteerAngle > 2f);
        // The roll is exactly the pose with the suspension's turn and the steer angle taken off.
        front.GetWorldPose(out _, out var pose);
        var roll = WheelSpin.Roll(front.Transform.Rotation, front.SteerAngle, pose);
        Assert.Equal(Quaternions.Normalize(roll), track.Car.Transform.Find("WheelFL/Wheel/Hub/Spin")!.LocalRotation);

        // The roll shows: the mesh's turn about its axle changes from frame to frame.
        var meshFl = track.Car.Transform.Find("WheelFL/Wheel/Hub/Spin")!;
        // Copied before the step, because the same transform is read again after it. A mesh frozen
        // at one angle could match a single pose, but not turn by more than a degree in one frame.
        var before = meshFl.LocalRotation;
        track.Step();
        Assert.True(AngleBetween(before, meshFl.LocalRotation) > 1f);
    }

    [Fact]
    public void AWheelMeshThatDoesNotRollShowsOnlyTheSteerAngle()
    {
        using var track = Started();
        var mesh = track.Car.Transform.Find("WheelFL/Wheel")!.GetComponent<WheelVisualUpdater>()!;
        // With rolling off, the updater turns its own transform, so the check reads WheelFL/Wheel
        // and not the Spin child used above. The wheel is still driven, so any roll leaking into
        // the mesh would break the comparison with a pure turn about Y.
        mesh._isRotatingVisual = false;
        track.Driver.ThrottlePedal = 0.4f;
        track.Driver.Steer = -1f;
        track.Run(1.5f);
        float steer = mesh._wheelCollider!.SteerAngle;
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer * Mathf.Deg2Rad);
        Assert.True(steer < -2f);
        Assert.True(AngleBetween(expected, mesh.Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void TheSteeringWheelTurnsOnItsAxisWithTheInputAndTheAnimatorGetsTheHalfwayMappedValue()
    {
        using var track = new BugattiTrack();
        var wheel = track.Car.GetComponentInChildren<SteeringWheelVisual>()!;
        // With the helper's 180 degree range and 5 degree offset, input -1 gives Z = -1 * 180 + 5
        // = -175. X and Y pass through, and the old Z of 30 has no effect.
        Assert.Equal(new Vector3(10f, 20f, -180f + 5f), Turned(wheel, new Vector3(10f, 20f, 30f), -1f));
        track.Driver.Steer = 0.5f;
        track.Run(0.5f);
        float z = wheel.Transform.LocalEulerAngles.Z;
        // Euler angles may be read back as 0 to 360, so values above 180 are shifted to negative
        // before comparing. This works only while the turn stays under 180 degrees, that is with
        // Steering below two thirds of the 270 degree range, which the 0.5 input keeps to.
        Assert.Equal(track.Cockpit.Steering * 270f, z > 180f ? z - 360f : z, 1);

        var animated = track.World.Build(() =>
        {
            var go = new GameObject("wheel animated");
            go.Transform.SetParent(track.Car.Transform, false);
            go.AddComponent<Animator>().Controller = new AnimatorController().WithFloat("Steering");
            return go.AddComponent<SteeringAnimation>();
        });
        track.Step();
        // Maps steering from -1..1 to 0..1 for the animator, so a centred wheel gives 0.5.
        Assert.Equal((track.Cockpit.Steering + 1f) * 0.5f, animated._animator!.GetFloat("Steering"), 4);
    }

    [Fact]
    public void TheSteeringWheelShowsTheTurnOfItsInputEveryFrameWhetherTheInputHoldsOrChanges()
    {
        using var track = Started();
        var wheel = track.Car.GetComponentInChildren<SteeringWheelVisual>()!;
        var t = wheel.Transform;
        // Each frame the wheel is turned from where it stood, however often the same turn comes round.
        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                // Read before the step, because Turned replaces one axis and takes the other two
                // from the rotation the wheel has at that moment. The expected value goes through
                // the same Euler conversion and normalising as the result, since the comparison
                // has no tolerance.
                var before = t.LocalRotation;
                track.Step();
                var expected = Quaternions.Normalize(Quaternions.Euler(wheel.Turned(Quaternions.ToEuler(before), track.Cockpit.Steering)));
                Assert.Equal(expected, t.LocalRotation);
            }
        }
        track.Driver.Steer = 0.4f;
        Frames(40);
        track.Driver.Steer = -0.7f;
        Frames(40);
        // Other code turns the wheel; the next frame starts from there.
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        Frames(3);
        // Range, axis and offset change one after another while the input target holds. A
        // component that skipped work because its input had not changed would keep showing the old
        // settings here.
        wheel._maxAngle = 90f;
        Frames(3);
        wheel._axis = SteeringWheelVisual.Axis.Y;
        Frames(3);
        wheel._offset = 12f;
        Frames(3);
    }

    /// <summary>
    /// Calls Turned with a fixed offset of 5 and range of 180, then puts the wheel's own settings
    /// back, because the calling test goes on to check the same wheel with its normal 270 degree
    /// range.
    /// </summary>
    private static Vector3 Turned(SteeringWheelVisual wheel, Vector3 euler, float steering)
    {
        float keep = wheel._offset;
        wheel._offset = 5f;
        float max = wheel._maxAngle;
        wheel._maxAngle = 180f;
        var v = wheel.Turned(euler, steering);
        wheel._offset = keep;
        wheel._maxAngle = max;
        return v;
    }

    /// <summary>
    /// The threshold is inclusive: 0.4 already sparks and 0.39 does not. Above it, each of the two
    /// contacts gives 12 particles, 24 in all.
    /// </summary>
    [Theory]
    [InlineData(0.39f, 0)]
    [InlineData(0.4f, 2 * 12)]
    public void SparksFlyFromEveryContactPointOnlyFromTheThresholdUp(float speed, int expected)
    {
        using var world = new TestWorld();
        var car = world.Build(() => SimpleTrafficCar.Build("car", new Vector3(0f, 5f, 0f), Quaternion.Identity, Color.white));
        var sparks = car.GetComponent<CollisionParticle>()!;
        var wall = new GameObject("wall").AddComponent<BoxCollider>();
        // ContactCount must agree with the number of Buffer entries filled below, since the
        // expected total counts particles for both points.
        var collision = new Collision { Collider = wall, RelativeVelocity = new Vector3(speed, 0f, 0f), ContactCount = 2 };
        collision.Buffer[0] = new ContactPoint { Point = new Vector3(1f, 0f, 0f), Normal = Vector3.UnitX };
        collision.Buffer[1] = new ContactPoint { Point = new Vector3(1f, 0f, 1f), Normal = Vector3.UnitX };
        sparks.OnCollisionStay(collision);
        // Sparks may still be null when nothing was emitted, which counts as zero particles.
        Assert.Equal(expected, sparks.Sparks?.ParticleCount ?? 0);
        if (expected > 0)
        {
            // The particles are present although the system is not playing, so they come from
            // direct emission; the object only has to be active.
            Assert.False(sparks.Sparks!.IsPlaying);
            Assert.True(sparks.Sparks.GameObject.ActiveInHierarchy);
        }
    }

    [Fact]
    public void TyreSmokeStartsWhenAWheelSlipsHardAndStopsWhenItGrips()
    {
        using var track = Started();
        var rear = track.Car.Transform.Find("WheelRL")!.GetComponent<SkidParticle>()!;
        track.Run(0.5f);
        Assert.False(rear._isPlaying);
        // Full throttle from rest in first gear lights up the rears.
        track.Driver.ThrottlePedal = 1f;
        // Waits for the state instead of a fixed moment, because the time at which the tyres break
        // loose depends on the simulation. The limit of 3 s turns a missing effect into a failure.
        Assert.True(track.RunUntil(() => rear._isPlaying, 3f), "no smoke under wheelspin");
        Assert.True(rear.Smoke!.IsPlaying);
        track.Driver.ThrottlePedal = 0f;
        track.Driver.BrakePedal = 0f;
        Assert.True(track.RunUntil(() => !rear._isPlaying, 4f), "smoke never stopped");
    }

    /// <summary>
    /// The rate range is 10 to 20 times the cue, with the cue capped at 1: 0.5 gives 5 to 10, and
    /// 1.5 gives 10 to 20 rather than 15 to 30. A cue of 0.1 is too weak to play.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false, 0f, 0f)]
    [InlineData(0.5f, true, 5f, 10f)]
    [InlineData(1.5f, true, 10f, 20f)]
    public void ExhaustFlamesFollowTheBackfireCue(float lambda, bool playing, float min, float max)
    {
        using var track = new BugattiTrack();
        var exhaust = track.Car.GetComponentInChildren<ExhaustParticleV2>()!;
        var engine = track.Engine;
        exhaust._engine = engine;
        engine.Lambda = lambda;
        track.World.Step();
        // Set again after the step, so that the direct Update call reads the row's value whatever
        // the step left in Lambda.
        engine.Lambda = lambda;
        exhaust.Update();
        Assert.Equal(playing, exhaust.Playing);
        if (!playing) return;
        var rate = exhaust.Flames!.Emission.RateOverTime;
        Assert.Equal(min, rate.ConstantMin, 4);
        Assert.Equal(max, rate.ConstantMax, 4);
        engine.Lambda = 0.05f;
        exhaust.Update();
        Assert.False(exhaust.Playing);
        Assert.False(exhaust.Flames.IsPlaying);
    }

    [Fact]
    public void TheVisualEffectExhaustSetsItsEmissionInputAndOvalShape()
    {
        using var track = new BugattiTrack();
        // A stand-alone effect with the two inputs the component writes, EmissionRate and Oval.
        // They start at 0 and false, so the values checked later must have come from the exhaust.
        var asset = new VisualEffectAsset("flames", ps => ps.Main.Duration = 1f,
                (fx, ps) => ps.Emission.RateOverTime = 50f * fx.GetFloat("EmissionRate"))
            .WithFloat("EmissionRate", 0f).WithBool("Oval", false);
        var exhaust = track.World.Build(() =>
        {
            var go = new GameObject("pipe");
            go.Transform.SetParent(track.Car.Transform, false);
            var e = go.AddComponent<ExhaustParticle>();
            e._effectAsset = asset;
            e._ovalExhaust = true;
            e._engine = track.Engine;
            return e;
        });
        track.Engine.Lambda = 0.6f;
        exhaust.Update();
        Assert.True(exhaust.Playing);
        Assert.Equal(0.6f, exhaust.Effect!.GetFloat("EmissionRate"), 4);
        Assert.True(exhaust.Effect.GetBool("Oval"));
        Assert.Equal("Visual Effect", exhaust.Effect.Name);
        track.Engine.Lambda = 0.1f;
        exhaust.Update();
        Assert.False(exhaust.Playing);
        // Falling below the threshold also clears the stored intensity, so no part of the earlier
        // 0.6 remains.
        Assert.Equal(0f, exhaust._intensity);
    }

    /// <summary>
    /// The middle row gives half of the 100 reached at 400 km/h; at 20 km/h there are no streaks.
    /// </summary>
    [Theory]
    [InlineData(175f, 50f)]
    [InlineData(20f, 0f)]
    [InlineData(400f, 100f)]
    public void SpeedStreaksFollowTheCurveBetweenTheirSpeeds(float kmh, float rate)
    {
        using var world = new TestWorld();
        var streaks = new GameObject("streaks").AddComponent<SpeedParticles>();
        Assert.Equal(rate, streaks.RateAt(kmh), 3);
    }

    /// <summary>
    /// Between 30 and 60 km/h the wing keeps its state, so 45 km/h gives both answers depending on
    /// how it began. One step is enough to change the flag, though the movement itself takes
    /// longer.
    /// </summary>
    [Theory]
    [InlineData(false, 45f, false)]
    [InlineData(true, 45f, true)]
    [InlineData(false, 61f, true)]
    [InlineData(true, 29f, false)]
    public void TheRearWingRisesAboveSixtyAndFoldsBelowThirty(bool raised, float kmh, bool expected)
    {
        using var world = new TestWorld();
        var wing = new GameObject("wing").AddComponent<ChironSpoiler>();
        wing._raise = raised;
        wing.Step(kmh, 0f, 0.02f);
        Assert.Equal(expected, wing.Raised);
    }

    [Fact]
    public void TheWingGoesToItsAirBrakePositionWhileBrakingHard()
    {
        using var world = new TestWorld();
        var wing = new GameObject("wing").AddComponent<ChironSpoiler>();
        wing._raise = true;
        // A hundred steps of 0.02 s make 2 s, enough for the movement to settle. The raised wing
        // rests at 1, and braking at 0.8 carries it on to 1.5.
        for (int i = 0; i < 100; i++) wing.Step(100f, 0f, 0.02f);
        Assert.Equal(1f, wing._time, 3);
        for (int i = 0; i < 100; i++) wing.Step(100f, 0.8f, 0.02f);
        Assert.Equal(1.5f, wing._time, 3);
    }

    [Fact]
    public void AWheelAnnouncesItsTyreRadiusAndRimRange()
    {
        using var track = new BugattiTrack();
        var manager = track.World.Build(() =>
        {
            var m = track.Car.AddComponent<WheelGraphicsManager>();
            var wheel = track.Wheel("WheelFL");
            wheel.Radius = 0.317f;
            m._wheel = wheel;
            return m;
        });
        var heard = new List<string>();
        manager._setTireRadius.AddListener(r => heard.Add($"r{r:0.000}"));
        manager._setMinRimSize.AddListener(n => heard.Add($"min{n}"));
        manager._setMaxRimSize.AddListener(n => heard.Add($"max{n}"));
        manager.Announce();
        // The list also fixes the order of the events: radius first, then the smallest and largest
        // rim.
        Assert.Equal(["r0.317", "min12", "max19"], heard);
    }
}
