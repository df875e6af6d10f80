/*
 * Plays audio sources into a mixer whose output is captured in memory and judges the stereo mix by
 * level, peak and fundamental frequency. Each test first opens an AudioWorld without the
 * middleware, because that resets the engine loop and starts the audio engine the later calls rely
 * on. MakeSource then builds a speaker, the test starts it, and Run or Record steps the loop so
 * that sound is produced. The small filter behaviours are put on a speaker's object to take part
 * in its mix.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

/// <summary>
/// Tests of one xUnit collection run one after another. The engine loop, the audio engine and the
/// log are static, so two worlds open at once would reset each other.
/// </summary>
[Collection("Audio")]
public sealed class AudioSourceTests
{
    /// <summary>
    /// Gives a mono sine at the mixer's own rate. Its RMS is the amplitude over the square root of
    /// 2, so the default 0.5 yields about 0.35, which the 0.2 thresholds below build on. The looped
    /// tones hold whole cycles, 300 Hz for 0.1 s being 30, so their ends join without a click.
    /// </summary>
    private static AudioClip Tone(float hz, float seconds, float amplitude = 0.5f)
    {
        int n = (int)(seconds * AudioWorld.Rate);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / AudioWorld.Rate);
        return AudioClip.FromSamples("tone", s, 1, AudioWorld.Rate);
    }

    private static AudioSource MakeSource(AudioClip? clip, Vector3 position = default)
    {
        var go = new GameObject("speaker");
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        return source;
    }

    [Fact]
    public void OneShotsOverlapAndEnd()
    {
        using var world = new AudioWorld(middleware: false);
        var source = MakeSource(null);
        var clip = Tone(440f, 0.3f, 0.2f);

        source.PlayOneShot(clip);
        var single = world.Record(0.1f);
        world.Run(0.4f);
        // Two equal clips begun in the same frame are in phase, so their samples add and the RMS
        // doubles; unrelated sounds would gain a factor of about 1.4. At amplitude 0.2 the sum
        // peaks near 0.4, well below full scale.
        source.PlayOneShot(clip);
        source.PlayOneShot(clip);
        var doubled = world.Record(0.1f);
        world.Run(0.4f);
        var after = world.Record(0.1f);

        Assert.InRange(Signal.Rms(doubled) / Signal.Rms(single), 1.9f, 2.1f);
        Assert.True(Signal.Peak(after) < 1e-6f, "one-shots must end with their clip");
        // A silent mix could still hold finished voices, so the count shows that they were given
        // back.
        Assert.Equal(0, AudioEngine.Mixer.ActiveVoiceCount);
    }

    [Fact]
    public void PlayLoopPauseAndStop()
    {
        using var world = new AudioWorld(middleware: false);
        var source = MakeSource(Tone(300f, 0.1f));
        source.Loop = true;
        source.Play();

        // The record spans five lengths of the 0.1 s clip. Played once, it would fill a fifth of
        // the time and bring the RMS to about 0.16, under the threshold.
        Assert.True(Signal.Rms(world.Record(0.5f)) > 0.2f, "a looping clip keeps sounding past its end");
        Assert.True(source.IsPlaying);

        source.Pause();
        // No frame runs between Pause and this read, so the held time can be compared exactly
        // after 0.2 s of stepping.
        float held = source.Time;
        Assert.True(Signal.Peak(world.Record(0.2f)) < 1e-6f);
        Assert.Equal(held, source.Time);
        Assert.False(source.IsPlaying);

        source.UnPause();
        Assert.True(Signal.Rms(world.Record(0.2f)) > 0.2f);
        source.Stop();
        world.Run(0.05f);
        Assert.False(source.IsPlaying);
        Assert.True(Signal.Peak(world.Record(0.1f)) < 1e-6f);
    }

    [Fact]
    public void DestroyingASourceFreesItsVoicesEvenWhilePaused()
    {
        using var world = new AudioWorld(middleware: false);
        var playing = MakeSource(Tone(300f, 0.1f));
        playing.Loop = true;
        playing.Play();
        // Two seconds outlast the whole test, so this one-shot cannot end by itself before its
        // source is destroyed.
        playing.PlayOneShot(Tone(500f, 2f));
        var paused = MakeSource(Tone(300f, 0.1f));
        paused.Loop = true;
        paused.Play();
        paused.Pause();
        world.Run(0.1f);
        // The loop, its one-shot and the paused loop: a paused source keeps its voice.
        Assert.Equal(3, AudioEngine.Mixer.ActiveVoiceCount);

        Object.Destroy(playing.GameObject);
        Object.Destroy(paused.GameObject);
        world.Run(0.1f);
        Assert.Equal(0, AudioEngine.Mixer.ActiveVoiceCount);
        Assert.True(Signal.Peak(world.Record(0.1f)) < 1e-6f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.37f)]
    [InlineData(0f)]
    public void StereoLoopsStayContinuousAcrossTheirEnd(float pitch)
    {
        using var world = new AudioWorld(middleware: false);
        // 997 frames is prime, so the seam drifts through the mixer's blocks; 0.2 s at pitch 1
        // crosses it at least nine times. Both channels hold constant, different levels:
        // interpolation between equal samples changes nothing, so a gap or a channel swap at the
        // seam shows up as a wrong sample. Pitch 0 stays on one frame and must hold its level.
        var frames = new float[2 * 997];
        for (int i = 0; i < frames.Length; i += 2) { frames[i] = 0.5f; frames[i + 1] = -0.25f; }
        var source = MakeSource(AudioClip.FromSamples("level", frames, 2, AudioWorld.Rate));
        source.Loop = true;
        source.Pitch = pitch;
        source.Play();
        world.Run(0.05f);
        var mix = world.Record(0.2f);
        for (int i = 0; i < mix.Length; i += 2)
        {
            Assert.Equal(0.5f, mix[i], 4);
            Assert.Equal(-0.25f, mix[i + 1], 4);
        }
    }

    [Fact]
    public void PitchDoublesTheFrequency()
    {
        using var world = new AudioWorld(middleware: false);
        var source = MakeSource(Tone(100f, 1f));
        source.Loop = true;
        source.Pitch = 2f;
        source.Play();
        world.Run(0.05f);
        Assert.InRange(Signal.Fundamental(world.Record(0.3f), AudioWorld.Rate), 190f, 210f);
    }

    [Theory]
    // Listener at the origin facing +Z; right is +X. The share is right / (left + right).
    [InlineData(10f, 0f, 1f)]
    [InlineData(-10f, 0f, 0f)]
    [InlineData(0f, 10f, 0.5f)]
    [InlineData(10f, 10f, 0.81f)]
    public void ThreeDSourcesPanByListener(float x, float z, float rightShare)
    {
        using var world = new AudioWorld(middleware: false);
        new GameObject("ears").AddComponent<AudioListener>();
        var source = MakeSource(Tone(500f, 1f), new Vector3(x, 0f, z));
        source.SpatialBlend = 1f;
        source.Loop = true;
        source.Play();
        world.Run(0.05f);
        var mix = world.Record(0.2f);
        // The ratio cancels the loss over distance, so rows at different ranges compare. At 45
        // degrees the pan is 0.707, and a constant-power law gives 0.974 / (0.974 + 0.228) = 0.81.
        float l = Signal.Rms(mix, 0), r = Signal.Rms(mix, 1);
        Assert.Equal(rightShare, r / (l + r), 1);
    }

    /// <summary>
    /// Gains are relative to a source 1 m away. Logarithmic gives 1 / distance, 1/4 at 4 m, and
    /// stays at 1/500 beyond 500 m. Linear runs from 1 at 1 m to 0 at 500 m, so 250.5 m gives 249.5
    /// / 499 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1000f, 1f / 500f)]
    [InlineData(AudioRolloffMode.Linear, 250.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 600f, 0f)]
    public void ThreeDLevelFallsWithDistance(AudioRolloffMode mode, float distance, float expectedGain)
    {
        using var world = new AudioWorld(middleware: false);
        new GameObject("ears").AddComponent<AudioListener>();
        var near = MakeSource(Tone(500f, 1f), new Vector3(0f, 0f, 1f));
        near.SpatialBlend = 1f;
        near.Loop = true;
        near.Play();
        world.Run(0.05f);
        float reference = Signal.Rms(world.Record(0.2f));
        // The near source must be silent before the far one is measured, or both would add up.
        // Both lie straight ahead, so panning is the same in each record.
        near.Stop();

        var far = MakeSource(Tone(500f, 1f), new Vector3(0f, 0f, distance));
        far.SpatialBlend = 1f;
        far.RolloffMode = mode;
        far.Loop = true;
        far.Play();
        world.Run(0.05f);
        float level = Signal.Rms(world.Record(0.2f));
        Assert.Equal(expectedGain, level / reference, 2);
    }

    /// <summary>
    /// Halves and flips each sample in place; the half is what the test reads from the RMS ratio,
    /// which does not see the sign.
    /// </summary>
    private sealed class Inverter : Behaviour, IAudioFilter
    {
        public volatile int Calls;
        public void OnAudioFilterRead(Span<float> data, int channels)
        {
            Calls++;
            for (int i = 0; i < data.Length; i++) data[i] = -data[i] * 0.5f;
        }
    }

    /// <summary>
    /// Ignores the samples it is given and overwrites them with a 220 Hz sine, the same value in
    /// each channel of a frame.
    /// </summary>
    private sealed class Generator : Behaviour, IAudioFilter
    {
        /// <summary>
        /// Counted in cycles and kept between calls, so the wave runs on from one block to the
        /// next.
        /// </summary>
        private double _phase;
        public void OnAudioFilterRead(Span<float> data, int channels)
        {
            for (int i = 0; i < data.Length; i += channels)
            {
                float s = 0.3f * MathF.Sin((float)(_phase * 2 * Math.PI));
                _phase += 220.0 / AudioWorld.Rate;
                for (int c = 0; c < channels; c++) data[i + c] = s;
            }
        }
    }

    private sealed class Broken : Behaviour, IAudioFilter
    {
        public void OnAudioFilterRead(Span<float> data, int channels) => throw new InvalidOperationException("broken filter");
    }

    [Fact]
    public void FilterCallbackProcessesTheSourceOnTheAudioThread()
    {
        using var world = new AudioWorld(middleware: false);
        var source = MakeSource(Tone(200f, 1f));
        source.Loop = true;
        source.Play();
        world.Run(0.05f);
        var dry = world.Record(0.2f);
        var filter = source.GameObject.AddComponent<Inverter>();
        source.Play();
        world.Run(0.05f);
        var wet = world.Record(0.2f);

        Assert.True(filter.Calls > 0);
        Assert.Equal(0.5f, Signal.Rms(wet) / Signal.Rms(dry), 2);
    }

    [Fact]
    public void FilterCanMakeTheSoundOfASourceWithoutClip()
    {
        using var world = new AudioWorld(middleware: false);
        var source = MakeSource(null);
        source.GameObject.AddComponent<Generator>();
        source.Play();
        world.Run(0.05f);
        var mix = world.Record(0.3f);
        Assert.InRange(Signal.Fundamental(mix, AudioWorld.Rate), 210f, 230f);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void AFailingFilterIsSwitchedOffWithOneError()
    {
        using var world = new AudioWorld(middleware: false);
        var errors = new List<string>();
        Log.Received += m => { if (m.Type == LogType.Error) errors.Add(m.Text); };
        var source = MakeSource(Tone(200f, 1f));
        source.GameObject.AddComponent<Broken>();
        source.Loop = true;
        source.Play();
        world.Run(0.1f);
        var mix = world.Record(0.2f);
        // About 18 frames pass, so a filter that was called and reported each time would leave
        // many entries.
        Assert.Single(errors);
        Assert.Contains("broken filter", errors[0]);
        Assert.True(Signal.Rms(mix) > 0.2f, "the source plays on without the filter");
    }

    [Fact]
    public void MixerGroupParameterSetsLevelInDecibels()
    {
        using var world = new AudioWorld(middleware: false);
        var desk = new AudioMixer("desk");
        var sfx = desk.AddGroup("SFX");
        desk.ExposeVolume("SfxVolume", sfx);
        var source = MakeSource(Tone(300f, 1f));
        source.OutputAudioMixerGroup = sfx;
        source.Loop = true;
        source.Play();
        world.Run(0.05f);
        float full = Signal.Rms(world.Record(0.2f));

        // 20 * log10(0.5) is -6.0206 dB, so the level must halve.
        Assert.True(desk.SetFloat("SfxVolume", -6.0206f));
        world.Run(0.05f);
        Assert.Equal(0.5f, Signal.Rms(world.Record(0.2f)) / full, 2);

        // Refused calls return false and leave the stored value alone, as the read below shows.
        Assert.False(desk.SetFloat("SfxVolume", float.NaN));
        Assert.False(desk.SetFloat("Nope", 0f));
        Assert.True(desk.GetFloat("SfxVolume", out float db));
        Assert.Equal(-6.0206f, db, 3);
        Assert.Single(desk.FindMatchingGroups("Master/SFX"));
    }

    [Fact]
    public void ClipsFromReaderCallbackAndOutputRate()
    {
        using var world = new AudioWorld(middleware: false);
        Assert.Equal(AudioWorld.Rate, AudioEngine.OutputSampleRate);
        var ones = AudioClip.Create("ones", 1024, 1, AudioEngine.OutputSampleRate, false, data => Array.Fill(data, 1f));
        var probe = new float[1024];
        Assert.True(ones.GetData(probe, 0));
        Assert.All(probe, s => Assert.Equal(1f, s));

        // Lives outside the callback, so each request for samples goes on where the last ended.
        // One second at 150 Hz is 150 whole cycles, so the loop seam keeps the wave whole.
        double phase = 0;
        var streamed = AudioClip.Create("stream", AudioWorld.Rate, 1, AudioWorld.Rate, true, data =>
        {
            for (int i = 0; i < data.Length; i++) { data[i] = 0.4f * MathF.Sin((float)(phase * 2 * Math.PI)); phase += 150.0 / AudioWorld.Rate; }
        });
        var source = MakeSource(streamed);
        source.Loop = true;
        source.Play();
        world.Run(0.05f);
        Assert.InRange(Signal.Fundamental(world.Record(0.3f), AudioWorld.Rate), 145f, 155f);
    }

    [Fact]
    public void OggDecodesAndPlays()
    {
        using var world = new AudioWorld(middleware: false);
        var clip = AudioClip.Load(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone440.ogg"));
        Assert.NotNull(clip);
        Assert.Equal(1, clip!.Channels);
        Assert.Equal(22050, clip.Frequency);
        Assert.InRange(clip.Length, 0.29f, 0.31f);
        var source = MakeSource(clip);
        source.Play();
        var mix = world.Record(0.2f);
        // Played at the output rate without resampling, the 22050 Hz clip would sound at 440 *
        // 48000 / 22050 = 958 Hz, so the range proves the conversion. The window leaves out the
        // first 20 ms.
        Assert.InRange(Signal.Fundamental(Signal.Window(mix, 0.02f, 0.2f, AudioWorld.Rate), AudioWorld.Rate, 100f, 1000f), 430f, 450f);
        Assert.InRange(Signal.Peak(mix), 0.3f, 0.45f);
    }

    [Fact]
    public void WavDecodesAndGarbageIsOneError()
    {
        using var world = new AudioWorld(middleware: false);
        var samples = new float[480];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.1f) * 0.5f;
        var clip = AudioClip.Decode("tone.wav", Signal.Wav16(samples, 24000));
        Assert.NotNull(clip);
        Assert.Equal(480, clip!.Samples);
        Assert.Equal(24000, clip.Frequency);
        Assert.Equal(0.02f, clip.Length, 4);
        var back = new float[480];
        clip.GetData(back, 0);
        Assert.Equal(samples[100], back[100], 3);

        var errors = new List<string>();
        Log.Received += m => { if (m.Type == LogType.Error) errors.Add(m.Text); };
        var bytes = Signal.Wav16(samples, 24000);
        // 30 bytes end inside the 44-byte header of a plain WAV.
        Assert.Null(AudioClip.Decode("cut.wav", bytes.AsSpan(0, 30).ToArray()));
        Assert.Null(AudioClip.Decode("noise.ogg", "OggS not really a vorbis stream"u8.ToArray()));
        Assert.Equal(2, errors.Count);
        Assert.Contains("cut.wav", errors[0]);
        Assert.Contains("noise.ogg", errors[1]);
    }
}
