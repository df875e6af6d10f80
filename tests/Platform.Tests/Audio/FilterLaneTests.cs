/*
 * Checks that filtering up to eight voices at once gives bit for bit what filtering them one at a
 * time gives. One test drives BiquadFilter directly through ToLane, ProcessLanes and FromLane; the
 * other renders a whole Mixer twice, differing just in FiltersSideBySide. Both take their filters
 * from Settings and return early where the lanes are not supported.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

public sealed class FilterLaneTests
{
    /// <summary>
    /// One setting per lane, so the direct test can take at most eight lanes; the mixer test wraps
    /// round the table.
    /// </summary>
    private static readonly (FilterKind Kind, float Cutoff, float Q)[] Settings =
    [
        (FilterKind.LowPass, 2000f, 0.9f), (FilterKind.BandPass, 800f, 1.2f), (FilterKind.HighPass, 1800f, 0.707f),
        (FilterKind.LowPass, 350f, 0.707f), (FilterKind.BandPass, 2600f, 1.5f), (FilterKind.LowPass, 19000f, 4f),
        (FilterKind.HighPass, 40f, 0.3f), (FilterKind.BandPass, 3000f, 0.8f),
    ];

    // Lane counts below and at a full set, block lengths on both sides of the 8 x 8 steps.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 7)]
    [InlineData(8, 8)]
    [InlineData(3, 450)]
    [InlineData(8, Mixer.MaxBlockFrames)]
    public void FiltersSideBySideGiveEachVoiceTheSamplesItWouldGetAlone(int lanes, int frames)
    {
        if (!BiquadFilter.LanesSupported) return;
        const int stride = Mixer.MaxBlockFrames;
        var rng = new System.Random(lanes * 1000 + frames);
        var alone = new BiquadFilter[lanes];
        var side = new BiquadFilter[lanes];
        for (int k = 0; k < lanes; k++)
        {
            var (kind, cutoff, q) = Settings[k];
            alone[k].Configure(kind, cutoff, q, 48000);
            side[k].Configure(kind, cutoff, q, 48000);
        }
        // Each lane has its own row of stride samples. The buffers hold a full set of lanes even
        // when fewer are in use.
        var block = new float[BiquadFilter.Lanes * stride];
        var scratch = new float[BiquadFilter.Lanes * stride];
        var table = new float[BiquadFilter.LaneFields * BiquadFilter.Lanes];
        // Loud blocks, then silence the feedback decays through: the state carries over and tiny tails are flushed alike.
        for (int pass = 0; pass < 6; pass++)
        {
            float level = pass < 3 ? 1f : 0f;
            var expected = new float[lanes][];
            for (int k = 0; k < lanes; k++)
            {
                var x = new float[frames];
                for (int i = 0; i < frames; i++) x[i] = level * ((float)rng.NextDouble() * 2f - 1f);
                // ProcessSamples works in place, so the lanes must get their copy of the input
                // first.
                x.CopyTo(block, k * stride);
                alone[k].ProcessSamples(x, frames);
                expected[k] = x;
                side[k].ToLane(table, k);
            }

            BiquadFilter.ProcessLanes(block, stride, frames, scratch, table);

            for (int k = 0; k < lanes; k++)
            {
                side[k].FromLane(table, k);
                Assert.Equal(expected[k], block.AsSpan(k * stride, frames).ToArray());
            }
        }
        // Equal samples could still hide differing state, so the filters themselves are compared
        // too.
        for (int k = 0; k < lanes; k++) Assert.Equal(alone[k], side[k]);
    }

    /// <summary>Deterministic noise in one channel, like a synthesised layer.</summary>
    private sealed class NoiseGenerator(uint seed, long length = long.MaxValue) : VoiceGenerator
    {
        /// <summary>
        /// Xorshift never leaves zero, so the low bit is set; seed 0 becomes 1.
        /// </summary>
        private uint _x = seed | 1u;
        private long _left = length;

        public override bool IsMono => true;

        public override int Render(Span<float> stereo, int frames, float pitch, int sampleRate) => -1;

        public override int RenderMono(Span<float> mono, int frames, float pitch, int sampleRate)
        {
            // Renders what is left and returns a smaller count at the end: with a length of 1200,
            // a second request for 960 frames gets 240.
            frames = (int)Math.Min(frames, _left);
            _left -= frames;
            for (int i = 0; i < frames; i++)
            {
                _x ^= _x << 13;
                _x ^= _x >> 17;
                _x ^= _x << 5;
                // The top 24 bits fit a float exactly and give values from -0.5 up to just under
                // 0.5.
                mono[i] = (_x >> 8) * (1f / 16777216f) - 0.5f;
            }
            return frames;
        }
    }

    // Thirteen filtered voices (one set of eight and a part set), some sharing a bus, one unfiltered in between,
    // one delayed and one ending early: the mix is sample for sample the one the voices make filtered one by one.
    [Fact]
    public void AMixOfFilteredVoicesIsTheSameWithTheFiltersSideBySide()
    {
        if (!BiquadFilter.LanesSupported) return;
        var byLanes = Mix(sideBySide: true);
        var oneByOne = Mix(sideBySide: false);
        Assert.Equal(oneByOne, byLanes);
        // Two silent mixes would be equal too.
        Assert.Contains(byLanes, s => s != 0f);
    }

    private static float[] Mix(bool sideBySide)
    {
        // A limit of 64 is above the 13 voices, so none is dropped from the mix for want of room.
        var mixer = new Mixer(48000) { FiltersSideBySide = sideBySide, MaxAudibleVoices = 64 };
        var shared = mixer.CreateBus(null, "shared")!;
        var voices = new List<MixerVoice>();
        for (int i = 0; i < 13; i++)
        {
            // Voices 0, 3, 6, 9 and 12 share a bus. Its pan gains are overwritten each time, so
            // those of voice 12 hold: 0.86 left and 0.72 right.
            var bus = i % 3 == 0 ? shared : mixer.CreateBus(null, "own " + i)!;
            bus.PanGainL = 0.5f + i * 0.03f;
            bus.PanGainR = 1.2f - i * 0.04f;
            var voice = mixer.ClaimVoice(new NoiseGenerator((uint)(i * 7919), i == 9 ? 1200 : long.MaxValue), bus)!;
            var (kind, cutoff, q) = Settings[i % Settings.Length];
            voice.FilterKind = i == 6 ? FilterKind.None : kind;
            voice.Cutoff = cutoff;
            voice.Resonance = q;
            voice.TargetGainL = voice.TargetGainR = 0.05f + i * 0.01f;
            if (i == 4) voice.DelayFrames = 300;
            Mixer.Activate(voice);
            voices.Add(voice);
        }
        var output = new float[3 * 960 * 2];
        for (int frame = 0; frame < 3; frame++)
        {
            // Gains and cutoffs move between frames, as a car's do.
            for (int i = 0; i < voices.Count; i++)
            {
                // Voice 5 starts at 19000 Hz and reaches 25289 Hz in the third frame, above half
                // the sample rate, where both ways must still agree.
                voices[i].TargetGainL = 0.05f + ((i + frame) % 5) * 0.02f;
                voices[i].Cutoff *= 1.1f;
            }
            mixer.Maintain();
            mixer.Render(output.AsSpan(frame * 960 * 2, 960 * 2));
        }
        return output;
    }
}
