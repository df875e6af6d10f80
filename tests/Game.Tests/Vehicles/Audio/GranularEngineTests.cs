/*
 * Tests the granular engine player by calling its audio callback by hand and measuring what comes
 * out. Player builds one on a null output with its gate forced open, and Render feeds it single
 * stereo frames while noting where grains join. Period then recovers the firing rate from such a
 * recording. Other tests check the static helpers, the limiter fade, the gate, the shared carrier
 * clip and the grain file format. The engine loop and the log are static, so the constructor and
 * Dispose reset them around each test.
 */
using Platform.Audio;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Audio;

[Collection("Sound")]
public sealed class GranularEngineTests : IDisposable
{
    private readonly List<string> _errors = new();

    /// <summary>
    /// The test framework makes a new instance for each test, so the error list starts empty and
    /// the loop starts fresh. Console output is muted because some tests provoke errors on purpose.
    /// </summary>
    public GranularEngineTests()
    {
        EngineLoop.Reset();
        Log.WriteToConsole = false;
        Log.Received += m => { if (m.Type == LogType.Error) _errors.Add(m.Text); };
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        Log.WriteToConsole = true;
    }

    private static string Shipped(string file) => Path.Combine(AppContext.BaseDirectory, "Sound", "Grains", file);

    /// <summary>
    /// Load gives null for a file it can't use, so a missing grain file fails here with a clear
    /// message instead of later inside a player.
    /// </summary>
    private static EngineGranularData Acc() => EngineGranularData.Load(Shipped("EngineAcc.grains")) ?? throw new InvalidOperationException("no shipped grains");

    /// <summary>A player on a mixer at the given rate, its gate open, driven by the test rather than by the mixer.</summary>
    private static GranularEnginePlayer Player(int rate, EngineGranularData data)
    {
        // The new loop also serves as EngineLoop.Current, which the gate test steps later. The
        // null output only supplies the sample rate.
        var loop = new EngineLoop();
        AudioEngine.Start(loop, new NullAudioOutput(rate));
        var go = new GameObject("engine");
        var player = go.AddComponent<GranularEnginePlayer>();
        Assert.NotNull(go.GetComponent<AudioSource>());
        player.EngineData = data;
        player.MinRpm = 1000;
        player.MaxRpm = 8000;
        // The player's frame update normally sets this flag from the volume. No frame runs here,
        // so it is opened by hand; without it the callback would leave the buffer alone.
        player._updateRequired = true;
        return player;
    }

    /// <summary>Runs the callback one frame at a time on a carrier of 1.0, recording the output and where grains join.</summary>
    private static float[] Render(GranularEnginePlayer player, int frames, Func<int, float> rpmAt, List<int>? joins = null)
    {
        var output = new float[frames];
        Span<float> frame = stackalloc float[2];
        for (int i = 0; i < frames; i++)
        {
            // The rpm changes only every 256 frames, so a sweep reaches the player in small stairs
            // rather than continuously.
            if (i % 256 == 0) player.Rpm = rpmAt(i);
            // Kept from before the callback, since a join shows only as a change in these two.
            int grain = player.currentGrain, next = player.newGrain;
            // The callback works on the buffer in place, so the carrier has to be put back to 1
            // before each frame or the last output would feed the next.
            frame[0] = frame[1] = 1f;
            player.OnAudioFilterRead(frame, 2);
            Assert.Equal(frame[0], frame[1]);
            output[i] = frame[0];
            // A join is either a switch of the current grain or the moment a next grain is picked,
            // when newGrain leaves -1.
            if (joins is not null && (player.currentGrain != grain || (next == -1 && player.newGrain != -1))) joins.Add(i);
        }
        return output;
    }

