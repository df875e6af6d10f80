/*
 * Drives the event middleware from bank loading to the captured mix, with the shipped banks and a
 * small JSON bank whose tones have known level, pitch and length. ToneWorld and CarWorld open a
 * world with that bank, then a test starts an event and steps the loop, since voices, fades,
 * followed transforms and bank listeners move on with its frames. State is read through handles,
 * and sound through Record. The last tests run twelve engines twice with the same random seed and
 * compare their voices under a tight and a wide limit on audible voices.
 */
using Platform.Audio;
using Platform.Audio.Middleware;

namespace Platform.Tests.Audio;

[Collection("Audio")]
public sealed class MiddlewareTests
{
    /// <summary>
    /// A volume of -6 dB is an amplitude of about 0.5 and -12 dB about 0.25. The tone has a 0.5 s
    /// fade-out and its level parameter adds -80 to 0 dB; the blip is over after 0.2 s; the spot is
    /// the one 3D event, falling off from 1 m. The files that samples names are written by the test
    /// that plays them.
    /// </summary>
    private const string ToneBank = """
        {
          "master": false,
          "events": [
            { "path": "event:/Test/tone", "guid": "{11111111-0000-0000-0000-000000000001}", "fadeOut": 0.5,
              "parameters": [ { "name": "level", "min": 0.0, "max": 1.0, "default": 1.0 } ],
              "instruments": [ { "type": "oscillator", "waveform": "sine", "frequency": 1000.0, "volume": -6.0,
                                 "automation": [ { "target": "volume", "parameter": "level", "points": [[0.0, -80.0], [1.0, 0.0]] } ] } ] },
            { "path": "event:/Test/spot", "guid": "{11111111-0000-0000-0000-000000000002}", "3d": true, "minDistance": 1.0, "maxDistance": 1000.0,
              "instruments": [ { "type": "oscillator", "waveform": "sine", "frequency": 400.0, "volume": -6.0 } ] },
            { "path": "event:/Test/blip", "guid": "{11111111-0000-0000-0000-000000000003}",
              "instruments": [ { "type": "oscillator", "waveform": "sine", "frequency": 600.0, "volume": -12.0, "attack": 0.0, "hold": 0.2, "release": 0.0 } ] },
            { "path": "event:/Test/samples", "guid": "{11111111-0000-0000-0000-000000000004}",
              "instruments": [ { "type": "loop", "file": "loop.wav", "volume": -6.0 },
                               { "type": "playlist", "files": ["a.wav", "b.wav"], "mode": "sequential", "start": 0.1 } ] }
          ]
        }
        """;

    /// <summary>
    /// The caller owns the world and must dispose it. The tone has been started, but no frame has
    /// run yet, so nothing has sounded.
    /// </summary>
    private static AudioWorld ToneWorld(out EventInstance tone)
    {
        var world = new AudioWorld(true, "Master", "Master.strings");
        Assert.Equal(AudioResult.Ok, AudioMiddleware.LoadBank(new TextAsset("Test", ToneBank)));
        tone = AudioWorld.Start("event:/Test/tone");
        return world;
    }

    [Fact]
    public void OneShotsMixAndEnd()
    {
        using var world = new AudioWorld(true, "Master", "Master.strings");
        AudioMiddleware.LoadBank(new TextAsset("Test", ToneBank));
        AudioMiddleware.PlayOneShot("event:/Test/blip");
        var one = world.Record(0.1f);
        world.Run(0.3f);
        // 0.1 + 0.3 s outlast the 0.2 s blip. No handle was kept, so the instance has to go away
        // by itself.
        Assert.Equal(0, AudioMiddleware.LiveInstanceCount);

        AudioMiddleware.PlayOneShot("event:/Test/blip");
        AudioMiddleware.PlayOneShot("event:/Test/blip");
        Assert.Equal(2, AudioMiddleware.LiveInstanceCount);
        var two = world.Record(0.1f);
        world.Run(0.3f);
        var after = world.Record(0.1f);

        // Two equal sines started together add in phase, so the level doubles.
        Assert.InRange(Signal.Rms(two) / Signal.Rms(one), 1.8f, 2.2f);
        Assert.True(Signal.Peak(after) < 1e-6f);
        Assert.Equal(0, AudioMiddleware.LiveInstanceCount);
    }

