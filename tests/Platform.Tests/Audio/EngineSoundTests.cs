using Platform.Audio.Middleware;

namespace Platform.Tests.Audio;

/// <summary>The shipped car bank's engine: it must sound like an engine that follows rpm and throttle.</summary>
[Collection("Audio")]
public sealed class EngineSoundTests
{
    private static float[] Engine(float rpm, float throttle, float seconds = 0.5f)
    {
        using var world = new AudioWorld(true, "Master", "Master.strings", "Car");
        var engine = AudioWorld.Start("event:/Car/engine_ext");
        Assert.Equal(AudioResult.Ok, engine.SetParameterByName("rpms", rpm));
        Assert.Equal(AudioResult.Ok, engine.SetParameterByName("throttle", throttle));
        world.Run(0.2f);
        return world.Record(seconds);
    }

    [Theory]
    [InlineData(1000f)]
    [InlineData(2500f)]
    [InlineData(5000f)]
    [InlineData(7500f)]
    public void FundamentalFollowsRpm(float rpm)
    {
        // Four cylinders fire twice per turn; the lope of the note repeats once per turn, rpm / 60.
        float measured = Signal.Fundamental(Engine(rpm, 0.5f), AudioWorld.Rate, 8f, 400f);
        Assert.InRange(measured, rpm / 60f * 0.93f, rpm / 60f * 1.07f);
    }

    [Fact]
    public void ARestartedEngineSoundsAtTheRpmItWasLeftAt()
    {
        using var world = new AudioWorld(true, "Master", "Master.strings", "Car");
        var engine = AudioWorld.Start("event:/Car/engine_ext");
        engine.SetParameterByName("rpms", 5000f);
        engine.SetParameterByName("throttle", 0.5f);
        world.Run(0.2f);
        engine.Stop(StopMode.Immediate);
        world.Run(0.1f);
        // Fresh voices at the held values: nothing has changed since the last time the curves ran.
        engine.Start();
        world.Run(0.2f);

        float measured = Signal.Fundamental(world.Record(0.5f), AudioWorld.Rate, 8f, 400f);
        Assert.InRange(measured, 5000f / 60f * 0.93f, 5000f / 60f * 1.07f);
    }

    [Fact]
    public void FundamentalRisesWithRpm()
    {
        float previous = 0f;
        foreach (var rpm in new[] { 900f, 1800f, 3600f, 7000f })
        {
            float f = Signal.Fundamental(Engine(rpm, 0.3f), AudioWorld.Rate, 8f, 400f);
            Assert.True(f > previous * 1.5f, $"at {rpm} rpm the note ({f:F1} Hz) must be well above the one before ({previous:F1} Hz)");
            previous = f;
        }
    }

    [Fact]
    public void ThrottleRaisesLevel()
    {
        float closed = Signal.Rms(Engine(3000f, 0f));
        float half = Signal.Rms(Engine(3000f, 0.5f));
        float open = Signal.Rms(Engine(3000f, 1f));
        Assert.True(half > closed * 1.25f, $"half throttle {half} vs closed {closed}");
        Assert.True(open > half * 1.2f, $"full throttle {open} vs half {half}");
    }

    [Fact]
    public void ThrottleBrightensTheNote()
    {
        // Thicker under load: the share of energy above 1 kHz grows with throttle.
        static float HighShare(float[] mix)
        {
            float total = Signal.Rms(mix);
            var highs = new float[mix.Length];
            float prevL = 0f, prevR = 0f;
            for (int i = 0; i + 1 < mix.Length; i += 2)
            {
                // A first difference weights highs; good enough to compare two spectra of the same note.
                highs[i] = mix[i] - prevL; highs[i + 1] = mix[i + 1] - prevR;
                prevL = mix[i]; prevR = mix[i + 1];
            }
            return Signal.Rms(highs) / total;
        }
        float open = HighShare(Engine(3000f, 1f)), closed = HighShare(Engine(3000f, 0f));
        Assert.True(open > closed * 1.3f, $"high share {open:F3} open vs {closed:F3} closed");
    }

    [Fact]
    public void NoteIsNotASteadyTone()
    {
        // A test tone has a flat envelope; an engine's level pulses with its firing and wanders.
        var mix = Engine(1500f, 0.6f, 1f);
        int block = AudioWorld.Rate / 200;
        var levels = new List<float>();
        for (int i = 0; i + block * 2 <= mix.Length; i += block * 2) levels.Add(Signal.Rms(mix.AsSpan(i, block * 2)));
        float mean = levels.Average();
        float spread = MathF.Sqrt(levels.Select(v => (v - mean) * (v - mean)).Average());
        Assert.True(spread / mean > 0.1f, $"envelope spread {spread / mean:F3}");
    }

    [Theory]
    [InlineData(800f, 0f)]
    [InlineData(7000f, 1f)]
    [InlineData(9500f, 1f)]
    public void NoteStaysAudibleAndClean(float rpm, float throttle)
    {
        var mix = Engine(rpm, throttle);
        Assert.True(Signal.Rms(mix) > 0.02f, "an idling engine is still heard");
        Assert.True(Signal.Peak(mix) < 0.95f, "flat out it must not clip");
    }

    [Fact]
    public void EngineOffIsSilent()
    {
        Assert.True(Signal.Rms(Engine(0f, 0f)) < 1e-3f);
    }
}
