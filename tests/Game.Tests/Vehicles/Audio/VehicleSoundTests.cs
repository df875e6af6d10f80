/*
 * Tests the sounds of a player car: engine, limiter, start-up, backfires, skids, horn, door and
 * turbo. Some tests drive a whole BugattiTrack through its cockpit and driver inputs; others build
 * a single sound with EngineRig or Build and set its properties directly. Both then read the
 * parameters that reached the sound events. StartSound brings up the middleware, and calling it
 * late or never shows how waiting sounds behave. Sounds need a world step after that before they
 * are initialized.
 */
using Platform.Audio.Middleware;
using Platform.Testing;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Audio;
using static Game.Tests.Vehicles.Audio.CarSoundRig;

namespace Game.Tests.Vehicles.Audio;

[Collection("Sound")]
public sealed class VehicleSoundTests
{
    /// <summary>The Bugatti with the middleware started once it has settled (its sounds wait for it meanwhile).</summary>
    private static BugattiTrack Car(bool masterBanks = false)
    {
        var track = new BugattiTrack();
        StartSound(track.World, masterBanks);
        track.World.Steps(2);
        return track;
    }

    /// <summary>
    /// Builds an engine sound without a car, so a test can set rpm, lambda and throttle itself. The
    /// intervals are the shortest time between two plays of each backfire, in seconds.
    /// </summary>
    private static SoundEngineAudio EngineRig(TestWorld world, float backfireInterval = 0f, float shiftInterval = 0f)
        => Build<SoundEngineAudio>(world, s =>
        {
            s._engineExt._eventRef = Reference("engine_ext");
            s._limiter._eventRef = Reference("limiter");
            s._startUp._eventRef = Reference("startup_ext");
            s._backfireExt._eventRef = Reference("backfire_ext");
            s._shiftBackfireExt._eventRef = Reference("shift_backfire_ext");
            s._backfireExt._interval = backfireInterval;
            s._shiftBackfireExt._interval = shiftInterval;
        });

    // Reads the engine where the sound reads it: before the engine's own step.
    [ExecutionOrder(-1000)]
    private sealed class EngineProbe : Behaviour
    {
        public Engine Engine = null!;
        public float Rpm;
        public float Throttle;

        protected internal override void FixedUpdate()
        {
            Rpm = Engine.Rpm;
            // Held to 0 to 1 because the sound event receives the throttle in that range, whatever
            // the engine reports.
            Throttle = Math.Clamp(Engine.RealThrottle, 0f, 1f);
        }
    }

    [Fact]
    public void TheEngineEventFollowsTheRevsAndThrottleOfTheStepBefore()
    {
        using var track = Car();
        var sound = track.Get<SoundEngine>();
        var probe = track.Car.AddComponent<EngineProbe>();
        probe.Engine = track.Engine;
        Assert.True(sound.IsInitialized);
        Assert.False(sound._engineExt.IsPlaying);

        track.Cockpit.StartUp();
        track.Step();
        // The start-up plays after the first step, while the engine loop had been silent until the
        // car was started.
        Assert.True(sound._startUp.IsPlaying);
        track.Driver.ThrottlePedal = 1f;
        float highest = 0f;
        for (int i = 0; i < 100; i++)
        {
            track.Step();
            float heard = Parameter(sound._engineExt, "rpms");
            // The bank's "rpms" runs from 0 to 10000; a crank turning back a little is heard as 0.
            Assert.Equal(Math.Clamp(probe.Rpm, 0f, 10000f), heard, 2);
            Assert.Equal(probe.Throttle, Parameter(sound._engineExt, "throttle"), 4);
            // Remembered so that the loop can't pass merely by comparing zeros with zeros.
            highest = Math.Max(highest, heard);
        }
        Assert.True(sound._engineExt.IsPlaying);
        Assert.True(sound._limiter.IsPlaying);
        Assert.True(highest > 3000f, $"the engine sound only reached {highest} rpm");

        // While the engine is still climbing, the sound is one step behind it.
        track.Driver.ThrottlePedal = 0f;
        // Lets the revs fall so the engine has room to climb again. At steady revs the one-step
        // delay would not show, as both values would be the same.
        track.Run(2f);
        track.Driver.ThrottlePedal = 1f;
        track.Step();
        track.Step();
        Assert.True(track.Engine.Rpm > Parameter(sound._engineExt, "rpms"));

        // Off the throttle the loops keep running for the car's life.
        track.Driver.ThrottlePedal = 0f;
        track.Run(1f);
        Assert.True(sound._engineExt.IsPlaying);
        Assert.Equal(0f, Parameter(sound._engineExt, "throttle"));
    }