    [Fact]
    public void StopWithFadeOutDecaysOverTheFadeTime()
    {
        using var world = ToneWorld(out var tone);
        world.Run(0.1f);
        tone.Stop(StopMode.AllowFadeOut);
        var mix = world.Record(0.7f);
        Assert.Equal(PlaybackState.Stopped, tone.PlaybackState);

        // Five windows of 100 ms split the fade; a linear gain averages about 0.9, 0.7, 0.5, 0.3
        // and 0.1 in them.
        float[] levels = [.. Enumerable.Range(0, 5).Select(i => Signal.Rms(Signal.Window(mix, i * 0.1f, i * 0.1f + 0.1f, AudioWorld.Rate)))];
        for (int i = 1; i < levels.Length; i++) Assert.True(levels[i] < levels[i - 1], $"level must fall through the fade ({string.Join(", ", levels)})");
        // Linear fade over 0.5 s: the second 100 ms sit at about 70 % of the first.
        Assert.InRange(levels[1] / levels[0], 0.6f, 0.8f);
        Assert.True(Signal.Peak(Signal.Window(mix, 0.52f, 0.7f, AudioWorld.Rate)) < 1e-4f, "silent once the fade time has passed");
    }

    [Fact]
    public void StopImmediatelyIsSilentWithinABlock()
    {
        using var world = ToneWorld(out var tone);
        world.Run(0.1f);
        tone.Stop(StopMode.Immediate);
        // Immediate changes the state during the call, without waiting for a frame; the mix gets
        // 15 ms to fall silent.
        Assert.Equal(PlaybackState.Stopped, tone.PlaybackState);
        var mix = world.Record(0.1f);
        Assert.True(Signal.Peak(Signal.Window(mix, 0.015f, 0.1f, AudioWorld.Rate)) < 1e-6f);
    }

    [Fact]
    public void ReleaseLetsAPlayingSoundFinish()
    {
        using var world = ToneWorld(out var tone);
        // Release gives up the instance while the tone plays. Without an end of its own the tone
        // goes on until Stop, and the instance is removed in the frames after.
        tone.Release();
        world.Run(0.2f);
        Assert.True(tone.IsValid(), "a released instance lives while it plays");
        Assert.True(Signal.Rms(world.Record(0.1f)) > 0.1f);
        tone.Stop(StopMode.Immediate);
        world.Run(0.05f);
        Assert.False(tone.IsValid());
        // Every call on a dead handle is a silent no-op.
        tone.Start();
        tone.SetPaused(true);
        Assert.Equal(AudioResult.InvalidHandle, tone.SetParameterByName("level", 1f));
        Assert.Equal(AudioResult.InvalidHandle, tone.GetChannelGroup(out _));
        Assert.Equal(PlaybackState.Stopped, tone.PlaybackState);
        Assert.Equal(0, AudioMiddleware.LiveInstanceCount);
    }

    [Fact]
    public void MasterBusPausesEverythingWhileTheTimeScaleIsZero()
    {
        using var world = ToneWorld(out var tone);
        var master = AudioMiddleware.GetBus(AudioMiddleware.MasterBusPath);
        Assert.True(master.IsValid());
        // What the scene's pause controller does each frame.
        world.Loop.AddHook(LoopPhase.AfterUpdate, _ => master.SetPaused(Time.TimeScale == 0f));
        world.Run(0.2f);
        tone.GetTimelinePosition(out int before);

        // The hook sees the new scale after the next update, so the timeline may still move by up
        // to a frame; hence the 20 ms of slack, just over one 16.7 ms frame, in the checks below.
        Time.TimeScale = 0f;
        var paused = world.Record(0.5f);
        tone.GetTimelinePosition(out int during);
        Time.TimeScale = 1f;
        var resumed = world.Record(0.2f);
        tone.GetTimelinePosition(out int after);

        Assert.True(Signal.Peak(Signal.Window(paused, 0.02f, 0.5f, AudioWorld.Rate)) < 1e-6f);
        Assert.InRange(during - before, 0, 20);
        Assert.True(Signal.Rms(Signal.Window(resumed, 0.02f, 0.2f, AudioWorld.Rate)) > 0.1f);
        Assert.InRange(after - during, 180, 220);
        Assert.Equal(PlaybackState.Playing, tone.PlaybackState);
    }

