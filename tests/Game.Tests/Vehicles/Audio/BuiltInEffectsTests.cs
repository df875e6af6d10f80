/*
 * Checks the car sounds that are built from plain clips: impacts and scrapes, tyre skids, and the
 * whoosh of passing traffic. The collision tests call the handlers directly with hand-made
 * contacts, so speeds and angles are exact, and step the world only for effects that change over
 * time. The skid tests use a fake wheel for exact volumes, then real wheels on a sliding body. The
 * whoosh tests check the arithmetic first and then drive a trigger sphere past a standing car.
 * Each test owns a SoundWorld started with initialize off.
 */
using Game.Tests.Sound;
using Platform.Audio;
using Platform.Physics;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Audio;

[Collection("Sound")]
public sealed class BuiltInEffectsTests
{
    /// <summary>
    /// A mono 300 Hz sine at 48 kHz; the default half second makes 24000 samples.
    /// </summary>
    private static AudioClip Tone(string name, float seconds = 0.5f)
    {
        var samples = new float[(int)(seconds * 48000)];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.3f * MathF.Sin(2 * MathF.PI * 300f * i / 48000f);
        return AudioClip.FromSamples(name, samples, 1, 48000);
    }

    /// <summary>
    /// Reuses the object's collider if it has one, so enter, stay and exit contacts with the same
    /// object carry the same collider and can be matched to one another.
    /// </summary>
    private static Collision Contact(GameObject other, Vector3 relativeVelocity, Vector3 impulse)
    {
        var collider = other.GetComponent<Collider>() ?? other.AddComponent<BoxCollider>();
        return new Collision { Collider = collider, RelativeVelocity = relativeVelocity, Impulse = impulse };
    }

    /// <summary>
    /// Keeps the rows in the order given, because the order decides which one plays. The scrape's
    /// speed scales are both 10 m/s, so 8 m/s of scraping asks for a volume of 0.8.
    /// </summary>
    private static CollisionAudio Crashable(params (float Threshold, float Volume, float Pitch)[] rows)
    {
        var sound = new GameObject("car").AddComponent<CollisionAudio>();
        sound._impacts = rows.Select(r => new CollisionAudio.AudioSettings { clip = Tone("hit"), velocityThreshold = r.Threshold, volume = r.Volume, pitch = r.Pitch }).ToArray();
        sound._scrape = new CollisionAudio.Scrape { clip = Tone("scrape", 2f), pitchLimits = new Vector2(0.5f, 2f), volumeVelocity = 10f, pitchVelocity = 10f };
        return sound;
    }

    /// <summary>
    /// The row is picked by the full speed and not by the part along the impulse: at 12 m/s that
    /// part is only 6, which would have picked the 5 m/s row.
    /// </summary>
    [Theory]
    [InlineData(6f, 1.0f)]   // the 5 m/s row
    [InlineData(12f, 0.8f)]  // the 10 m/s row
    [InlineData(3f, 1.2f)]   // the 2 m/s row
    public void AHitPlaysTheFirstRowItIsFasterThan(float speed, float pitch)
    {
        using var world = new SoundWorld(initialize: false);
        var sound = Crashable((10f, 0.9f, 0.8f), (5f, 0.7f, 1.0f), (2f, 0.5f, 1.2f));
        var wall = new GameObject("wall");
        world.Step();
        // Counted before the hit, so that the check below sees only the voice it adds.
        int voices = AudioEngine.Mixer.ActiveVoiceCount;
        // At 60 degrees to the impulse: d = 0.5.
        sound.OnCollisionEnter(Contact(wall, new Vector3(0f, -speed * 0.5f, speed * MathF.Sqrt(3f) / 2f), new Vector3(0f, 20f, 0f)));
        Assert.Equal(pitch, sound.ImpactSource.Pitch);
        // Each row has its own pitch, so the pitch tells which row played and what volume to
        // expect. At 12 m/s that is 0.5 × 0.9 = 0.45.
        float rowVolume = pitch switch { 0.8f => 0.9f, 1.0f => 0.7f, _ => 0.5f };
        Assert.Equal(0.5f * rowVolume, sound.ImpactSource.Volume, 3);
        Assert.Equal(voices + 1, AudioEngine.Mixer.ActiveVoiceCount);
        Assert.Empty(sound._scrapes);
    }