    /// <summary>
    /// The value is the distance to the maximum divided by 200, held between 0 and 1. At 6900 of
    /// 7000 it is 100 / 200 = 0.5. It stays 1 up to 6800 and stays 0 above the maximum.
    /// </summary>
    [Theory]
    [InlineData(6000f, 1f)]
    [InlineData(6800f, 1f)]
    [InlineData(6900f, 0.5f)]
    [InlineData(7000f, 0f)]
    [InlineData(7600f, 0f)]
    public void TheLimiterFadesInOverTheLastTwoHundredRpm(float rpm, float decay)
        => Assert.Equal(decay, SoundEngineAudio.LimiterDecay(rpm, 7000f), 4);

    [Fact]
    public void HoldingTheEngineOnItsLimiterOpensTheLimiterSound()
    {
        using var track = Car();
        var sound = track.Get<SoundEngine>();
        track.Cockpit.StartUp();
        track.Step();
        // A decay of 1 means the limiter is not being heard; it falls towards 0 as the revs near
        // the maximum.
        Assert.Equal(1f, Parameter(sound._limiter, "decay"));
        track.Driver.ThrottlePedal = 1f;
        float lowest = 1f;
        for (int i = 0; i < 200; i++)
        {
            track.Step();
            lowest = Math.Min(lowest, Parameter(sound._limiter, "decay"));
        }
        // Below 0.5 the engine has come within 100 rpm of its maximum.
        Assert.True(lowest < 0.5f, $"the limiter's decay never fell below {lowest}");
    }

    /// <summary>
    /// A start-up needs a real jump from near standstill. Going from 450 to 540 is too small a
    /// rise, and at 520 the engine already counts as running, even with 380 rpm added.
    /// </summary>
    [Theory]
    [InlineData(0f, 800f, true)]
    [InlineData(450f, 540f, false)]
    [InlineData(520f, 900f, false)]
    public void AJumpFromStandstillPlaysTheStartUpOnce(float from, float to, bool plays)
    {
        using var world = new TestWorld();
        StartSound(world);
        var sound = EngineRig(world);
        world.Step();
        Assert.True(sound.IsInitialized);

        // Sets the previous value behind the property's back, because the setter compares it with
        // the new one to spot a jump.
        sound._rpm = from;
        sound.Rpm = to;
        Assert.Equal(plays, sound._startUp.IsPlaying);
        if (!plays) return;

        // A second jump while the start-up still sounds does not restart it.
        world.Steps(3);
        // The position must have moved past 0 first, or a restart could not be told from a sound
        // that kept playing.
        sound._startUp.Instance.GetTimelinePosition(out int before);
        Assert.True(before > 0);
        sound._rpm = 0f;
        sound.Rpm = 800f;
        sound._startUp.Instance.GetTimelinePosition(out int after);
        Assert.True(after >= before, $"restarted: {after} ms after {before} ms");
    }