    [Fact]
    public void BankLoadsAreCounted()
    {
        using var world = new AudioWorld(true, "Master", "Master.strings");
        Assert.True(AudioMiddleware.HaveMasterBanksLoaded);
        Assert.Equal(AudioResult.Ok, AudioMiddleware.LoadBank("Car"));
        // The same bank name from a text asset adds to the count of the bank already loaded.
        Assert.Equal(AudioResult.Ok, AudioMiddleware.LoadBank(new TextAsset("Car", File.ReadAllBytes(Path.Combine(AudioWorld.ShippedBanks, "Car.json")))));
        AudioMiddleware.GetBank("Car", out var bank);
        Assert.Equal(2, bank.LoadCount);
        var engine = AudioWorld.Start("event:/Car/engine_ext");

        // Lowers the count from 2 to 1, so the bank, its events and the running engine stay.
        AudioMiddleware.UnloadBank("Car");
        Assert.True(AudioMiddleware.HasBankLoaded("Car"));
        Assert.True(engine.IsValid());
        bank.GetLoadingState(out var state);
        Assert.Equal(BankLoadingState.Loaded, state);

        // The count reaches 0: the bank goes, and its instance and that instance's voices go with
        // it.
        AudioMiddleware.UnloadBank("Car");
        Assert.False(AudioMiddleware.HasBankLoaded("Car"));
        Assert.False(engine.IsValid());
        Assert.False(AudioMiddleware.CreateInstance(AudioMiddleware.ReferenceFor("event:/Car/engine_ext")).IsValid());
        Assert.True(Signal.Peak(world.Record(0.1f)) < 1e-6f);
        Assert.Equal(0, Platform.Audio.AudioEngine.Mixer.ActiveVoiceCount);
        Assert.True(AudioMiddleware.HaveAllBanksLoaded);
    }

    [Fact]
    public void ABrokenBankIsOneErrorAndAnErrorState()
    {
        using var world = new AudioWorld(true, "Master", "Master.strings");
        var errors = new List<string>();
        Log.Received += m => { if (m.Type == LogType.Error) errors.Add(m.Text); };
        // The event has no guid, and the message must name both the bank and the missing field.
        Assert.Equal(AudioResult.BankInvalid, AudioMiddleware.LoadBank(new TextAsset("Broken", "{ \"events\": [ { \"path\": \"event:/x\" } ] }")));
        Assert.Equal(AudioResult.BankNotFound, AudioMiddleware.LoadBank("Missing"));
        // A name that leads out of the bank folder is an invalid parameter, not a missing bank.
        Assert.Equal(AudioResult.InvalidParameter, AudioMiddleware.LoadBank("../Car"));
        Assert.Equal(3, errors.Count);
        Assert.Contains("Broken", errors[0]);
        Assert.Contains("guid", errors[0]);
        // A bank that failed to parse is still found by name, so that its Error state can be read.
        AudioMiddleware.GetBank("Broken", out var broken);
        broken.GetLoadingState(out var state);
        Assert.Equal(BankLoadingState.Error, state);
        Assert.True(AudioMiddleware.HaveAllBanksLoaded, "a failed bank ends the wait like a loaded one");
    }

    [Fact]
    public void ParametersByNameAndByIdRejectNaNAndClamp()
    {
        using var world = ToneWorld(out var tone);
        tone.GetDescription(out var description);
        // Lookup by name ignores case: the bank spells it level.
        Assert.Equal(AudioResult.Ok, description.GetParameterDescriptionByName("LEVEL", out var level));
        Assert.False(level.Id.IsEmpty);

        // At level 0 the automation adds -80 dB to the -6 dB, leaving a peak of about 0.00005.
        Assert.Equal(AudioResult.Ok, tone.SetParameterByID(level.Id, 0f));
        world.Run(0.05f);
        Assert.True(Signal.Peak(world.Record(0.1f)) < 1e-3f);

        // NaN is refused, and so are the default id and an unknown name. The value read back is
        // still the 0 set before.
        Assert.Equal(AudioResult.InvalidParameter, tone.SetParameterByName("level", float.NaN));
        Assert.Equal(AudioResult.NotFound, tone.SetParameterByID(default, 1f));
        Assert.Equal(AudioResult.NotFound, tone.SetParameterByName("nope", 1f));
        tone.GetParameterByName("level", out float kept);
        Assert.Equal(0f, kept);

        // 7 lies above the maximum of 1 and is clamped rather than refused; at 1 the automation
        // adds 0 dB, so the peak returns to about 0.5.
        tone.SetParameterByName("level", 7f);
        tone.GetParameterByName("level", out float clamped);
        Assert.Equal(1f, clamped);
        world.Run(0.05f);
        Assert.InRange(Signal.Peak(world.Record(0.1f)), 0.45f, 0.55f);
    }