    [Fact]
    public void RowsFromSoftestUpAlwaysPlayTheSoftestAndSlowHitsPlayNothing()
    {
        using var world = new SoundWorld(initialize: false);
        var sound = Crashable((2f, 0.5f, 1.2f), (5f, 0.7f, 1.0f), (10f, 0.9f, 0.8f));
        var wall = new GameObject("wall");
        world.Step();
        // 12 m/s is above all three thresholds, and the search stops at the first match, the 2 m/s
        // row with pitch 1.2.
        sound.OnCollisionEnter(Contact(wall, new Vector3(0f, -12f, 0f), new Vector3(0f, 5f, 0f)));
        Assert.Equal(1.2f, sound.ImpactSource.Pitch);

        var quiet = Crashable((10f, 1f, 1f));
        quiet.OnCollisionEnter(Contact(wall, new Vector3(0f, -8f, 0f), new Vector3(0f, 5f, 0f)));
        var empty = Crashable();
        empty.OnCollisionEnter(Contact(wall, new Vector3(0f, -8f, 0f), new Vector3(0f, 5f, 0f)));
        // The backing field is checked to show that neither a hit below the only threshold nor an
        // empty table has created a source.
        Assert.Null(quiet._impactSource);
        Assert.Null(empty._impactSource);
    }

