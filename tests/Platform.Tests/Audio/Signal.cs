namespace Platform.Tests.Audio;

/// <summary>Measurements on interleaved stereo mixes.</summary>
internal static class Signal
{
    public static float Rms(ReadOnlySpan<float> stereo, int channel = -1)
    {
        double sum = 0;
        int n = 0;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float s = channel switch { 0 => stereo[i], 1 => stereo[i + 1], _ => 0.5f * (stereo[i] + stereo[i + 1]) };
            sum += s * s;
            n++;
        }
        return n == 0 ? 0f : (float)Math.Sqrt(sum / n);
    }

    public static float Peak(ReadOnlySpan<float> stereo)
    {
        float p = 0f;
        foreach (var s in stereo) p = MathF.Max(p, MathF.Abs(s));
        return p;
    }

    /// <summary>A window of the mix in seconds from its start.</summary>
    public static ReadOnlySpan<float> Window(float[] stereo, float from, float to, int rate)
    {
        int a = Math.Clamp((int)(from * rate) * 2, 0, stereo.Length);
        int b = Math.Clamp((int)(to * rate) * 2, a, stereo.Length);
        return stereo.AsSpan(a, b - a);
    }

    /// <summary>
    /// The fundamental by normalised autocorrelation of the mono mix: the shortest lag whose correlation comes
    /// within 10 % of the best one in the range, so that multiples of the period are not mistaken for it.
    /// </summary>
    public static float Fundamental(ReadOnlySpan<float> stereo, int rate, float minHz = 10f, float maxHz = 600f)
    {
        int n = stereo.Length / 2;
        var mono = new float[n];
        for (int i = 0; i < n; i++) mono[i] = 0.5f * (stereo[2 * i] + stereo[2 * i + 1]);
        int minLag = (int)(rate / maxHz), maxLag = Math.Min((int)(rate / minHz), n / 2);
        var r = new double[maxLag + 1];
        double best = 0;
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            double num = 0, e0 = 0, e1 = 0;
            for (int i = 0; i + lag < n; i++)
            {
                num += mono[i] * mono[i + lag];
                e0 += mono[i] * mono[i];
                e1 += mono[i + lag] * mono[i + lag];
            }
            r[lag] = num / Math.Sqrt(e0 * e1 + 1e-12);
            best = Math.Max(best, r[lag]);
        }
        for (int lag = minLag + 1; lag < maxLag; lag++)
            if (r[lag] >= 0.9 * best && r[lag] >= r[lag - 1] && r[lag] >= r[lag + 1])
                return (float)rate / lag;
        return 0f;
    }

    /// <summary>A mono 16-bit PCM WAV file of the samples.</summary>
    public static byte[] Wav16(float[] mono, int rate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + mono.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(mono.Length * 2);
        foreach (var s in mono) w.Write((short)Math.Clamp(s * 32767f, -32768f, 32767f));
        w.Flush();
        return ms.ToArray();
    }
}