    /// <summary>The strongest repeat period between the given lags, by normalised autocorrelation, with sub-sample refinement.</summary>
    private static float Period(ReadOnlySpan<float> x, int minLag, int maxLag)
    {
        int best = minLag;
        double bestR = double.MinValue;
        // One lag beyond each end of the range is computed as well, so that the best lag has both
        // neighbours for the refinement below. minLag must therefore be at least 1.
        var r = new double[maxLag + 2];
        for (int lag = minLag - 1; lag <= maxLag + 1; lag++)
        {
            double num = 0, e0 = 0, e1 = 0;
            // A longer lag leaves fewer products to sum. Dividing by the energy of both
            // overlapping stretches keeps such lags comparable, and the tiny constant stops
            // silence from dividing by zero.
            for (int i = 0; i + lag < x.Length; i++) { num += x[i] * x[i + lag]; e0 += x[i] * x[i]; e1 += x[i + lag] * x[i + lag]; }
            r[lag] = num / Math.Sqrt(e0 * e1 + 1e-12);
            if (lag >= minLag && lag <= maxLag && r[lag] > bestR) { bestR = r[lag]; best = lag; }
        }
        double a = r[best - 1], b = r[best], c = r[best + 1];
        // Fits a parabola through the peak and its neighbours and returns the offset of its top.
        // With 0.8, 1.0 and 0.9 the shift is 0.5 * -0.1 / -0.3, about 0.17 lags to the right.
        // Three points in a line have no top, so the shift is 0.
        double shift = (a - 2 * b + c) != 0 ? 0.5 * (a - c) / (a - 2 * b + c) : 0;
        return (float)(best + shift);
    }

    [Theory]
    [InlineData(48000, 1500f)]
    [InlineData(48000, 3000f)]
    [InlineData(48000, 6000f)]
    [InlineData(44100, 3000f)]
    public void TheFiringRateFollowsRpmAtTheOutputSampleRate(int rate, float rpm)
    {
        var player = Player(rate, Acc());
        Assert.Equal(rate, player.SampleRate);
        // Settle on the rpm first: a grain's speed is fixed when it starts.
        Render(player, rate / 4, _ => rpm);
        var output = Render(player, rate / 2, _ => rpm);

        // Four cylinders: four firings per two revolutions.
        float expected = rate / (rpm * 4f / 120f);
        // At 48000 Hz and 3000 rpm there are 100 firings a second, so 480 samples each, and lags
        // 336 to 672 are searched. The window leaves out half and twice the period, where a
        // periodic sound could match as well.
        float period = Period(output, (int)(expected * 0.7f), (int)(expected * 1.4f));
        Assert.InRange(period / expected, 0.98f, 1.02f);
    }

    [Fact]
    public void GrainJoinsAreNoSteeperThanTheNoteItselfWhileRpmSweeps()
    {
        const int rate = 48000;
        var player = Player(rate, Acc());
        var joins = new List<int>();
        int frames = rate * 2;
        // The rpm climbs from 1000 to almost 7000 over two seconds of sound.
        var output = Render(player, frames, i => 1000f + 6000f * i / frames, joins);
        Assert.True(joins.Count > 100, $"only {joins.Count} joins");

        // Marks each join with one sample on either side, because the step it causes may land next
        // to the frame where the state changed. Marks start at 1, as step i compares with sample i
        // - 1.
        var isJoin = new bool[frames];
        foreach (int j in joins)
            for (int k = Math.Max(1, j - 1); k <= Math.Min(frames - 1, j + 1); k++) isJoin[k] = true;
        float inside = 0f, atJoins = 0f;
        for (int i = 1; i < frames; i++)
        {
            float step = MathF.Abs(output[i] - output[i - 1]);
            if (isJoin[i]) atJoins = MathF.Max(atJoins, step);
            else inside = MathF.Max(inside, step);
        }
        // Without this a silent output would pass the comparison below, with 0 against 0.
        Assert.True(inside > 0.005f, "the note is silent");
        Assert.True(atJoins <= inside, $"a join steps by {atJoins}, the note itself by at most {inside}");
        Assert.True(atJoins < 0.1f, $"a join steps by {atJoins}");
    }