    [Fact]
    public void GlancingContactsScrapeAtTheirSummedSpeedAndTheLoopPausesOnceTheyLeave()
    {
        using var world = new SoundWorld(initialize: false);
        var sound = Crashable((2f, 1f, 1f));
        var a = new GameObject("a");
        var b = new GameObject("b");
        world.Step();
        // Both contacts count as scrapes: the first moves across its impulse and the second has no
        // impulse at all. The stay contact then replaces b's speed of 1 with 5, giving a sum of 3
        // + 5 = 8 m/s.
        sound.OnCollisionEnter(Contact(a, new Vector3(3f, 0f, 0f), new Vector3(0f, 10f, 0f)));
        sound.OnCollisionEnter(Contact(b, new Vector3(0f, 0f, 1f), Vector3.Zero));
        sound.OnCollisionStay(Contact(b, new Vector3(0f, 0f, 5f), new Vector3(0f, 10f, 0f)));
        Assert.Null(sound._impactSource);
        Assert.Equal(2, sound._scrapes.Count);

        world.Step();
        var source = sound.ScrapeSource;
        // The share of the remaining gap that the volume closes in one frame, for a smoothing time
        // of 0.2 s.
        float k = SoundWorld.Dt / 0.2f;
        // 8 m/s over the 10 m/s scale gives a target of 0.8, and the first frame covers the share
        // k of it from silence.
        Assert.Equal(0.8f * k, source.Volume, 4);
        Assert.True(source.IsPlaying);
        for (int i = 0; i < 40; i++) world.Step();
        Assert.True(source.Volume > 0.75f);

        sound.OnCollisionExit(Contact(a, Vector3.Zero, Vector3.Zero));
        sound.OnCollisionExit(Contact(b, Vector3.Zero, Vector3.Zero));
        float before = source.Volume;
        world.Step();
        // With no contacts left the target is zero, so the same smoothing leaves 1 - k of the
        // volume after one frame.
        Assert.Equal(before * (1f - k), source.Volume, 4);
        int frames = 0;
        // The fade only approaches zero, so the loop waits for the source to stop at a low volume;
        // the frame limit keeps a failure from hanging the test.
        while (source.IsPlaying && frames < 600) { world.Step(); frames++; }
        Assert.False(source.IsPlaying);
        Assert.True(source.Volume < 0.01f);

        // A new scrape brings the loop back.
        sound.OnCollisionEnter(Contact(a, new Vector3(6f, 0f, 0f), Vector3.Zero));
        world.Step(3);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// A wheel whose slip and ground contact the test sets directly, so the skid volume can be
    /// checked without any tyre physics.
    /// </summary>
    private sealed class TestWheel : Behaviour, IWheel
    {
        public bool Grounded = true;
        public float Forward, Sideways;
        public float Mass { get; set; }
        public float Radius { get; set; }
        public float Torque { get; set; }
        public float BrakeTorque { get; set; }
        public float Friction { get; set; }
        public float FowardSlip => Forward;
        public float SidewaysSlip => Sideways;
        public float Rpm => 0f;
        public Vector3 Velocity { get; set; }
        public float AngularVelocity { get; set; }
        public float Inertia { get; set; }
        public float SteerAngle { get; set; }
        public Vector3 GroundPoint => Vector3.Zero;
        public bool IsGrounded() => Grounded;
    }

    /// <summary>
    /// The rows fit (|forward| + |sideways| - 5) / 360 × 0.25, held at 0.25. For -90 and 95 the sum
    /// is 185, so 180 / 360 × 0.25 = 0.125. A sum of exactly 5 already starts the loop, but at zero
    /// volume.
    /// </summary>
    [Theory]
    [InlineData(2f, 3f, 0f)]
    [InlineData(-90f, 95f, 0.125f)]
    [InlineData(365f, 0f, 0.25f)]
    [InlineData(0f, -900f, 0.25f)]
    public void SkidVolumeGrowsWithSlipAboveTheThreshold(float forward, float sideways, float volume)
    {
        using var world = new SoundWorld(initialize: false);
        var go = new GameObject("wheel");
        var wheel = go.AddComponent<TestWheel>();
        var skid = go.AddComponent<SkidAudio>();
        skid._skidClip = Tone("skid");
        wheel.Forward = forward;
        wheel.Sideways = sideways;
        world.Step(2);
        Assert.True(skid._isPlaying);
        Assert.Equal(volume, skid.Source.Volume, 4);
        Assert.True(skid.Source.IsPlaying && skid.Source.Loop && skid.Source.SpatialBlend == 1f);
    }

    [Fact]
    public void ASkidLoopOnlyGoesSilentWhenTheWheelGripsOrLeavesTheGround()
    {
        using var world = new SoundWorld(initialize: false);
        var go = new GameObject("wheel");
        var wheel = go.AddComponent<TestWheel>();
        var skid = go.AddComponent<SkidAudio>();
        wheel.Sideways = 1f;
        world.Step(5);
        // A slip of 1 is below the threshold, so the loop has not started and no source exists
        // yet.
        Assert.False(skid._isPlaying);
        Assert.Null(skid._audioSource);

        wheel.Sideways = 185f;
        world.Step(2);
        Assert.Equal(0.125f, skid.Source.Volume, 4);
        wheel.Grounded = false;
        world.Step(2);
        // Leaving the ground mutes the loop but does not stop it; both playing checks below depend
        // on that difference.
        Assert.Equal(0f, skid.Source.Volume);
        Assert.True(skid._isPlaying);
        Assert.True(skid.Source.IsPlaying);
        wheel.Grounded = true;
        wheel.Sideways = 0f;
        world.Step(2);
        Assert.Equal(0f, skid.Source.Volume);
    }

    [Fact]
    public void AWheelColliderSlidingSidewaysSquealsAndFallsSilentAtRest()
    {
        using var world = new SoundWorld(initialize: false);
        new GameObject("ground").AddComponent<PlaneCollider>();
        var car = new GameObject("car");
        car.Transform.Position = new Vector3(0f, 0.45f, 0f);
        var body = car.AddComponent<Rigidbody>();
        body.Mass = 400f;
        // Frozen rotation keeps the body from tipping over its single wheel during the slide.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var wheelObject = new GameObject("wheel");
        wheelObject.Transform.SetParent(car.Transform, false);
        var collider = wheelObject.AddComponent<WheelCollider>();
        collider.Radius = 0.33f;
        var audio = wheelObject.AddComponent<WheelAudio>();
        audio._skidClip = Tone("squeal");

        // Settle on the suspension, then slide across the tyre's rolling direction.
        world.Loop.Run(1f, SoundWorld.Dt);
        // Settling on the suspension must not count as skidding.
        Assert.False(audio._isPlaying);
        body.Velocity = new Vector3(12f, 0f, 0f);
        world.Loop.Run(0.1f, SoundWorld.Dt);
        Assert.True(audio._isPlaying);
        Assert.True(audio.Source.Volume > 0.1f, $"volume {audio.Source.Volume}");
        // This component plays its squeal without 3D placement, unlike the skid loop above, whose
        // blend is 1.
        Assert.Equal(0f, audio.Source.SpatialBlend);

        world.Loop.Run(6f, SoundWorld.Dt);
        // Confirms that friction has really stopped the body, so the silence checked next is that
        // of a wheel at rest.
        Assert.True(body.Velocity.Length() < 0.5f, $"still moving at {body.Velocity}");
        Assert.Equal(0f, audio.Source.Volume);
        Assert.True(audio.Source.IsPlaying);
    }

    [Fact]
    public void ACarSlidingSidewaysMakesItsWheelsSkid()
    {
        using var world = new SoundWorld(initialize: false);
        DrivetrainRig rig;
        SkidAudio skid;
        // The clip and threshold are set inside the same wake batch that builds the rig, so they
        // are in place before the loop first runs.
        using (WakeBatch.Begin())
        {
            rig = DrivetrainRig.Build();
            skid = rig.Left.GameObject.AddComponent<SkidAudio>();
            skid._skidClip = Tone("skid");
            // This wheel reports slip as a ratio: the threshold is set to match, as a car's scene would.
            skid._slipThreshold = 0.4f;
        }
        world.Loop.Run(1f, SoundWorld.Dt);
        Assert.False(skid._isPlaying);
        rig.Body.Velocity = new Vector3(10f, 0f, 0f);
        world.Loop.Run(0.1f, SoundWorld.Dt);
        Assert.True(skid._isPlaying);
        Assert.True(skid.Source.Volume > 0f);
        Assert.True(skid.Source.IsPlaying);
        world.Loop.Run(5f, SoundWorld.Dt);
        Assert.Equal(0f, skid.Source.Volume);
    }

    /// <summary>
    /// The result is the offset in metres across the motion, positive to the right. An offset of 3
    /// m ahead adds nothing, reversing flips the sign, and zero velocity gives 0 instead of a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 30f, 2f, 0f, 0f, 2f)]     // passing a car 2 m to its right
    [InlineData(0f, 0f, 30f, -1f, 0f, 3f, -1f)]   // one to the left, ahead
    [InlineData(0f, 0f, -30f, 2f, 0f, 0f, -2f)]   // reversing past it: now on the left
    [InlineData(0f, 0f, 0f, 2f, 0f, 0f, 0f)]      // no relative motion: no side
    public void TheSideIsTakenAgainstTheDirectionOfRelativeMotion(float vx, float vy, float vz, float ox, float oy, float oz, float side)
        => Assert.Equal(side, WhooshAudio.Side(new Vector3(vx, vy, vz), new Vector3(ox, oy, oz)), 4);

    /// <summary>
    /// Full speed gives 30 / 30 = 1, and 2 m out of a 4 m radius leaves 1 - 2 / 4 = 0.5.
    /// </summary>
    [Fact]
    public void APassTwoMetresOffInAFourMetreSphereAtThirtyIsHalfLoud()
        => Assert.Equal(0.5f, WhooshAudio.VolumeScale(30f, 2f, 4f, 30f), 4);

    /// <summary>
    /// Shared by the whoosh's filter and the default traffic car, so the two match unless a test
    /// passes another layer.
    /// </summary>
    private const int TrafficLayer = 9;

    /// <summary>
    /// A car with a 4 m trigger sphere around it, coasting without gravity at the given velocity.
    /// Passes slower than 10 m/s should be silent, and 30 m/s is the reference for both volume and
    /// pitch.
    /// </summary>
    private static (WhooshAudio Whoosh, Rigidbody Body) PassingCar(Vector3 velocity)
    {
        var car = new GameObject("player");
        var body = car.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var sphere = car.AddComponent<SphereCollider>();
        sphere.Radius = 4f;
        sphere.IsTrigger = true;
        var whoosh = car.AddComponent<WhooshAudio>();
        whoosh._clips = [Tone("whoosh a"), Tone("whoosh b")];
        whoosh._layer = TrafficLayer;
        whoosh._velocityThreshold = 10f;
        whoosh._volumeVelocity = 30f;
        whoosh._pitchVelocity = 30f;
        body.Velocity = velocity;
        return (whoosh, body);
    }

    /// <summary>
    /// Kinematic, so it stays where it is put. It is 1.8 m wide, so at x = 2.5 its near side is 1.6
    /// m from the player's path, well inside the sphere.
    /// </summary>
    private static GameObject Traffic(Vector3 position, int layer = TrafficLayer)
    {
        var other = new GameObject("traffic") { Layer = layer };
        other.Transform.Position = position;
        var body = other.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        other.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4f);
        return other;
    }

