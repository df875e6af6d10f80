/*
 * Checks two sample-level mixer operations: adding a mono voice into an interleaved stereo bus
 * under a gain ramp, and clipping a buffer in place. The first test works out its expected bus
 * with a plain loop, the second lists its results by hand.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

public sealed class MixerSampleTests
{
    // Block lengths on both sides of the four-frame steps, and a whole block; into a bus that holds sound already, and
    // into a fresh one, whose stale samples must count as cleared.
    [Theory]
    [InlineData(1, false)]
    [InlineData(7, false)]
    [InlineData(450, false)]
    [InlineData(Mixer.MaxBlockFrames, false)]
    [InlineData(7, true)]
    [InlineData(Mixer.MaxBlockFrames, true)]
    public void AMonoVoiceAddsIntoEachSideWithItsGainRampedFrameByFrame(int frames, bool fresh)
    {
        var rng = new System.Random(frames);
        var mono = Enumerable.Range(0, frames).Select(_ => (float)rng.NextDouble() * 2f - 1f).ToArray();
        var stereo = Enumerable.Range(0, frames * 2).Select(_ => (float)rng.NextDouble() - 0.5f).ToArray();
        // Copied before the mixer overwrites stereo. A fresh bus is expected to start from zeros
        // although stereo still holds noise, so adding to the old content fails.
        var expected = fresh ? new float[frames * 2] : (float[])stereo.Clone();
        float fromL = 0.2f, fromR = 0.9f, toL = 0.7f, toR = 0.1f;
        float dl = (toL - fromL) / frames, dr = (toR - fromR) / frames;
        for (int i = 0; i < frames; i++)
        {
            // Using i + 1 puts the last frame on the target gain: over 7 frames the left side runs
            // from about 0.271 to 0.7.
            expected[2 * i] += mono[i] * (fromL + dl * (i + 1));
            expected[2 * i + 1] += mono[i] * (fromR + dr * (i + 1));
        }

        Mixer.AccumulateMonoRamped(mono, stereo, frames, fromL, fromR, toL, toR, fresh);

        Assert.Equal(expected, stereo);
    }

    [Fact]
    public void TheOutputIsClippedToFullScaleAndANaNIsSilence()
    {
        // Eleven samples leave a remainder after groups of four, with a NaN both inside a group
        // and at the very end.
        float[] samples = [0.5f, 1.5f, -2f, float.NaN, -0.25f, float.PositiveInfinity, float.NegativeInfinity, 1f, -1f, 0.999f, float.NaN];
        float[] expected = [0.5f, 1f, -1f, 0f, -0.25f, 1f, -1f, 1f, -1f, 0.999f, 0f];

        Mixer.Clip(samples);

        Assert.Equal(expected, samples);
    }
}
