/*
 * Runs the mixer through an output with no device behind it, first by rendering on request and
 * then from the output's own thread. Both tests turn FollowFrames off, start the engine on a loop
 * and that output, and reset EngineLoop before and after, because its state is static and would
 * carry over to other tests.
 */
using System.Diagnostics;
using Platform.Audio;

namespace Platform.Tests.Audio;

[Collection("Audio")]
public sealed class NullAudioOutputTests
{
    [Fact]
    public void TestsCanDriveTheMixerByHand()
    {
        EngineLoop.Reset();
        var loop = new EngineLoop();
        var output = new NullAudioOutput(44100) { FollowFrames = false };
        try
        {
            AudioEngine.Start(loop, output);
            var source = new GameObject("s").AddComponent<AudioSource>();
            source.Clip = AudioClip.FromSamples("dc", [0.25f, 0.25f, 0.25f, 0.25f], 1, 44100);
            source.Loop = true;
            source.Play();
            loop.Step(1f / 60f);
            // With FollowFrames off, stepping the loop plays the source but mixes no frames; those
            // come from Render alone.
            Assert.Equal(0, AudioEngine.Mixer.FramesRendered);

            output.StartCapture(1000);
            output.Render(1000);
            Assert.Equal(1000, AudioEngine.Mixer.FramesRendered);
            // The clip is four frames long at the output's own rate, so it must loop to be heard
            // at frame 1000, and at unchanged level.
            Assert.Equal(0.25f, output.Captured[^1], 4);
        }
        finally
        {
            EngineLoop.Reset();
        }
    }

    [Fact]
    public void OwnThreadMixesAtRealPaceWhileTheMainThreadPlaysAndStops()
    {
        EngineLoop.Reset();
        Log.WriteToConsole = false;
        var loop = new EngineLoop();
        var output = new NullAudioOutput(48000) { FollowFrames = false };
        try
        {
            AudioEngine.Start(loop, output);
            output.RunOnThread();
            var clip = AudioClip.FromSamples("click", new float[480].Select(_ => 0.1f).ToArray(), 1, 48000);
            var sources = Enumerable.Range(0, 8).Select(i => new GameObject("s" + i).AddComponent<AudioSource>()).ToArray();
            var clock = Stopwatch.StartNew();
            int errors = 0;
            Log.Received += m => { if (m.Type is LogType.Error or LogType.Exception) errors++; };
            for (int frame = 0; clock.ElapsedMilliseconds < 400; frame++)
            {
                foreach (var s in sources) s.PlayOneShot(clip);
                // Since 3 and 8 share no factor, the stops go round all the sources: 0, 3, 6, 1,
                // 4, 7, 2, 5.
                if (frame % 3 == 0) sources[frame % sources.Length].Stop();
                // Each pass claims 1/60 s but sleeps 5 ms, so a frame count that followed loop
                // time would drift from the clock.
                loop.Step(1f / 60f);
                Thread.Sleep(5);
            }
            double elapsed = clock.Elapsed.TotalSeconds;
            long frames = AudioEngine.Mixer.FramesRendered;
            // For 0.4 s elapsed this allows 12000 to 21600 frames.
            Assert.InRange(frames, (long)(48000 * (elapsed - 0.15)), (long)(48000 * (elapsed + 0.05)));

            foreach (var s in sources) s.Stop();
            // Gives the mixing thread time to act on the stops, and the loop one more step, before
            // voices are counted.
            Thread.Sleep(60);
            loop.Step(1f / 60f);
            Assert.Equal(0, AudioEngine.Mixer.ActiveVoiceCount);
            Assert.Equal(0, errors);
        }
        finally
        {
            EngineLoop.Reset();
            Log.WriteToConsole = true;
        }
    }
}
