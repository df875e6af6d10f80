using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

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

    /// <summary>Voices whose one-channel filters run side by side, one to a lane.</summary>
    internal const int Lanes = 8;

    // Per lane: the five coefficients, then the left channel's x1, x2, y1, y2.
    internal const int LaneFields = 9;

    /// <summary>True where the side-by-side filters can run; elsewhere each voice filters alone.</summary>
    internal static bool LanesSupported => Avx.IsSupported && Fma.IsSupported;

    /// <summary>Puts this filter's coefficients and one-channel state in its lane of the table.</summary>
    internal void ToLane(Span<float> table, int lane)
    {
        table[0 * Lanes + lane] = _b0;
        table[1 * Lanes + lane] = _b1;
        table[2 * Lanes + lane] = _b2;
        table[3 * Lanes + lane] = _a1;
        table[4 * Lanes + lane] = _a2;
        table[5 * Lanes + lane] = _x1L;
        table[6 * Lanes + lane] = _x2L;
        table[7 * Lanes + lane] = _y1L;
        table[8 * Lanes + lane] = _y2L;
    }

    /// <summary>Takes the state back from its lane, as ProcessSamples leaves it (the left channel's, copied to the right).</summary>
    internal void FromLane(ReadOnlySpan<float> table, int lane)
    {
        float x1 = table[5 * Lanes + lane], x2 = table[6 * Lanes + lane], y1 = table[7 * Lanes + lane], y2 = table[8 * Lanes + lane];
        if (MathF.Abs(y1) < 1e-20f) y1 = y2 = 0f;
        _x1L = _x1R = x1; _x2L = _x2R = x2; _y1L = _y1R = y1; _y2L = _y2R = y2;
    }

    /// <summary>
    /// Runs up to eight one-channel filters side by side, each lane the same steps as ProcessSamples, so every voice
    /// gets the samples it would alone; one voice's feedback chain waits on the last sample, eight cost the same wait.
    /// <paramref name="mono"/> holds each lane's frames at <paramref name="stride"/>; <paramref name="scratch"/> holds
    /// eight times the frames. Lanes past <paramref name="lanes"/> are worked and left unused. Needs LanesSupported.
    /// </summary>
    internal static unsafe void ProcessLanes(Span<float> mono, int stride, int frames, Span<float> scratch, Span<float> table)
    {
        if (mono.Length < (Lanes - 1) * stride + frames || scratch.Length < Lanes * frames || table.Length < LaneFields * Lanes || stride < frames)
            throw new ArgumentException("Lane blocks too short for the frames.");
        fixed (float* src = mono, lanes = scratch, t = table)
        {
            // Frame-major: each frame's eight voices are one vector.
            Transpose(src, stride, lanes, Lanes, frames, toFrameMajor: true);
            var b0 = Vector256.Load(t);
            var b1 = Vector256.Load(t + 1 * Lanes);
            var b2 = Vector256.Load(t + 2 * Lanes);
            var na1 = -Vector256.Load(t + 3 * Lanes);
            var a2 = Vector256.Load(t + 4 * Lanes);
            var x1 = Vector256.Load(t + 5 * Lanes);
            var x2 = Vector256.Load(t + 6 * Lanes);
            var y1 = Vector256.Load(t + 7 * Lanes);
            var y2 = Vector256.Load(t + 8 * Lanes);
            float* at = lanes;
            for (int i = 0; i < frames; i++, at += Lanes)
            {
                var x = Vector256.Load(at);
                var y = Fma.MultiplyAdd(na1, y1, b0 * x + b1 * x1 + b2 * x2 - a2 * y2);
                x2 = x1; x1 = x; y2 = y1; y1 = y;
                y.Store(at);
            }
            x1.Store(t + 5 * Lanes);
            x2.Store(t + 6 * Lanes);
            y1.Store(t + 7 * Lanes);
            y2.Store(t + 8 * Lanes);
            Transpose(lanes, Lanes, src, stride, frames, toFrameMajor: false);
        }
    }

    // Moves eight rows of frames between a lane-major layout (row k at k x stride) and a frame-major one, 8 x 8 at a time.
    private static unsafe void Transpose(float* from, int fromStride, float* to, int toStride, int frames, bool toFrameMajor)
    {
        int i = 0;
        for (; i + 8 <= frames; i += 8)
        {
            // Each source row is read at its i-th column (lane-major) or its i-th row block (frame-major).
            float* f = toFrameMajor ? from + i : from + i * Lanes;
            float* d = toFrameMajor ? to + i * Lanes : to + i;
            var r0 = Avx.LoadVector256(f);
            var r1 = Avx.LoadVector256(f + fromStride);
            var r2 = Avx.LoadVector256(f + 2 * fromStride);
            var r3 = Avx.LoadVector256(f + 3 * fromStride);
            var r4 = Avx.LoadVector256(f + 4 * fromStride);
            var r5 = Avx.LoadVector256(f + 5 * fromStride);
            var r6 = Avx.LoadVector256(f + 6 * fromStride);
            var r7 = Avx.LoadVector256(f + 7 * fromStride);
            var t0 = Avx.UnpackLow(r0, r1);
            var t1 = Avx.UnpackHigh(r0, r1);
            var t2 = Avx.UnpackLow(r2, r3);
            var t3 = Avx.UnpackHigh(r2, r3);
            var t4 = Avx.UnpackLow(r4, r5);
            var t5 = Avx.UnpackHigh(r4, r5);
            var t6 = Avx.UnpackLow(r6, r7);
            var t7 = Avx.UnpackHigh(r6, r7);
            var s0 = Avx.Shuffle(t0, t2, 0x44);
            var s1 = Avx.Shuffle(t0, t2, 0xEE);
            var s2 = Avx.Shuffle(t1, t3, 0x44);
            var s3 = Avx.Shuffle(t1, t3, 0xEE);
            var s4 = Avx.Shuffle(t4, t6, 0x44);
            var s5 = Avx.Shuffle(t4, t6, 0xEE);
            var s6 = Avx.Shuffle(t5, t7, 0x44);
            var s7 = Avx.Shuffle(t5, t7, 0xEE);
            Avx.Store(d, Avx.Permute2x128(s0, s4, 0x20));
            Avx.Store(d + toStride, Avx.Permute2x128(s1, s5, 0x20));
            Avx.Store(d + 2 * toStride, Avx.Permute2x128(s2, s6, 0x20));
            Avx.Store(d + 3 * toStride, Avx.Permute2x128(s3, s7, 0x20));
            Avx.Store(d + 4 * toStride, Avx.Permute2x128(s0, s4, 0x31));
            Avx.Store(d + 5 * toStride, Avx.Permute2x128(s1, s5, 0x31));
            Avx.Store(d + 6 * toStride, Avx.Permute2x128(s2, s6, 0x31));
            Avx.Store(d + 7 * toStride, Avx.Permute2x128(s3, s7, 0x31));
        }
        for (; i < frames; i++)
            for (int k = 0; k < Lanes; k++)
            {
                if (toFrameMajor) to[i * Lanes + k] = from[k * fromStride + i];
                else to[k * toStride + i] = from[i * Lanes + k];
            }
    }
}