    [Theory]
    // Listener at the origin facing +Z. Inverse rolloff from 1 m: 4 m is a quarter.
    [InlineData(0f, 0f, 1f, 0.5f, 1f)]
    [InlineData(4f, 0f, 0f, 1f, 0.25f)]
    [InlineData(-4f, 0f, 0f, 0f, 0.25f)]
    [InlineData(0f, 0f, 8f, 0.5f, 0.125f)]
    public void EventsAttenuateAndPanByListener(float x, float y, float z, float rightShare, float gain)
    {
        using var world = new AudioWorld(true, "Master", "Master.strings");
        AudioMiddleware.LoadBank(new TextAsset("Test", ToneBank));
        new GameObject("ears").AddComponent<AudioListener>();
        var spot = AudioWorld.Start("event:/Test/spot");
        // Straight ahead at 1 m, the minimum distance, is where the event plays at full gain.
        spot.Set3DAttributes(Attributes3D.At(new Vector3(0f, 0f, 1f)));
        world.Run(0.05f);
        float reference = Signal.Rms(world.Record(0.2f));

        spot.Set3DAttributes(Attributes3D.At(new Vector3(x, y, z)));
        world.Run(0.05f);
        var mix = world.Record(0.2f);
        float l = Signal.Rms(mix, 0), r = Signal.Rms(mix, 1);
        Assert.Equal(rightShare, r / (l + r), 1);
        // Constant-power panning keeps the summed power; compare the channels' power to the reference's.
        float level = MathF.Sqrt((l * l + r * r) / 2f);
        // Full right gives one channel at 1 and the centre gives two at 0.707; by power both come
        // to the same level, so what remains is the loss over distance.
        Assert.Equal(gain, level / reference, 2);
    }

    // A listener at the origin and a car on its left, with the test bank.
    private static AudioWorld CarWorld(out GameObject car)
    {
        var world = new AudioWorld(true, "Master", "Master.strings");
        AudioMiddleware.LoadBank(new TextAsset("Test", ToneBank));
        new GameObject("ears").AddComponent<AudioListener>();
        car = new GameObject("car");
        car.Transform.Position = new Vector3(-5f, 0f, 0f);
        return world;
    }

    [Fact]
    public void AttachedInstancesFollowTheirTransform()
    {
        using var world = CarWorld(out var car);
        var spot = AudioWorld.Start("event:/Test/spot");
        AudioMiddleware.AttachInstanceToGameObject(spot, car.Transform);
        world.Run(0.1f);
        var left = world.Record(0.1f);
        car.Transform.Position = new Vector3(5f, 0f, 0f);
        // A quarter turn about Y takes forward from +Z to +X, which the Forward check below
        // expects.
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        world.Run(0.05f);
        var right = world.Record(0.1f);
        // Turned again after the frame's update: the attributes stay those the update followed.
        car.Transform.Rotation = Quaternion.Identity;
        spot.Get3DAttributes(out var attributes);

        Assert.True(Signal.Rms(left, 0) > 5f * Signal.Rms(left, 1));
        Assert.True(Signal.Rms(right, 1) > 5f * Signal.Rms(right, 0));
        Assert.Equal(5f, attributes.Position.X, 3);
        Assert.Equal(1f, attributes.Forward.X, 3);
        Assert.Equal(1f, attributes.Up.Y, 3);
    }