    /// <summary>
    /// A cycle is two revolutions, so 120 / rpm * rate frames. The overlap of 100 is added at both
    /// ends: 882 + 200 = 1082. The last row shows the result scaled by played over recorded
    /// cylinders, 8 / 4 doubling the floor of 0.1.
    /// </summary>
    [Theory]
    [InlineData(44100, 6000f, 4, 4, 2.038f)]   // cycle 882 frames: 2205 / 1082
    [InlineData(48000, 6000f, 4, 4, 1.901f)]   // cycle 960 frames: 2205 / 1160, not the 44.1 kHz figure
    [InlineData(48000, 0f, 4, 4, 0.1f)]        // an endless cycle: the floor
    [InlineData(48000, 0f, 8, 4, 0.2f)]
    public void GrainSpeedIsTheGrainOverTheCycleAtTheOutputRate(int rate, float rpm, int played, int recorded, float speed)
        => Assert.Equal(speed, GranularEnginePlayer.GrainSpeed(2205, 100, rpm, played, recorded, rate), 3);

    /// <summary>
    /// The range 900 to 7500 is spread over a table of 8000 - 1000 = 7000 entries. 4200 is halfway,
    /// giving 3500; 7500 would give 7000 and is held to the last entry, 6999. Rpm outside the range
    /// is held to the nearest end.
    /// </summary>
    [Theory]
    [InlineData(900f, 0)]
    [InlineData(7500f, 6999)]
    [InlineData(4200f, 3500)]
    [InlineData(100f, 0)]
    [InlineData(9000f, 6999)]
    public void RpmStretchesOverTheWholeTable(float rpm, int entry)
        => Assert.Equal(entry, GranularEnginePlayer.TableEntry(rpm, 900, 7500, 1000, 8000));

    [Fact]
    public void ASteadyRpmSweepsBackAndForthThroughTheWindow()
    {
        var grains = new EngineGranularData.GrainSamples[20];
        for (int g = 0; g < grains.Length; g++) grains[g] = new EngineGranularData.GrainSamples(new float[5000]);
        // Each rpm maps to grain 10, so any other grain chosen comes from the sweep around it and
        // not from the table.
        var table = Enumerable.Repeat(10, 100).ToArray();
        var data = new EngineGranularData("test", 44100, 4, 10, 1000, 1100, table, grains);
        var player = Player(48000, data);
        player._minSamples = 10000; // spread 2 for grains of 5000
        player.Rpm = 1050f;
        var chosen = new List<int>();
        Span<float> frame = stackalloc float[2];
        // The frame cap ends the loop if the player stops choosing grains; the final assertion
        // then fails on a short list. The grains are silent, as only the choice matters here.
        for (int i = 0; i < 200000 && chosen.Count < 9; i++)
        {
            int before = player.newGrain;
            player.OnAudioFilterRead(frame, 2);
            if (before == -1 && player.newGrain != -1) chosen.Add(player.newGrain);
        }
        // The walk turns round at 12 and 8, two either side of grain 10, and steps by one grain
        // each time.
        Assert.Equal([11, 12, 11, 10, 9, 8, 9, 10, 11], chosen);
    }

    [Fact]
    public void TheLimiterCutsAndRestoresTheGain()
    {
        var player = Player(48000, Acc());
        player.RevLimiting = true;
        var gains = new List<float>();
        Span<float> frame = stackalloc float[2];
        for (int i = 0; i < 48000 / 10; i++) { player.OnAudioFilterRead(frame, 2); gains.Add(player.revLimiterFade); }
        // The cut takes 128 frames, so index 127 is the first that is fully silent and 126 still
        // has some gain.
        Assert.Equal(0f, gains[127], 4);
        Assert.True(gains[126] > 0f);
        // Out for the rest of 70 ms, then back in.
        Assert.Equal(0f, gains[(int)(0.069f * 48000)]);
        // 71 ms is frame 3408. The 200 frames on top leave room for the fade back in, which takes
        // 128.
        Assert.True(gains[(int)(0.071f * 48000) + 200] > 0.99f);

        // Starts the recovery from a full cut with the limiter off. The gain must be exactly 1
        // after 128 frames, not merely close to it.
        player.revLimiterFade = 0f;
        player.RevLimiting = false;
        for (int i = 0; i < 128; i++) player.OnAudioFilterRead(frame, 2);
        Assert.Equal(1f, player.revLimiterFade);
    }