    [Fact]
    public void DrivingPastATrafficCarWhooshesOnItsSide()
    {
        using var world = new SoundWorld(initialize: false);
        var (whoosh, _) = PassingCar(new Vector3(0f, 0f, 30f));
        // One second at 30 m/s carries the player past z = 20. The car on the left sits on another
        // layer, so it must leave the left source uncreated.
        Traffic(new Vector3(2.5f, 0f, 20f));
        Traffic(new Vector3(-2.5f, 0f, 20f), layer: 3);
        world.Loop.Run(1f, SoundWorld.Dt);
        Assert.NotNull(whoosh._rightSource);
        Assert.Null(whoosh._leftSource);
        Assert.Equal(1f, whoosh._rightSource!.PanStereo);
        Assert.Equal(1f, whoosh._rightSource.Pitch, 2);
    }

    [Fact]
    public void ASlowPassIsSilent()
    {
        using var world = new SoundWorld(initialize: false);
        var (whoosh, _) = PassingCar(new Vector3(0f, 0f, 8f));
        Traffic(new Vector3(-2f, 0f, 6f));
        // At 8 m/s the car covers 12 m, well past the traffic at z = 6, so the speed threshold and
        // not a missed pass explains the silence.
        world.Loop.Run(1.5f, SoundWorld.Dt);
        Assert.Null(whoosh._rightSource);
        Assert.Null(whoosh._leftSource);
    }
}
