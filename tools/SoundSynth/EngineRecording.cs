using Quillmar.Vehicles;

namespace Quillmar.Tools.SoundSynth;

/// <summary>
/// A made-up four-cylinder engine "recorded" through an exponential rpm sweep, then cut into one grain per engine cycle.
/// Each firing rings two resonances (exhaust and body); the recording is continuous, so consecutive grains join
/// exactly and neighbouring ones nearly so.
/// </summary>
internal sealed class EngineRecording
{
    public const int Rate = 44100;
    public const int Cylinders = 4;
    public const int Overlap = 64;

    public required float StartRpm { get; init; }
    public required float EndRpm { get; init; }
    public required float Seconds { get; init; }
    public float Firing { get; init; } = 1f;
    public float Exhaust { get; init; } = 150f;
    public float Body { get; init; } = 610f;
    public float Decay { get; init; } = 0.012f;
    public float Noise { get; init; } = 0.04f;
    public int Seed { get; init; } = 1;

    /// <summary>The sweep as samples, with the sample positions where each engine cycle starts.</summary>
    public (float[] Samples, List<int> CycleStarts) Record()
    {
        int n = (int)(Seconds * Rate);
        var samples = new float[n];
        var cycleStarts = new List<int>();
        var firings = new List<(double Time, float Amplitude)>();
        var rng = new System.Random(Seed);
        double phase = 0; // engine cycles since the start
        float noise = 0f;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            // An exponential sweep: the same share of rpm per second, so low rpm, where cycles are long, still gets
            // grains close together in rpm.
            float rpm = StartRpm * MathF.Pow(EndRpm / StartRpm, (float)(t / Seconds));
            double next = phase + rpm / 120.0 / Rate;
            int before = (int)Math.Floor(phase * Cylinders), after = (int)Math.Floor(next * Cylinders);
            if (after > before)
            {
                double frac = (after / (double)Cylinders - phase) / (next - phase);
                int cylinder = after % Cylinders;
                // The cylinders are not quite equal: that gives the note its cycle-rate rumble.
                float amplitude = Firing * (1f + 0.09f * (cylinder - 1.5f));
                firings.Add((t + frac / Rate, amplitude));
                if (cylinder == 0) cycleStarts.Add(i + (frac >= 0.5 ? 1 : 0));
            }
            phase = next;

            double value = 0;
            for (int f = firings.Count - 1; f >= 0; f--)
            {
                double tau = t - firings[f].Time;
                if (tau > 8 * Decay) { firings.RemoveRange(0, f + 1); break; }
                if (tau < 0) continue;
                double env = Math.Exp(-tau / Decay);
                value += firings[f].Amplitude * env * (Math.Sin(2 * Math.PI * Exhaust * tau) + 0.45 * Math.Sin(2 * Math.PI * Body * tau));
            }
            noise += 0.06f * ((float)rng.NextDouble() * 2f - 1f - noise);
            samples[i] = (float)value + Noise * (rpm / 8000f) * noise * 8f;
        }
        float peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        float scale = peak > 0f ? 0.7f / peak : 1f;
        for (int i = 0; i < n; i++) samples[i] *= scale;
        return (samples, cycleStarts);
    }

    /// <summary>The grains with their rpm table over tableMin..tableMax rpm.</summary>
    public EngineGranularData Cut(string name, int tableMin, int tableMax)
    {
        var (samples, starts) = Record();
        var grains = new List<EngineGranularData.GrainSamples>();
        var rpms = new List<float>();
        for (int k = 0; k + 1 < starts.Count; k++)
        {
            int from = starts[k] - Overlap, to = starts[k + 1] + Overlap;
            if (from < 0 || to > samples.Length) continue;
            int length = to - from;
            var grain = new float[length];
            int fade = 2 * Overlap;
            for (int i = 0; i < length; i++)
            {
                float w = 1f;
                if (i < fade) w = (i + 0.5f) / fade;
                else if (i >= length - fade) w = 1f - (i - (length - fade) + 0.5f) / fade;
                grain[i] = samples[from + i] * w;
            }
            grains.Add(new EngineGranularData.GrainSamples(grain));
            rpms.Add(120f * Rate / (starts[k + 1] - starts[k]));
        }
        var table = new int[tableMax - tableMin];
        for (int r = 0; r < table.Length; r++)
        {
            int best = 0;
            for (int g = 1; g < rpms.Count; g++)
                if (MathF.Abs(rpms[g] - (tableMin + r)) < MathF.Abs(rpms[best] - (tableMin + r))) best = g;
            table[r] = best;
        }
        return new EngineGranularData(name, Rate, Cylinders, Overlap, tableMin, tableMax, table, grains.ToArray());
    }

    /// <summary>A seamless loop of whole cycles at a steady rpm, taken after the ringing has settled.</summary>
    public static float[] SteadyLoop(float rpm, int cycles)
    {
        var steady = new EngineRecording { StartRpm = rpm, EndRpm = rpm, Seconds = (cycles + 3) * 120f / rpm, Noise = 0f };
        var (samples, starts) = steady.Record();
        int from = starts[2], to = starts[2 + cycles];
        return samples[from..to];
    }
}
