namespace Platform.Audio.Middleware;

/// <summary>Single-cycle tables built from harmonic amplitudes, so an oscillator costs one interpolated read per sample.</summary>
internal static class Wavetables
{
    public const int Size = 2048;

    /// <summary>One cycle of a sine, for modulators.</summary>
    public static readonly float[] Sine = FromHarmonics([1f]);

    public static float[] FromHarmonics(ReadOnlySpan<float> amplitudes)
    {
        var table = new float[Size];
        for (int h = 0; h < amplitudes.Length; h++)
        {
            float a = amplitudes[h];
            if (a == 0f) continue;
            for (int i = 0; i < Size; i++) table[i] += a * MathF.Sin(2f * MathF.PI * (h + 1) * i / Size);
        }
        float peak = 0f;
        foreach (var s in table) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak > 0f) for (int i = 0; i < Size; i++) table[i] /= peak;
        return table;
    }

    /// <summary>Entry i at 2i and the step to the next entry (wrapping) at 2i + 1, as the oscillator would work it out.</summary>
    public static float[] WithSteps(float[] table)
    {
        var steps = new float[table.Length * 2];
        int mask = table.Length - 1;
        for (int i = 0; i < table.Length; i++)
        {
            steps[2 * i] = table[i];
            steps[2 * i + 1] = table[(i + 1) & mask] - table[i];
        }
        return steps;
    }

    /// <summary>
    /// The level a modulation of that depth gives at each entry of the sine (1 − depth at its trough, 1 at its peak),
    /// in the same steps a synthesiser took per sample, so reading it gives the same samples.
    /// </summary>
    public static float[] Modulation(float depth)
    {
        var table = new float[Size];
        float keep = 1f - depth;
        for (int i = 0; i < Size; i++)
        {
            float lfo = 0.5f + 0.5f * Sine[i];
            table[i] = keep + depth * lfo;
        }
        return table;
    }

    public static float[]? ForWaveform(string name, float[]? harmonics)
    {
        const int n = 24;
        var a = new float[n];
        switch (name)
        {
            case "sine": return FromHarmonics([1f]);
            case "saw": for (int k = 1; k <= n; k++) a[k - 1] = 1f / k; return FromHarmonics(a);
            case "square": for (int k = 1; k <= n; k += 2) a[k - 1] = 1f / k; return FromHarmonics(a);
            case "triangle": for (int k = 1; k <= n; k += 2) a[k - 1] = ((k / 2) % 2 == 0 ? 1f : -1f) / (k * k); return FromHarmonics(a);
            case "harmonics": return harmonics is { Length: > 0 } ? FromHarmonics(harmonics) : null;
            default: return null;
        }
    }
}
