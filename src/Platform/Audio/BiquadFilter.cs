namespace Platform.Audio;

/// <summary>A stereo two-pole filter (audio thread state); coefficients are recomputed only when the setting moves.</summary>
internal struct BiquadFilter
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1L, _x2L, _y1L, _y2L, _x1R, _x2R, _y1R, _y2R;
    private FilterKind _kind;
    private float _cutoff, _q;

    public void Configure(FilterKind kind, float cutoff, float q, int sampleRate)
    {
        if (kind == _kind && cutoff == _cutoff && q == _q) return;
        _kind = kind;
        _cutoff = cutoff;
        _q = q;
        if (kind == FilterKind.None) return;
        float nyquist = sampleRate * 0.49f;
        float f = Math.Clamp(cutoff, 10f, nyquist);
        float w = 2f * MathF.PI * f / sampleRate;
        float cos = MathF.Cos(w);
        float alpha = MathF.Sin(w) / (2f * MathF.Max(q, 0.05f));
        float a0 = 1f + alpha;
        float b0, b1, b2;
        switch (kind)
        {
            case FilterKind.HighPass:
                b0 = (1f + cos) * 0.5f; b1 = -(1f + cos); b2 = b0;
                break;
            case FilterKind.BandPass:
                b0 = alpha; b1 = 0f; b2 = -alpha;
                break;
            default:
                b0 = (1f - cos) * 0.5f; b1 = 1f - cos; b2 = b0;
                break;
        }
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0;
        _a1 = -2f * cos / a0; _a2 = (1f - alpha) / a0;
    }

    public unsafe void Process(Span<float> stereo, int frames)
    {
        if (_kind == FilterKind.None) return;
        System.Diagnostics.Debug.Assert(stereo.Length >= frames * 2);
        float b0 = _b0, b1 = _b1, b2 = _b2, a1 = _a1, a2 = _a2;
        float x1L = _x1L, x2L = _x2L, y1L = _y1L, y2L = _y2L, x1R = _x1R, x2R = _x2R, y1R = _y1R, y2R = _y2R;
        fixed (float* buf = stereo)
        for (int i = 0; i < frames; i++)
        {
            float xL = buf[2 * i], xR = buf[2 * i + 1];
            float yL = MathF.FusedMultiplyAdd(-a1, y1L, b0 * xL + b1 * x1L + b2 * x2L - a2 * y2L);
            float yR = MathF.FusedMultiplyAdd(-a1, y1R, b0 * xR + b1 * x1R + b2 * x2R - a2 * y2R);
            x2L = x1L; x1L = xL; y2L = y1L; y1L = yL;
            x2R = x1R; x1R = xR; y2R = y1R; y1R = yR;
            buf[2 * i] = yL;
            buf[2 * i + 1] = yR;
        }
        // Denormals would cost more than the whole mix once a voice falls silent.
        if (MathF.Abs(y1L) < 1e-20f) y1L = y2L = 0f;
        if (MathF.Abs(y1R) < 1e-20f) y1R = y2R = 0f;
        _x1L = x1L; _x2L = x2L; _y1L = y1L; _y2L = y2L; _x1R = x1R; _x2R = x2R; _y1R = y1R; _y2R = y2R;
    }

    /// <summary>Filters a block whose channels are equal: the left channel once, copied to the right.</summary>
    public unsafe void ProcessMono(Span<float> stereo, int frames)
    {
        if (_kind == FilterKind.None) return;
        System.Diagnostics.Debug.Assert(stereo.Length >= frames * 2);
        float b0 = _b0, b1 = _b1, b2 = _b2, a1 = _a1, a2 = _a2;
        float x1 = _x1L, x2 = _x2L, y1 = _y1L, y2 = _y2L;
        fixed (float* buf = stereo)
        for (int i = 0; i < frames; i++)
        {
            float x = buf[2 * i];
            float y = MathF.FusedMultiplyAdd(-a1, y1, b0 * x + b1 * x1 + b2 * x2 - a2 * y2);
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            buf[2 * i] = y;
            buf[2 * i + 1] = y;
        }
        if (MathF.Abs(y1) < 1e-20f) y1 = y2 = 0f;
        _x1L = _x1R = x1; _x2L = _x2R = x2; _y1L = _y1R = y1; _y2L = _y2R = y2;
    }

    /// <summary>Filters one channel of contiguous samples (the left channel's state, copied to the right).</summary>
    public unsafe void ProcessSamples(Span<float> mono, int frames)
    {
        if (_kind == FilterKind.None) return;
        System.Diagnostics.Debug.Assert(mono.Length >= frames);
        float b0 = _b0, b1 = _b1, b2 = _b2, a1 = _a1, a2 = _a2;
        float x1 = _x1L, x2 = _x2L, y1 = _y1L, y2 = _y2L;
        fixed (float* buf = mono)
        for (int i = 0; i < frames; i++)
        {
            float x = buf[i];
            // Only the last step waits on the previous output: one fused multiply-add per sample on the chain.
            float y = MathF.FusedMultiplyAdd(-a1, y1, b0 * x + b1 * x1 + b2 * x2 - a2 * y2);
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            buf[i] = y;
        }
        if (MathF.Abs(y1) < 1e-20f) y1 = y2 = 0f;
        _x1L = _x1R = x1; _x2L = _x2R = x2; _y1L = _y1R = y1; _y2L = _y2R = y2;
    }

    public void Reset()
    {
        this = default;
    }
}