    [Fact]
    public void ALeanOutBangsAtMostOncePerInterval()
    {
        using var world = new TestWorld();
        StartSound(world);
        var sound = EngineRig(world, backfireInterval: 0.3f);
        // Initializes the sound and carries the clock past the 0.3 s interval, so the silence in
        // the next half second is due to lambda and not to the interval.
        world.Run(0.5f);

        sound.Lambda = 0.1f;
        world.Run(0.5f);
        Assert.False(sound._backfireExt.IsPlaying);
        // 0.1 itself does not trigger a backfire; it takes more, such as the 0.11 below. A
        // _lastPlay of 0 means nothing has played yet.
        Assert.Equal(0f, sound._backfireExt._lastPlay);

        sound.Lambda = 0.11f;
        sound.Throttle = 0.6f;
        var plays = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            world.Step();
            // Each new value of _lastPlay is one play, so the list becomes the times of the
            // backfires. Watching IsPlaying would miss a sound retriggered before it ended.
            if (plays.Count == 0 || plays[^1] != sound._backfireExt._lastPlay) plays.Add(sound._backfireExt._lastPlay);
        }
        Assert.True(plays.Count >= 3, $"{plays.Count} backfires in 1.2 s");
        // The small allowance covers float rounding in the difference of two times.
        for (int i = 1; i < plays.Count; i++) Assert.True(plays[i] - plays[i - 1] >= 0.3f - 1e-4f, $"backfires {plays[i] - plays[i - 1]} s apart");
        Assert.Equal(0.6f, Parameter(sound._backfireExt, "throttle"), 4);
    }

    [Fact]
    public void LiftingOffAtHighRevsMakesTheCarBackfire()
    {
        using var track = Car();
        var sound = track.Get<SoundEngine>();
        track.Cockpit.StartUp();
        track.Driver.ThrottlePedal = 1f;
        Assert.True(track.RunUntil(() => track.Engine.Rpm > 4000f, 3f));
        // Hard acceleration alone must not set off a backfire, otherwise the check after lifting
        // off would prove nothing.
        Assert.False(sound._backfireExt.IsPlaying);

        track.Driver.ThrottlePedal = 0f;
        Assert.True(track.RunUntil(() => sound._backfireExt.IsPlaying, 0.5f), "no backfire after lifting off");
        // Ties the sound to its cause: the engine's own lambda has passed the 0.1 threshold.
        Assert.True(track.Engine.Lambda > 0.1f);
    }

    [Fact]
    public void AShiftUpCracklesOncePerItsOwnInterval()
    {
        using var world = new TestWorld();
        StartSound(world);
        // The two backfires keep separate timers. The 5 s given to the ordinary one must not hold
        // back the shift sound, which has its own 0.3 s.
        var sound = EngineRig(world, backfireInterval: 5f, shiftInterval: 0.3f);
        world.Run(0.5f);
        sound.Throttle = 1f;

        sound.ShiftUp();
        // ShiftUp plays within the call, so no step is needed before checking.
        Assert.True(sound._shiftBackfireExt.IsPlaying);
        Assert.False(sound._backfireExt.IsPlaying);
        Assert.Equal(1f, Parameter(sound._shiftBackfireExt, "throttle"));
        float first = sound._shiftBackfireExt._lastPlay;

        world.Run(0.1f);
        sound.ShiftUp();
        // Only 0.1 s has passed since the first, so this shift is ignored and the time of the last
        // play stays put. That keeps the interval counting from the sound that was really heard.
        Assert.Equal(first, sound._shiftBackfireExt._lastPlay);
        world.Run(0.3f);
        // Now 0.4 s after the first play, past the interval, so it sounds again.
        sound.ShiftUp();
        Assert.True(sound._shiftBackfireExt._lastPlay >= first + 0.3f);
    }

    [Fact]
    public void EachWheelSquealsByItsSlip()
    {
        using var track = Car();
        var skids = track.Car.GetComponentsInChildren<SoundSkidAudio>();
        Assert.Equal(4, skids.Length);
        Assert.All(skids, s => Assert.True(s._skidExt.IsPlaying));
        // The four loops share the same sound, so each starts at a different position. In step
        // they would merge into one louder loop instead of four wheels.
        var offsets = skids.Select(s => { s._skidExt.Instance.GetTimelinePosition(out int ms); return ms; }).ToArray();
        Assert.Equal(4, offsets.Distinct().Count());
        Assert.All(offsets, ms => Assert.InRange(ms, 0, 1100));

        track.Cockpit.StartUp();
        track.Driver.ThrottlePedal = 1f;
        // Full throttle gives slip along the wheel and steering gives slip across it, so both
        // parts of the sum below are exercised.
        track.Driver.Steer = 1f;
        float loudest = 0f;
        for (int i = 0; i < 150; i++)
        {
            track.Step();
            foreach (var skid in skids)
            {
                var wheel = skid._wheelController!;
                float heard = Parameter(skid._skidExt, "intensity");
                // The bank's "intensity" tops out at 3.
                Assert.Equal(MathF.Min(MathF.Abs(wheel.FowardSlip) + MathF.Abs(wheel.SidewaysSlip), 3f), heard, 4);
                loudest = Math.Max(loudest, heard);
            }
        }
        // A car that never slipped would also match at zero, so some squeal has to be heard.
        Assert.True(loudest > 0.05f, $"the skids never rose above {loudest}");
    }

    [Fact]
    public void TheHornSoundsWhilePressedOnceTheBanksAreReady()
    {
        using var track = new BugattiTrack();
        var horn = track.Get<SoundHornAudio>();
        // Pressed before the middleware is up, which must do nothing and leave no instance behind.
        track.Cockpit.Horn = true;
        track.Step();
        Assert.False(horn._hornInstance.IsValid());
        // Released before the sound starts, so the horn must come up ready but silent.
        track.Cockpit.Horn = false;

        StartSound(track.World, masterBanks: true);
        track.World.Steps(3);
        Assert.True(horn._hornInstance.IsValid());
        Assert.NotEqual(PlaybackState.Playing, horn._hornInstance.PlaybackState);
        // The second press shows that the instance survives a release and can be started again.
        for (int press = 0; press < 2; press++)
        {
            track.Cockpit.Horn = true;
            track.Step();
            Assert.Equal(PlaybackState.Playing, horn._hornInstance.PlaybackState);
            track.Cockpit.Horn = false;
            // Releasing stops the horn at once, without a step. It may still be fading, so the
            // fully stopped state is only expected 0.2 s later.
            Assert.NotEqual(PlaybackState.Playing, horn._hornInstance.PlaybackState);
            track.Run(0.2f);
            Assert.Equal(PlaybackState.Stopped, horn._hornInstance.PlaybackState);
        }
    }

    [Fact]
    public void TheDoorSoundTellsOpeningFromShutting()
    {
        using var world = new TestWorld();
        StartSound(world);
        var door = Build<SoundDoorAudio>(world, s => s._doorEvent._eventRef = Reference("door"));
        // Comes before the first step, when the sound isn't initialized yet; the call is dropped
        // without an error and no instance appears.
        door.Open();
        Assert.False(door._doorEvent.Instance.IsValid());
        world.Step();

        door.Open();
        Assert.True(door._doorEvent.IsPlaying);
        // One event serves both directions, and the "state" parameter picks between them: 0.75 for
        // opening and 0.25 for shutting.
        Assert.Equal(0.75f, Parameter(door._doorEvent, "state"));
        world.Run(0.5f);
        door.Close();
        Assert.True(door._doorEvent.IsPlaying);
        Assert.Equal(0.25f, Parameter(door._doorEvent, "state"));
    }

    [Fact]
    public void TheTurboLoopRunsAndTakesBoostAndBlowOff()
    {
        using var world = new TestWorld();
        StartSound(world);
        var turbo = Build<SoundTurboAudio>(world, s => s._turboExt._eventRef = Reference("turbo_ext"));
        // Set before the sound is initialized, which has to be harmless.
        turbo.Boost = 1f;
        world.Step();
        Assert.True(turbo._turboExt.IsPlaying);
        turbo.Boost = 1.5f;
        turbo.BlowOffValve = 0.8f;
        // Read without another step, so the setters must pass their values on to the event
        // immediately.
        Assert.Equal(1.5f, Parameter(turbo._turboExt, "boost"));
        Assert.Equal(0.8f, Parameter(turbo._turboExt, "bov"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyingTheCarReleasesItsSoundsAndItsBankLoads(bool sceneHoldsTheBank)
    {
        using var track = Car(masterBanks: true);
        // Plays the part of a scene that uses the same bank, so the car's unloading can be told
        // from a full unload.
        if (sceneHoldsTheBank) AudioMiddleware.LoadBank("Car");
        track.Cockpit.StartUp();
        track.Driver.ThrottlePedal = 1f;
        // A second at full throttle followed by one step off it gets the engine through start-up
        // and into a lean state, so that with the horn pressed every kind of sound has an
        // instance.
        track.Run(1f);
        track.Driver.ThrottlePedal = 0f;
        track.Cockpit.Horn = true;
        track.Step();
        // Engine, limiter, start-up, backfire, shift backfire, turbo, four skids, door and horn.
        Assert.Equal(12, AudioMiddleware.LiveInstanceCount);
        AudioMiddleware.GetBank("Car", out var bank);
        // One load each for the engine, the turbo, four skids and the door; the horn loads none.
        Assert.Equal(sceneHoldsTheBank ? 8 : 7, bank.LoadCount);

        Object.Destroy(track.Car);
        // Gives the destruction and the release of the instances time to finish before counting.
        track.Run(1f);
        Assert.Equal(0, AudioMiddleware.LiveInstanceCount);
        // The bank may only stay if the scene still holds it; the next check shows that just the
        // scene's one load is left.
        Assert.Equal(sceneHoldsTheBank, AudioMiddleware.HasBankLoaded("Car"));
        if (sceneHoldsTheBank)
        {
            AudioMiddleware.GetBank("Car", out bank);
            Assert.Equal(1, bank.LoadCount);
        }
        Assert.Empty(track.World.Errors);
    }

    [Fact]
    public void WithoutTheMiddlewareTheCarDrivesSilentlyWithAWarning()
    {
        using var track = new BugattiTrack();
        track.Cockpit.StartUp();
        track.Driver.ThrottlePedal = 1f;
        track.Cockpit.Horn = true;
        track.Run(1f);
        var sound = track.Get<SoundEngine>();
        Assert.False(sound.IsInitialized);
        Assert.True(track.Engine.Rpm > 2000f);
        // Missing middleware is reported as a warning, never as an error, and the engine still
        // revs normally.
        Assert.Empty(track.World.Errors);
        Assert.Contains(track.World.Warnings, w => w.Contains("waits for the sound middleware"));

        // It comes in late: the car is heard from then on.
        StartSound(track.World);
        track.Run(0.2f);
        Assert.True(sound.IsInitialized);
        Assert.True(sound._engineExt.IsPlaying);
    }

    [Fact]
    public void ACarStartedSilentRestsItsSoundsAndIsHeardExactlyWhenTheSoundComes()
    {
        using var track = new BugattiTrack();
        var engineSound = track.Get<SoundEngine>();
        var skids = track.Car.GetComponentsInChildren<SoundSkidAudio>();
        // The probe runs from the beginning, so it has the true engine values ready for the very
        // first step with sound.
        var probe = track.Car.AddComponent<EngineProbe>();
        probe.Engine = track.Engine;
        track.Cockpit.StartUp();
        track.Driver.ThrottlePedal = 0.6f;
        track.Driver.Steer = 1f;
        track.Run(1.5f);
        // Nothing to drive yet: out of the steps altogether.
        Assert.True(engineSound.Resting);
        Assert.All(skids, s => Assert.True(s.Resting));
        Assert.True(track.Engine.Rpm > 1000f);

        StartSound(track.World, masterBanks: true);
        // A single step has to be enough to wake the sounds, initialize them and feed them current
        // values.
        track.Step();
        Assert.True(engineSound.IsInitialized);
        Assert.False(engineSound.Resting);
        Assert.All(skids, s => Assert.False(s.Resting));
        for (int i = 0; i < 60; i++)
        {
            track.Step();
            // From the first step on, what the sounds hear is what they would have heard had they never rested.
            Assert.Equal(Math.Clamp(probe.Rpm, 0f, 10000f), Parameter(engineSound._engineExt, "rpms"), 2);
            Assert.Equal(probe.Throttle, Parameter(engineSound._engineExt, "throttle"), 4);
            // The expected decay is worked out from the probe's rpm, not the engine's present one,
            // because the limiter hears the same delayed revs as the engine loop.
            Assert.Equal(SoundEngineAudio.LimiterDecay(probe.Rpm, track.Engine.MaxRpm), Parameter(engineSound._limiter, "decay"), 4);
            // The engine was already running: no start-up is heard.
            Assert.False(engineSound._startUp.IsPlaying);
            foreach (var skid in skids)
            {
                var wheel = skid._wheelController!;
                Assert.Equal(MathF.Min(MathF.Abs(wheel.FowardSlip) + MathF.Abs(wheel.SidewaysSlip), 3f), Parameter(skid._skidExt, "intensity"), 4);
            }
        }
        Assert.True(engineSound._engineExt.IsPlaying);
        Assert.True(engineSound._limiter.IsPlaying);
        Assert.All(skids, s => Assert.True(s._skidExt.IsPlaying));
        Assert.Empty(track.World.Errors);
    }

    [Fact]
    public void ACarDestroyedWhileItsSoundsWaitLeavesNothingWhenTheSoundComes()
    {
        using var track = new BugattiTrack();
        track.Run(0.2f);
        var waiting = track.Car.GetComponentsInChildren<Behaviour>().Where(b => b is BankLoaderBase or SoundHornAudio).ToList();
        // Engine, turbo, door and four skids wait for a bank, and the horn makes eight.
        Assert.Equal(8, waiting.Count);
        // Waiting sounds are told when the middleware comes; none keeps a routine running every frame.
        Assert.All(waiting, b => Assert.Empty(b.Routines ?? []));

        Object.Destroy(track.Car);
        track.Step();
        // The middleware arrives after the car is gone. A wait that wasn't cancelled would now
        // load the bank or create an instance for a destroyed object.
        StartSound(track.World, masterBanks: true);
        track.Run(0.2f);
        Assert.False(AudioMiddleware.HasBankLoaded("Car"));
        Assert.Equal(0, AudioMiddleware.LiveInstanceCount);
        Assert.Empty(track.World.Errors);
    }

    [Fact]
    public void AMissingCarBankLeavesTheCarSilentWithAWarning()
    {
        using var world = new TestWorld();
        var root = new GameObject("car");
        VehicleSoundSetup.Attach(root, "NoSuchCar");
        // The setup gives up before adding anything, so no half-wired sounds are left on the car.
        Assert.Empty(root.GetComponentsInChildren<BankLoaderBase>());
        Assert.Contains(world.Warnings, w => w.Contains("NoSuchCar.json") && w.Contains("silent"));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void ABrokenBankOrNoBankGivesSilenceNotAnException()
    {
        using var world = new TestWorld();
        StartSound(world);
        // The bank has the expected name but unreadable content, so it fails on loading; the skid
        // sound next to it has no bank at all.
        var broken = Build<SoundEngineAudio>(world, s => s._engineExt._eventRef = Reference("engine_ext"), new TextAsset("Car", "{ not a bank"));
        var none = Build<SoundSkidAudio>(world, s => s._bank = null);
        world.Run(0.2f);
        // Each property and call below reaches a sound that never started, and none of them may
        // throw or create an instance.
        broken.Rpm = 3000f;
        broken.Lambda = 1f;
        broken.ShiftUp();
        none.Intensity = 1f;
        world.Run(0.2f);

        Assert.Equal(0, AudioMiddleware.LiveInstanceCount);
        Assert.False(broken._engineExt.Instance.IsValid());
        Assert.False(none.IsInitialized);
        Assert.Contains(world.Warnings, w => w.Contains("has no sound bank"));
        // The two cases are reported differently: no bank is a warning, a broken one is an error
        // that names it.
        Assert.Contains(world.Errors, e => e.Contains("Car"));
        Object.Destroy(broken.GameObject);
        Object.Destroy(none.GameObject);
        world.Step();
        // Destroying a component whose load failed must not leave the bank marked as loaded.
        Assert.False(AudioMiddleware.HasBankLoaded("Car"));
    }
}
