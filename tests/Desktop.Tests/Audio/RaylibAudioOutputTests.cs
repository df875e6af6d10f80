/*
 * Plays a looping tone through whatever output RaylibAudioOutput.Create returns and checks that
 * the mixer keeps rendering, whether or not the machine has a sound device.
 */
using Platform.Audio;
using Platform.Desktop.Audio;

namespace Desktop.Tests.Audio;

public sealed class RaylibAudioOutputTests
{
    [Fact]
    public void DeviceOrFallbackKeepsTheMixerRunning()
    {
        EngineLoop.Reset();
        var loop = new EngineLoop();
        var output = RaylibAudioOutput.Create(48000);
        try
        {
            AudioEngine.Start(loop, output);
            Assert.Equal(48000, AudioEngine.OutputSampleRate);
            var source = new GameObject("speaker").AddComponent<AudioSource>();
            source.Clip = AudioClip.Create("hum", 4800, 1, 48000, false, data =>
            {
                for (int i = 0; i < data.Length; i++) data[i] = 0.1f * MathF.Sin(i * 0.06f);
            });
            // The clip holds 4800 frames at 48000 Hz, a tenth of a second, so without looping it
            // would be over long before the half second is up.
            source.Loop = true;
            source.Play();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(0.5)) { loop.Step(1f / 60f); Thread.Sleep(16); }
            // Half a second at 48000 Hz is about 24000 frames; asking for more than 4800 leaves
            // room for a slow machine.
            Assert.True(AudioEngine.Mixer.FramesRendered > 4800, $"{output.GetType().Name} mixed only {AudioEngine.Mixer.FramesRendered} frames");
            Assert.True(source.IsPlaying);
        }
        finally
        {
            EngineLoop.Reset();
        }
    }
}
