/*
 * Checks which voices the mixer synthesises when more are playing than MaxAudibleVoices allows,
 * and that the others, the virtual ones, still keep time. Tests either claim voices from the mixer
 * with small generators or play AudioSource components, then run the audio world and read frame
 * counts, callback counts or recorded samples. The mono test leaves the cap alone and checks the
 * gain of each side.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

[Collection("Audio")]
public sealed class AudibleSetTests : IDisposable
{
    private readonly AudioWorld _world = new(middleware: false);

    public void Dispose() => EngineLoop.Reset();

    /// <summary>Counts the frames it was asked to synthesise.</summary>
    private sealed class CountingGenerator(float level) : VoiceGenerator
    {
        public long Rendered;

        public override int Render(Span<float> stereo, int frames, float pitch, int sampleRate)
        {
            // Samples are interleaved left and right, so a block of frames takes twice as many
            // floats. Returning the full count means the voice never runs out by itself.
            stereo[..(frames * 2)].Fill(level);
            Rendered += frames;
            return frames;
        }
    }

    /// <summary>A constant level in one channel, by the mono path or (without it) as stereo.</summary>
    private sealed class MonoGenerator(float level, bool monoPath) : VoiceGenerator
    {
        public override bool IsMono => true;

        public override int Render(Span<float> stereo, int frames, float pitch, int sampleRate)
        {
            stereo[..(frames * 2)].Fill(level);
            return frames;
        }

        public override int RenderMono(Span<float> mono, int frames, float pitch, int sampleRate)
        {
            // A result of -1 declines the mono path. The test expects the same levels either way,
            // so the mixer has to turn to Render instead.
            if (!monoPath) return -1;
            mono[..frames].Fill(level);
            return frames;
        }
    }

    /// <summary>Synthesises a steady level in its filter callback and counts the blocks it was asked for.</summary>
    private sealed class SynthFilter : Behaviour, IAudioFilter
    {
        /// <summary>
        /// Volatile, so that the test reads the current count even if the callback runs on another
        /// thread.
        /// </summary>
        public volatile int Calls;

        public void OnAudioFilterRead(Span<float> data, int channels)
        {
            Calls++;
            data.Fill(0.01f);
        }
    }

    /// <summary>
    /// Gain and priority are set before Activate, so the mixer starts the voice with its final
    /// rank. A lower priority number ranks higher: 0 beats a louder voice at the default 128.
    /// </summary>
    private static CountingGenerator Play(float gain, int priority = 128)
    {
        var mixer = AudioEngine.Mixer;
        var generator = new CountingGenerator(0.001f);
        var voice = mixer.ClaimVoice(generator, null)!;
        voice.TargetGainL = voice.TargetGainR = gain;
        voice.Priority = priority;
        Mixer.Activate(voice);
        return generator;
    }

    /// <summary>
    /// The kept items are indices, ordered by rising key: 0.5, 1 and 2 stand at 5, 1 and 3. A cap
    /// above the length keeps everything, and equal keys go to the lower index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5f, 1f, 4f, 2f, 3f, 0.5f }, 3, new[] { 5, 1, 3 })]
    [InlineData(new[] { 2f, 1f }, 4, new[] { 1, 0 })]
    [InlineData(new[] { 1f, 1f, 0f, 1f }, 2, new[] { 2, 0 })]
    public void TheAudibleSetKeepsTheLowestKeysInOrder(float[] keys, int max, int[] expectedFront)
    {
        var items = Enumerable.Range(0, keys.Length).ToArray();
        int kept = Mixer.KeepLowest(keys, items, keys.Length, max);
        Assert.Equal(expectedFront, items[..kept]);
        // Indices past the kept part must survive as well, since the array is reordered and
        // nothing may be lost or doubled.
        Assert.Equal(keys.Length, items.Distinct().Count());
    }

    [Fact]
    public void PastTheCapTheQuietestVoicesSynthesiseNothingUntilTheyAreLoudAgain()
    {
        var mixer = AudioEngine.Mixer;
        mixer.MaxAudibleVoices = 4;
        var loud = Enumerable.Range(0, 4).Select(i => Play(0.5f + i * 0.1f)).ToArray();
        var quiet = Play(0.1f);
        var important = Play(0.05f, priority: 0);
        var unheard = Play(0f);
        _world.Run(0.2f);
        // The four places go to the important voice and to gains 0.8, 0.7 and 0.6. That leaves
        // 0.5, 0.1 and 0 virtual.
        Assert.Equal(3, mixer.VirtualVoiceCount);
        // The quiet one lost out to louder ones; the important one displaced the quietest loud one.
        Assert.Equal(0, quiet.Rendered);
        Assert.Equal(0, loud[0].Rendered);
        Assert.Equal(0, unheard.Rendered);
        // 0.2 s at 48 kHz is 9,600 frames; the lower bound leaves room for blocks not yet
        // rendered.
        Assert.True(important.Rendered > 9000, $"{important.Rendered} frames");
        Assert.All(loud[1..], g => Assert.True(g.Rendered > 9000));

        mixer.MaxAudibleVoices = 32;
        _world.Run(0.1f);
        Assert.True(quiet.Rendered > 0);
        // There is room for all the voices now, but one with zero gain stays virtual whatever the
        // cap.
        Assert.Equal(0, unheard.Rendered);
        Assert.Equal(1, mixer.VirtualVoiceCount);
    }

    [Theory]
    [InlineData(true, FilterKind.None)]
    [InlineData(false, FilterKind.None)]
    [InlineData(true, FilterKind.LowPass)]
    [InlineData(false, FilterKind.LowPass)]
    public void AMonoVoiceReachesEachSideWithItsOwnGain(bool monoPath, FilterKind filter)
    {
        var voice = AudioEngine.Mixer.ClaimVoice(new MonoGenerator(0.5f, monoPath), null)!;
        voice.TargetGainL = 0.25f;
        voice.TargetGainR = 0.75f;
        voice.FilterKind = filter;
        voice.Cutoff = 2000f;
        Mixer.Activate(voice);
        var mix = _world.Record(0.1f);
        // A steady level passes a low-pass unchanged: 0.5 x 0.25 on the left, 0.5 x 0.75 on the right.
        Assert.Equal(0.125f, mix[^2], 4);
        Assert.Equal(0.375f, mix[^1], 4);
    }

    [Fact]
    public void AFilterCallbackSourcePastTheCapSynthesisesNothingUntilItIsHeardAgain()
    {
        var mixer = AudioEngine.Mixer;
        mixer.MaxAudibleVoices = 1;
        var near = new GameObject("near").AddComponent<AudioSource>();
        near.GameObject.AddComponent<SynthFilter>();
        near.Play();
        var far = new GameObject("far").AddComponent<AudioSource>();
        var farSynth = far.GameObject.AddComponent<SynthFilter>();
        far.Volume = 0.1f;
        far.Play();
        _world.Run(0.1f);
        // Counted only after a first run, so any callbacks made before the source turned virtual
        // do not matter.
        int before = farSynth.Calls;
        _world.Run(0.2f);
        Assert.Equal(before, farSynth.Calls);
        Assert.Equal(1, mixer.VirtualVoiceCount);

        mixer.MaxAudibleVoices = 2;
        _world.Run(0.1f);
        Assert.True(farSynth.Calls > before, "heard again, its callback runs again");
        Assert.True(far.IsPlaying);
    }

    [Fact]
    public void ASilentBusStillKeepsTimeAndALoudOneStillSounds()
    {
        var mixer = AudioEngine.Mixer;
        mixer.MaxAudibleVoices = 1;
        var quietBus = mixer.CreateBus(null, "quiet")!;
        var loudBus = mixer.CreateBus(null, "loud")!;
        var quiet = mixer.ClaimVoice(new CountingGenerator(0.5f), quietBus)!;
        quiet.TargetGainL = quiet.TargetGainR = 0.1f;
        Mixer.Activate(quiet);
        var loud = mixer.ClaimVoice(new CountingGenerator(0.5f), loudBus)!;
        Mixer.Activate(loud);
        var mix = _world.Record(0.1f);
        // 0.1 s at 48 kHz, for the bus whose only voice is virtual as for the heard one.
        Assert.InRange(quietBus.FramesPlayed, 4800 - 1024, 4800);
        Assert.Equal(loudBus.FramesPlayed, quietBus.FramesPlayed);
        // Only the loud voice is in the mix. The quiet one would add 0.5 x 0.1 and bring it to
        // 0.55.
        Assert.Equal(0.5f, mix[^1], 3);
    }

    [Fact]
    public void AOneShotThatIsNeverHeardStillEndsOnTime()
    {
        AudioEngine.Mixer.MaxAudibleVoices = 1;
        var clip = AudioClip.FromSamples("blip", new float[4800], 1, AudioWorld.Rate);
        var near = new GameObject("near").AddComponent<AudioSource>();
        near.Clip = AudioClip.FromSamples("hum", new float[48000], 1, AudioWorld.Rate);
        // The loop keeps the louder source playing throughout, so the one place is never free for
        // the short clip.
        near.Loop = true;
        near.Play();
        var far = new GameObject("far").AddComponent<AudioSource>();
        far.Volume = 0.1f;
        far.Clip = clip;
        far.Play();
        _world.Run(0.05f);
        // At 0.05 s the clip is half done and must still be playing; at 0.15 s it is past its end.
        // A virtual source must neither end early nor stand still.
        Assert.True(far.IsPlaying);
        // 4,800 frames at 48 kHz: a tenth of a second, heard or not.
        _world.Run(0.1f);
        Assert.False(far.IsPlaying);
        Assert.True(near.IsPlaying);
    }
}
