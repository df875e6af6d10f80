/*
 * Renders a chord progression to mono float samples by adding voices into one buffer. Render walks
 * the bars, sending pitched voices through Note and drums through Kick and Noise, which add to the
 * shared mix and drop samples past its end, so a tail in the last bar is cut, not wrapped. Only
 * then can the sum be scaled, since its peak is unknown until the last voice is in. The random
 * generator is seeded from the title's length, so repeated renders of the same settings match.
 */
namespace Quillmar.Tools.SoundSynth;

/// <summary>
/// A short loop of synthesised music: bass, arpeggio, lead and drums over a chord progression, one bar per chord.
/// </summary>
internal sealed class MusicTrack
{
    public const int Rate = 22050;

    public required string Title { get; init; }
    public required float Bpm { get; init; }
    /// <summary>Root notes of the bars (MIDI numbers) with minor (true) or major chords.</summary>
    public required (int Root, bool Minor)[] Bars { get; init; }
    /// <summary>Lead melody as scale steps per eighth note (-1 rests), repeated over the bars.</summary>
    public required int[] Melody { get; init; }
    /// <summary>
    /// MIDI number that melody step 0 lands on; the bars' roots are absolute and don't move with
    /// it.
    /// </summary>
    public int Tonic { get; init; } = 69;
    public bool MinorScale { get; init; } = true;
    public Func<double, double> LeadWave { get; init; } = Saw;
    public float LeadLevel { get; init; } = 0.16f;
    public bool Drums { get; init; } = true;

    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] NaturalMinor = [0, 2, 3, 5, 7, 8, 10];

    /// <summary>
    /// The wave functions take phase in cycles, not radians, and use only its fraction: Saw gives
    /// 0.5 at 0.25 and jumps to -1 at 0.5.
    /// </summary>
    public static double Saw(double p) => 2 * (p - Math.Floor(p + 0.5));
    public static double Square(double p) => p - Math.Floor(p) < 0.5 ? 0.7 : -0.7;
    public static double Triangle(double p) => 1 - 4 * Math.Abs(p - Math.Floor(p + 0.5));
    public static double Sine(double p) => Math.Sin(2 * Math.PI * p);

    public float[] Render()
    {
        double beat = 60.0 / Bpm;
        double bar = 4 * beat;
        // Four beats to a bar: at 96 BPM a bar lasts 2.5 s, so four bars give 220500 samples.
        int n = (int)(Bars.Length * bar * Rate);
        var mix = new double[n];
        var rng = new System.Random(Title.Length * 7919);
        for (int b = 0; b < Bars.Length; b++)
        {
            double barStart = b * bar;
            var (root, minor) = Bars[b];
            int[] chord = [root, root + (minor ? 3 : 4), root + 7];
            for (int e = 0; e < 8; e++)
                Note(mix, barStart + e * beat / 2, beat / 2 * 0.9, Hz(root - 24), Triangle, 0.22, 0.005, 0.05);
            // Climbs the triad in groups of three, every second group an octave up: s = 0 to 2 is
            // low, 3 to 5 high, and 15 ends on the high root.
            for (int s = 0; s < 16; s++)
                Note(mix, barStart + s * beat / 4, beat / 4 * 0.8, Hz(chord[s % 3] + (s / 3 % 2) * 12), Square, 0.05, 0.003, 0.04);
            for (int e = 0; e < 8; e++)
            {
                // The index runs on across bars, so a 16-step melody spans two bars before
                // repeating. Melody must not be empty, or the remainder throws.
                int step = Melody[(b * 8 + e) % Melody.Length];
                if (step < 0) continue;
                Note(mix, barStart + e * beat / 2, beat / 2 * 0.95, Hz(ScaleNote(step)), LeadWave, LeadLevel, 0.01, 0.08);
            }
            if (!Drums) continue;
            for (int q = 0; q < 4; q++)
            {
                double at = barStart + q * beat;
                if (q % 2 == 0) Kick(mix, at);
                else Noise(mix, at, 0.12, 0.16, rng, 0.35);
            }
            // Draws from the same generator as the snare, so reordering or adding Noise calls
            // changes the noise in all later hits.
            for (int e = 0; e < 8; e++) Noise(mix, barStart + e * beat / 2, 0.03, 0.05, rng, 0.9);
        }
        // The loudest sample ends at 0.8 at most, so voice levels matter only relative to each
        // other.
        double peak = 0;
        foreach (var v in mix) peak = Math.Max(peak, Math.Abs(v));
        var result = new float[n];
        for (int i = 0; i < n; i++)
        {
            // Short fades at both ends so the track neither starts nor stops with a click.
            double edge = Math.Min(1.0, Math.Min(i, n - 1 - i) / (0.01 * Rate));
            result[i] = (float)(mix[i] / peak * 0.8 * edge);
        }
        return result;
    }

    private int ScaleNote(int step)
    {
        var scale = MinorScale ? NaturalMinor : Major;
        // Each seven steps add an octave: step 9 in minor on tonic 64 gives 64 + 12 + 3 = 79.
        // Steps must not be negative; Render skips rests first.
        return Tonic + 12 * (step / 7) + scale[step % 7];
    }

    private static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    private static void Note(double[] mix, double start, double length, double hz, Func<double, double> wave, double level, double attack, double release)
    {
        int from = (int)(start * Rate), count = (int)((length + release) * Rate);
        for (int i = 0; i < count && from + i < mix.Length; i++)
        {
            double t = (double)i / Rate;
            // Rises to 1 over the attack, sags to about 0.7 by the end of length, then fades from
            // 0.7 to 0 in the release, which may overlap the next note.
            double env = t < attack ? t / attack : t < length ? 1.0 - 0.3 * (t - attack) / length : 0.7 * Math.Max(0, 1 - (t - length) / release);
            mix[from + i] += level * env * wave(hz * t);
        }
    }

    private static void Kick(double[] mix, double start)
    {
        int from = (int)(start * Rate), count = (int)(0.25 * Rate);
        double phase = 0;
        for (int i = 0; i < count && from + i < mix.Length; i++)
        {
            double t = (double)i / Rate;
            // The pitch falls from 135 Hz towards 45 Hz, so phase is summed sample by sample;
            // multiplying the current frequency by t would bend the sweep.
            phase += (45 + 90 * Math.Exp(-t / 0.03)) / Rate;
            mix[from + i] += 0.5 * Math.Exp(-t / 0.08) * Math.Sin(2 * Math.PI * phase);
        }
    }

    private static void Noise(double[] mix, double start, double length, double level, System.Random rng, double brightness)
    {
        int from = (int)(start * Rate), count = (int)(length * Rate);
        double low = 0;
        for (int i = 0; i < count && from + i < mix.Length; i++)
        {
            double t = (double)i / Rate;
            double white = rng.NextDouble() * 2 - 1;
            // A simple low-pass filter: low moves 30% of the way to each new white sample.
            low += 0.3 * (white - low);
            // Bright noise for hats (white minus its low part), darker for the snare.
            double s = brightness * (white - low) + (1 - brightness) * low;
            mix[from + i] += level * Math.Exp(-t / (length / 3)) * s;
        }
    }
}