    [Fact]
    public void AClosedGateLeavesTheBlockAndTheGrainsAlone()
    {
        var player = Player(48000, Acc());
        player._updateRequired = false;
        float index = player.grainSampleIndex;
        // 512 values are 256 stereo frames. A block of ones shows any write, whether it scales,
        // adds or clears.
        var block = Enumerable.Repeat(1f, 512).ToArray();
        player.OnAudioFilterRead(block, 2);
        Assert.All(block, s => Assert.Equal(1f, s));
        Assert.Equal(index, player.grainSampleIndex);

        // The gate follows the source every frame: volume at 0.001 keeps it shut.
        player.Volume = 0.001f;
        // Runs a real frame, whose update replaces the flag that was set by hand.
        EngineLoop.Current!.Step(1f / 60f);
        Assert.False(player._updateRequired);
        player.Volume = 0.5f;
        EngineLoop.Current!.Step(1f / 60f);
        Assert.True(player._updateRequired);
    }

    [Fact]
    public void TheCarrierIsOneSharedClipOfOnesAtTheOutputRate()
    {
        var a = Player(48000, Acc());
        // Made without calling Player again, so both players share one mixer and ought to share
        // one clip.
        var second = new GameObject("second").AddComponent<GranularEnginePlayer>();
        a.Volume = 0.2f;
        second.Volume = 0.2f;
        var clip = GranularEnginePlayer.AudioClip;
        Assert.Same(clip, a.AudioSource.Clip);
        Assert.Same(clip, second.AudioSource.Clip);
        Assert.Equal(("Granular Engine", 1024, 1, 48000), (clip.Name, clip.Samples, clip.Channels, clip.Frequency));
        var data = new float[1024];
        clip.GetData(data, 0);
        Assert.All(data, s => Assert.Equal(1f, s));
        Assert.True(a.AudioSource.IsPlaying && a.AudioSource.Loop && a.AudioSource.SpatialBlend == 1f);
    }

    [Fact]
    public void GrainFilesRoundTripAndADamagedOneIsOneErrorAndNoData()
    {
        var data = Acc();
        Assert.True(data.GrainCount > 40);
        Assert.Equal((4, 1000, 8000), (data.CylinderCount, data.MinRpm, data.MaxRpm));
        var again = EngineGranularData.FromBytes("again", data.ToBytes());
        Assert.NotNull(again);
        Assert.Equal(data.GrainCount, again!.GrainCount);
        // Position 3.5 lies between two samples, so this compares interpolated values as well as
        // stored ones.
        Assert.Equal(data.Grain(7)[3.5f], again.Grain(7)[3.5f], 4);

        var bytes = data.ToBytes();
        // Half a valid file has a good start but runs out of data, while the next line has no
        // valid start at all. Both must return null rather than throw, with one logged error
        // naming the source.
        Assert.Null(EngineGranularData.FromBytes("cut", bytes.AsSpan(0, bytes.Length / 2), "cut.grains"));
        Assert.Null(EngineGranularData.FromBytes("junk", "not grains at all"u8, "junk.grains"));
        Assert.Equal(2, _errors.Count);
        Assert.Contains("cut.grains", _errors[0]);
        Assert.Contains("junk.grains", _errors[1]);
    }

    [Fact]
    public void GrainsInterpolateBetweenSamples()
    {
        var grain = new EngineGranularData.GrainSamples([0f, 1f, 3f]);
        // A fractional index blends its neighbours: 1.5 gives 1 + 0.5 * (3 - 1) = 2. The last
        // whole index, 2, is still valid although no sample follows it.
        Assert.Equal(0.25f, grain[0.25f]);
        Assert.Equal(2f, grain[1.5f]);
        Assert.Equal(3f, grain[2f]);
    }

    [Fact]
    public void ModAndShuffle()
    {
        // The % operator would give -1 here. Mod stays within 0 to 2, so it can be used as an
        // index when stepping backwards.
        Assert.Equal(2, GranularEnginePlayer.Mod(-1, 3));
        Assert.Equal(1, GranularEnginePlayer.Mod(7, 3));
        var items = Enumerable.Range(0, 10).ToArray();
        GranularEnginePlayer.Shuffle(new System.Random(3), items);
        // Sorting the result shows that no item was lost or doubled. It doesn't check that the
        // order changed.
        Assert.Equal(Enumerable.Range(0, 10), items.Order());
    }
}