    [Fact]
    public void AFollowedTransformThatStopsMovesAgainOrIsOverriddenIsFollowedFrameForFrame()
    {
        using var world = CarWorld(out var car);
        var mount = new GameObject("mount").Transform;
        // A child of the car, so its place changes with the parent's moves and its facing with its
        // own rotation as well.
        mount.Parent = car.Transform;
        mount.LocalPosition = new Vector3(0f, 1f, 2f);
        var spot = AudioWorld.Start("event:/Test/spot");
        AudioMiddleware.AttachInstanceToGameObject(spot, mount);
        // One step fixes the first followed position, so that the velocity in frame 0 has a place
        // to start from.
        world.Loop.Step(AudioWorld.Dt);
        var last = mount.Position;
        for (int frame = 0; frame < 40; frame++)
        {
            // Driving, parked, the mount turning on its own, moved by hand while parked, driving again.
            if (frame < 10 || frame >= 30) car.Transform.Position += new Vector3(0.1f, 0f, 0.05f);
            if (frame >= 20 && frame < 25) mount.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame * 0.1f);
            // The step that follows overwrites this with the transform's place, since the instance
            // is still attached.
            if (frame >= 25 && frame < 30) spot.Set3DAttributes(Attributes3D.At(new Vector3(50f, 0f, 0f)));
            world.Loop.Step(AudioWorld.Dt);

            spot.Get3DAttributes(out var heard);
            var now = mount.Position;
            Assert.Equal(now, heard.Position);
            // Velocity is the change of place per frame over the frame time: 0.1 m in 1/60 s is 6
            // m/s along X, and zero while parked, even when the attributes were just set to a
            // point 50 m away.
            Assert.Equal((now - last) / AudioWorld.Dt, heard.Velocity);
            Assert.Equal(Vector3.Transform(Vector3.UnitZ, mount.Rotation), heard.Forward);
            Assert.Equal(Vector3.Transform(Vector3.UnitY, mount.Rotation), heard.Up);
            last = now;
        }
    }

    [Fact]
    public void AnAttachedInstanceStartedLaterSoundsWhereItsTransformIsNow()
    {
        using var world = CarWorld(out var car);
        var spot = AudioMiddleware.CreateInstance(AudioMiddleware.ReferenceFor("event:/Test/spot"));
        // Attached but never started, so nothing plays in the frames before Start.
        AudioMiddleware.AttachInstanceToGameObject(spot, car.Transform);
        world.Run(0.1f);
        // Stopped all the while the car drives to the other side.
        car.Transform.Position = new Vector3(5f, 0f, 0f);
        world.Run(0.1f);
        spot.Get3DAttributes(out var waiting);
        spot.Start();
        // 0.02 s is 1.2 steps, rounded to one frame: the very first sound must already come from
        // the right.
        var first = world.Record(0.02f);

        Assert.Equal(5f, waiting.Position.X, 3);
        Assert.True(Signal.Rms(first, 1) > 5f * Signal.Rms(first, 0));
    }

    [Fact]
    public void StoppedInstancesGoWhenReleasedAndFollowAgainWhenRestarted()
    {
        using var world = CarWorld(out var car);
        // Never started and soon released, so it has no sound whose end could remove it; stepping
        // the loop has to.
        var unplayed = AudioMiddleware.CreateInstance(AudioMiddleware.ReferenceFor("event:/Test/spot"));
        var spot = AudioWorld.Start("event:/Test/spot");
        AudioMiddleware.AttachInstanceToGameObject(spot, car.Transform);
        world.Run(0.1f);
        // Not released, so it stays valid while stopped and can be started again with its
        // attachment.
        spot.Stop(StopMode.Immediate);
        unplayed.Release();
        world.Run(0.1f);
        spot.Start();
        world.Run(0.05f);
        car.Transform.Position = new Vector3(5f, 0f, 0f);
        world.Run(0.05f);
        var right = world.Record(0.1f);

        Assert.False(unplayed.IsValid());
        Assert.True(Signal.Rms(right, 1) > 5f * Signal.Rms(right, 0));
    }

    [Fact]
    public void AShortSoundUnheardBehindLouderOnesEndsOnTimeAndNeverSoundsLate()
    {
        using var world = ToneWorld(out var tone);
        // One audible voice: the tone at -6 dB outranks the blip at -12 dB, which then runs
        // unheard.
        AudioEngine.Mixer.MaxAudibleVoices = 1;
        var blip = AudioWorld.Start("event:/Test/blip");
        // Twice the blip's 0.2 s, so it must have ended even though it was unheard.
        world.Run(0.4f);
        var blipState = blip.PlaybackState;
        // This frees the audible place. A blip still waiting would be heard in the record that
        // follows.
        tone.Stop(StopMode.Immediate);
        world.Run(0.05f);
        var after = world.Record(0.2f);

        Assert.Equal(PlaybackState.Stopped, blipState);
        Assert.True(Signal.Peak(after) < 1e-6f);
    }

    [Fact]
    public void TimelineAdvancesHoldsWhenPausedAndSeeks()
    {
        using var world = ToneWorld(out var tone);
        world.Run(0.5f);
        tone.GetTimelinePosition(out int at);
        Assert.InRange(at, 480, 520);
        tone.SetPaused(true);
        world.Run(0.3f);
        tone.GetTimelinePosition(out int held);
        Assert.InRange(held - at, 0, 20);
        tone.SetPaused(false);
        // Seeks to 2000 ms; 0.1 s of play later about 2100 is due.
        tone.SetTimelinePosition(2000);
        world.Run(0.1f);
        tone.GetTimelinePosition(out int moved);
        Assert.InRange(moved, 2080, 2120);
    }

    [Fact]
    public void VcaAndBusVolumesScaleTheirEvents()
    {
        using var world = new AudioWorld(true, "Master", "Master.strings", "Car");
        var horn = AudioWorld.Start("event:/Car/horn");
        world.Run(0.1f);
        float full = Signal.Rms(world.Record(0.2f));

        Assert.Equal(AudioResult.Ok, AudioMiddleware.GetVca("vca:/SFX", out var sfx));
        sfx.SetVolume(0.5f);
        world.Run(0.05f);
        // Two horns beat against each other, so windows at different times differ by a percent or so.
        Assert.InRange(Signal.Rms(world.Record(0.2f)) / full, 0.48f, 0.52f);

        Assert.Equal(AudioResult.InvalidParameter, sfx.SetVolume(float.NaN));
        Assert.Equal(AudioResult.NotFound, AudioMiddleware.GetVca("vca:/YourVCA", out _));
        // Muting the bus silences the horn but does not end its instance.
        AudioMiddleware.GetBus("bus:/SFX/Vehicles").SetMute(true);
        world.Run(0.05f);
        Assert.True(Signal.Peak(world.Record(0.1f)) < 1e-6f);
        Assert.True(horn.IsValid());
    }

    [Fact]
    public void ChannelGroupMetersAndAnalysesTheInstance()
    {
        using var world = ToneWorld(out var tone);
        world.Run(0.05f);
        Assert.Equal(AudioResult.Ok, tone.GetChannelGroup(out var group));
        Assert.Equal(AudioResult.Ok, group.GetDsp(0, out var fader));
        // Metering has to be switched on before the frames it is to measure are run.
        Assert.Equal(AudioResult.Ok, fader.SetMeteringEnabled(true, true));
        Assert.Equal(AudioResult.Ok, AudioMiddleware.CreateFftUnit(out var fft));
        fft.SetFftWindowType(FftWindowType.Hanning);
        // A window of 1024 samples gives 512 bins of 46.875 Hz each. The 0.1 s run below brings
        // 4800 frames, more than enough to fill it.
        fft.SetFftWindowSize(1024);
        Assert.Equal(AudioResult.Ok, group.AddDsp(ChannelGroup.Tail, fft));
        fft.SetActive(true);
        world.Run(0.1f);

        Assert.Equal(AudioResult.Ok, fader.GetMeteringInfo(out var meter));
        Assert.Equal(2, meter.ChannelCount);
        // The two peaks add up to about 1, 0.5 for each channel.
        Assert.InRange(meter.PeakLevel(0) + meter.PeakLevel(1), 0.95f, 1.05f);

        Assert.Equal(AudioResult.Ok, fft.GetSpectrum(out var spectrum));
        Assert.Equal(2, spectrum.ChannelCount);
        Assert.Equal(512, spectrum.Length);
        var bins = spectrum.GetChannel(0);
        int peak = 0;
        // 1000 Hz falls between bins 21 and 22, at 21.33, so the peak may be up to one bin width
        // off and a little below the tone's 0.5.
        for (int i = 1; i < bins.Length; i++) if (bins[i] > bins[peak]) peak = i;
        float binHz = AudioWorld.Rate / 1024f;
        Assert.InRange(peak * binHz, 1000f - binHz, 1000f + binHz);
        Assert.InRange(bins[peak], 0.3f, 0.55f);
    }

    [Fact]
    public void SampleLoopAndPlaylistInstrumentsPlayFiles()
    {
        string folder = Directory.CreateTempSubdirectory("banks").FullName;
        try
        {
            // Made at 24000 Hz, half the mixer's rate. The 200 Hz loop is 0.05 s or 10 whole
            // cycles long, so it repeats without a break in the wave.
            static float[] Sine(float hz, float seconds) => [.. Enumerable.Range(0, (int)(seconds * 24000)).Select(i => 0.5f * MathF.Sin(2f * MathF.PI * hz * i / 24000f))];
            File.WriteAllBytes(Path.Combine(folder, "loop.wav"), Signal.Wav16(Sine(200f, 0.05f), 24000));
            File.WriteAllBytes(Path.Combine(folder, "a.wav"), Signal.Wav16(Sine(800f, 0.1f), 24000));
            File.WriteAllBytes(Path.Combine(folder, "b.wav"), Signal.Wav16(Sine(800f, 0.1f), 24000));
            File.WriteAllText(Path.Combine(folder, "Test.json"), ToneBank);

            // The constructor sets the bank folder and loads the master banks from it, so the
            // temporary folder can be set only afterwards.
            using var world = new AudioWorld(true, "Master", "Master.strings");
            AudioMiddleware.BankFolder = folder;
            Assert.Equal(AudioResult.Ok, AudioMiddleware.LoadBank("Test", loadSamples: true));
            var samples = AudioWorld.Start("event:/Test/samples");
            var mix = world.Record(0.5f);
            Assert.True(Signal.Rms(Signal.Window(mix, 0.0f, 0.1f, AudioWorld.Rate)) > 0.1f, "the loop starts at once");
            // The playlist starts at 0.1 s and its file lasts 0.1 s, so from 0.25 s on the loop is
            // heard alone.
            Assert.InRange(Signal.Fundamental(Signal.Window(mix, 0.25f, 0.5f, AudioWorld.Rate), AudioWorld.Rate, 50f, 400f), 190f, 210f);
            Assert.True(Signal.Rms(Signal.Window(mix, 0.1f, 0.2f, AudioWorld.Rate)) > Signal.Rms(Signal.Window(mix, 0.25f, 0.5f, AudioWorld.Rate)) * 1.2f,
                "the playlist entry adds to the loop from 0.1 s to 0.2 s");
            Assert.Equal(PlaybackState.Playing, samples.PlaybackState);
        }
        finally
        {
            // Runs after the world, declared inside the try, has been disposed.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void BankListenersHearTheStartAndEachNewBankAtTheEndOfTheFrameUntilRemoved()
    {
        // Listeners are added before the middleware starts and must be kept until then.
        using var world = new AudioWorld(middleware: false);
        var heard = new List<string>();
        Action second = () => heard.Add("second");
        Action first = () =>
        {
            heard.Add("first");
            // Removed by an earlier listener in the same round: not called any more.
            AudioMiddleware.RemoveBankListener(second);
        };
        // Comes first in the list: its exception must not keep the others from being called.
        Action thrower = () => throw new InvalidOperationException("boom");
        AudioMiddleware.AddBankListener(thrower);
        AudioMiddleware.AddBankListener(first);
        AudioMiddleware.AddBankListener(second);
        world.Run(0.1f);
        Assert.Empty(heard);

        // Nothing is told while the middleware starts, only at the end of the frame, once for all that came.
        AudioMiddleware.Initialize(world.Loop);
        AudioMiddleware.BankFolder = AudioWorld.ShippedBanks;
        // The start and this load fall in one frame, so they make one round of calls.
        AudioMiddleware.LoadBank("Master");
        Assert.Empty(heard);
        world.Loop.Step(AudioWorld.Dt);
        // The entry of second is missing because first removed it during the round.
        Assert.Equal(["first"], heard);
        world.Run(0.1f);
        Assert.Equal(["first"], heard);

        // One more load of a bank already in is no news; a new bank and a failed one are.
        AudioMiddleware.LoadBank("Master");
        world.Loop.Step(AudioWorld.Dt);
        Assert.Single(heard);
        AudioMiddleware.LoadBank("Missing");
        world.Loop.Step(AudioWorld.Dt);
        AudioMiddleware.LoadBank("Master.strings");
        world.Loop.Step(AudioWorld.Dt);
        // The start, the failed bank and Master.strings make three; the repeated Master load adds
        // none.
        Assert.Equal(3, heard.Count);

        AudioMiddleware.RemoveBankListener(first);
        AudioMiddleware.RemoveBankListener(thrower);
        AudioMiddleware.LoadBank("Car");
        world.Loop.Step(AudioWorld.Dt);
        Assert.Equal(3, heard.Count);
    }

    // Per frame and voice: whether it was synthesised, and the pitch, cutoff and frequency it held.
    private static List<(bool Heard, float Pitch, float Cutoff, float Frequency)> EngineVoicesOverTime(int audible, int seed)
        => EngineVoicesOverTime(audible, seed, (record, i) =>
        {
            // Voices and Generators share an index, so i gives a voice and the generator that
            // feeds it.
            var v = record.Voices[i]!;
            return (!v.Virtual, v.Pitch, v.Cutoff, ((SynthGenerator)record.Generators[i]!).Frequency);
        });

    // Twelve engines whose throttle and rpm jump at random, read per frame and voice after each frame's update.
    private static List<T> EngineVoicesOverTime<T>(int audible, int seed, Func<InstanceRecord, int, T> read)
    {
        using var world = new AudioWorld(true, "Master", "Master.strings", "Car");
        AudioEngine.Mixer.MaxAudibleVoices = audible;
        var engines = Enumerable.Range(0, 12).Select(_ => AudioWorld.Start("event:/Car/engine_ext")).ToArray();
        // The draws do not depend on what is heard, so runs with the same seed get the same
        // changes in the same frames and can be compared entry by entry.
        var random = new System.Random(seed);
        var seen = new List<T>();
        for (int frame = 0; frame < 120; frame++)
        {
            foreach (var engine in engines)
            {
                // Throttle changes in about one frame in four and rpm in one in three, the latter
                // to a value from 600 up to 7600.
                if (random.Next(4) == 0) engine.SetParameterByName("throttle", random.NextSingle());
                if (random.Next(3) == 0) engine.SetParameterByName("rpms", 600f + 7000f * random.NextSingle());
            }
            world.Loop.Step(AudioWorld.Dt);
            foreach (var engine in engines)
            {
                var record = AudioMiddleware.Resolve(engine)!;
                // Entries go by frame, then engine, then voice. Twelve engines with four voices
                // each make 48 entries a frame.
                for (int i = 0; i < record.Voices.Length; i++) seen.Add(read(record, i));
            }
        }
        return seen;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AVoiceHeardAgainHoldsTheSettingsItWouldHaveHadHadItNeverBeenVirtual(int seed)
    {
        // Four audible out of 48: voices come and go every few frames. With room for all, every setting is worked out every time.
        var capped = EngineVoicesOverTime(4, seed);
        var all = EngineVoicesOverTime(4096, seed);
        Assert.Equal(all.Count, capped.Count);
        int heard = 0, changes = 0;
        for (int k = 0; k < capped.Count; k++)
        {
            // A virtual voice may hold older settings; they count once it is heard.
            if (!capped[k].Heard) continue;
            heard++;
            Assert.True(all[k].Heard);
            Assert.Equal((all[k].Pitch, all[k].Cutoff, all[k].Frequency), (capped[k].Pitch, capped[k].Cutoff, capped[k].Frequency));
            // 48 entries back is the same voice one frame earlier, so this counts returns from
            // virtual to heard.
            if (k >= 48 && !capped[k - 48].Heard) changes++;
        }
        // Four voices in 120 frames are 480 at most; the lower bound lets 20 frames' worth be
        // missing.
        Assert.InRange(heard, 100 * 4, 120 * 4);
        Assert.True(changes > 20, $"only {changes} voices came back into the audible set");
    }

    [Fact]
    public void AVirtualVoiceFollowsItsVolumeEveryFrameAsAHeardOneDoes()
    {
        // The audible choice ranks by these gains: an unheard voice must hold the very gain it would hold heard.
        static (bool, float, float) Gains(InstanceRecord record, int i)
        {
            var v = record.Voices[i]!;
            return (!v.Virtual, v.TargetGainL, v.TargetGainR);
        }
        var capped = EngineVoicesOverTime(4, 3, Gains);
        var all = EngineVoicesOverTime(4096, 3, Gains);
        Assert.Equal(all.Count, capped.Count);
        // Without a virtual voice in the capped run, the comparison would prove nothing.
        Assert.Contains(capped, g => !g.Item1);
        for (int k = 0; k < capped.Count; k++) Assert.Equal((all[k].Item2, all[k].Item3), (capped[k].Item2, capped[k].Item3));
    }
}
