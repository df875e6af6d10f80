using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Platform.Audio.Middleware;

/// <summary>
/// A synthesised instrument on the audio thread: a wavetable oscillator or coloured noise, with amplitude
/// modulation, a slow random wander of the frequency, an attack-hold-release envelope and a frequency sweep.
/// The main thread writes Frequency; the rest is fixed when the voice starts.
/// </summary>
internal sealed class SynthGenerator : VoiceGenerator
{
    private readonly InstrumentDefinition _def;
    private readonly float[]? _table;
    private readonly float[]? _steps;
    private readonly float[] _modulation;
    private readonly long _attackFrames, _holdFrames, _releaseFrames;
    private readonly bool _oneShot;
    private float _phase;
    private float _modPhase;
    private long _elapsed;
    private uint _rng;
    private float _pink0, _pink1, _pink2, _brown;
    private float _wander, _wanderTarget;
    private int _wanderCountdown;

    /// <summary>Oscillator frequency in Hz (also the reference of a modulation ratio), written by the main thread.</summary>
    internal volatile float Frequency;

    public SynthGenerator(InstrumentDefinition def, int sampleRate, uint seed)
    {
        _def = def;
        _table = def.Wavetable;
        _steps = def.WavetableSteps;
        _modulation = def.ModulationTable;
        Frequency = def.Frequency;
        _attackFrames = (long)(def.Attack * sampleRate);
        _holdFrames = (long)(def.Hold * sampleRate);
        _releaseFrames = (long)(def.Release * sampleRate);
        _oneShot = def.Hold >= 0f;
        // Each voice gets its own noise and wander; oscillators start at phase 0, where a sine starts without a click.
        _rng = seed | 1u;
    }

    public override bool IsMono => true;

    public override void Seek(long frame) => _elapsed = Math.Max(0, frame);

    // A loop has no time to keep; a sound with an envelope of its own runs out while unheard, as it would heard.
    internal override bool KeepsTimeWhenSkipped => _oneShot;

    public override int Skip(int frames, float pitch, int sampleRate)
    {
        if (!_oneShot) return frames;
        long left = Math.Max(0, _attackFrames + _holdFrames + _releaseFrames - _elapsed);
        int passed = (int)Math.Min(frames, left);
        _elapsed += passed;
        return passed;
    }

    public override int Render(Span<float> stereo, int frames, float pitch, int sampleRate)
    {
        int written = RenderMono(stereo[..frames], frames, pitch, sampleRate);
        // Spread the channel from the back, so no sample is overwritten before it is copied.
        for (int i = written - 1; i >= 0; i--)
        {
            float v = stereo[i];
            stereo[2 * i] = v;
            stereo[2 * i + 1] = v;
        }
        return written;
    }

    public override unsafe int RenderMono(Span<float> mono, int frames, float pitch, int sampleRate)
    {
        const int chunk = 32;
        // How far the wander closes on its target over one chunk (0.2 % per frame).
        const float wanderPerChunk = 0.0621f;
        var def = _def;
        float baseFreq = Frequency * Math.Max(pitch, 0f);
        float inv = 1f / sampleRate;
        long total = _oneShot ? _attackFrames + _holdFrames + _releaseFrames : long.MaxValue;
        float sweepRatio = def.SweepTo > 0f && _oneShot && total > 0 ? def.SweepTo / MathF.Max(def.Frequency, 1e-3f) : 0f;
        float modRatio = def.ModRatio, modRate = def.ModRate;
        float jitter = def.Jitter;
        var color = def.NoiseColor;
        float phase = _phase, modPhase = _modPhase;
        long elapsed = _elapsed;
        int written = 0;
        fixed (float* tab = _table, steps = _steps, mod = _modulation, dst = mono)
        {
            int size = _table?.Length ?? 0, mask = size - 1;
            const int sineMask = Wavetables.Size - 1;
            while (written < frames && elapsed < total)
            {
                int n = Math.Min(chunk, frames - written);
                if (total - elapsed < n) n = (int)(total - elapsed);

                // Frequency, wander and envelope move slowly: once per chunk is enough.
                float f = baseFreq;
                if (sweepRatio > 0f) f *= MathF.Pow(sweepRatio, (float)elapsed / total);
                if (jitter > 0f)
                {
                    _wanderCountdown -= n;
                    if (_wanderCountdown <= 0)
                    {
                        _wanderCountdown = sampleRate / 40;
                        _wanderTarget = (NextNoise() * 2f - 1f) * jitter;
                    }
                    _wander += (_wanderTarget - _wander) * wanderPerChunk;
                    f *= 1f + _wander;
                }
                float inc = f * inv;
                float modInc = (modRatio > 0f ? f * modRatio : modRate) * inv;
                float env = 1f, envStep = 0f;
                if (_oneShot || elapsed < _attackFrames)
                {
                    env = Envelope(elapsed);
                    envStep = (Envelope(elapsed + n) - env) / n;
                }

                float* o = dst + written;
                if (tab != null)
                {
                    int i = Avx2.IsSupported ? OscillatorLanes(o, n, steps, mask, mod, inc, modInc, env, envStep, ref phase, ref modPhase) : 0;
                    env += envStep * i;
                    for (; i < n; i++)
                    {
                        float p = phase * size;
                        int i0 = (int)p;
                        float t = p - i0;
                        float a = tab[i0 & mask];
                        float v = a + (tab[(i0 + 1) & mask] - a) * t;
                        phase += inc;
                        if (phase >= 1f) phase -= 1f;
                        float m = mod[(int)(modPhase * Wavetables.Size) & sineMask];
                        modPhase += modInc;
                        if (modPhase >= 1f) modPhase -= 1f;
                        v *= m * env;
                        env += envStep;
                        o[i] = v;
                    }
                }
                else
                {
                    // The colour is the same for the whole chunk: noise first, then the shared modulation pass.
                    NoiseChunk(o, n, color);
                    int i = Avx2.IsSupported ? ModulationLanes(o, n, mod, modInc, env, envStep, ref modPhase) : 0;
                    env += envStep * i;
                    for (; i < n; i++)
                    {
                        float m = mod[(int)(modPhase * Wavetables.Size) & sineMask];
                        modPhase += modInc;
                        if (modPhase >= 1f) modPhase -= 1f;
                        o[i] *= m * env;
                        env += envStep;
                    }
                }
                // A frequency above the sample rate would step more than a cycle; keep the phases in range.
                if (phase >= 1f) phase -= MathF.Floor(phase);
                if (modPhase >= 1f) modPhase -= MathF.Floor(modPhase);
                elapsed += n;
                written += n;
            }
        }
        _phase = phase;
        _modPhase = modPhase;
        _elapsed = elapsed;
        return written;
    }

    /// <summary>
    /// The oscillator eight samples at a time (phases from the chunk's start rather than summed sample by sample);
    /// returns how many samples it wrote, a multiple of eight. Each table entry and its step to the next are one
    /// 8-byte read (eight plain reads beat two gathers), the modulation is one gather from the instrument's table of
    /// its levels; a steady level of 1 is left out.
    /// </summary>
    private static unsafe int OscillatorLanes(float* o, int n, float* steps, int mask, float* mod, float inc, float modInc,
        float env, float envStep, ref float phase, ref float modPhase)
    {
        bool steady = env == 1f && envStep == 0f;
        int* at = stackalloc int[8];
        var lane = Vector256.Create(0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f);
        var incs = lane * inc;
        var modIncs = lane * modInc;
        var envs = lane * envStep;
        var size = Vector256.Create((float)(mask + 1));
        var sineSize = Vector256.Create((float)Wavetables.Size);
        var masks = Vector256.Create(mask);
        var sineMasks = Vector256.Create(Wavetables.Size - 1);
        float ph = phase, mp = modPhase;
        int i = 0;
        for (; i + 8 <= n; i += 8)
        {
            var phases = Vector256.Create(ph) + incs;
            phases -= Vector256.Floor(phases);
            var p = phases * size;
            var i0 = Avx.ConvertToVector256Int32WithTruncation(p);
            var t = p - Avx.ConvertToVector256Single(i0);
            (i0 & masks).Store(at);
            double* pairs = (double*)steps;
            // Entries and steps of lanes 0, 1, 4, 5 and of 2, 3, 6, 7, then split into the entries and the steps.
            var lo = Vector256.Create(Vector128.Create(pairs[at[0]], pairs[at[1]]), Vector128.Create(pairs[at[4]], pairs[at[5]])).AsSingle();
            var hi = Vector256.Create(Vector128.Create(pairs[at[2]], pairs[at[3]]), Vector128.Create(pairs[at[6]], pairs[at[7]])).AsSingle();
            var a = Avx.Shuffle(lo, hi, 0b10_00_10_00);
            var d = Avx.Shuffle(lo, hi, 0b11_01_11_01);
            var v = a + d * t;

            var mods = Vector256.Create(mp) + modIncs;
            mods -= Vector256.Floor(mods);
            var m = Avx2.GatherVector256(mod, Avx.ConvertToVector256Int32WithTruncation(mods * sineSize) & sineMasks, 4);
            // Times exactly 1 changes nothing.
            if (steady) v *= m;
            else v *= m * (Vector256.Create(env + envStep * i) + envs);
            v.Store(o + i);

            ph += inc * 8f;
            ph -= MathF.Floor(ph);
            mp += modInc * 8f;
            mp -= MathF.Floor(mp);
        }
        phase = ph;
        modPhase = mp;
        return i;
    }

    /// <summary>The modulation and envelope over samples already written, eight at a time; returns how many, a multiple of eight.</summary>
    private static unsafe int ModulationLanes(float* o, int n, float* mod, float modInc, float env, float envStep, ref float modPhase)
    {
        var lane = Vector256.Create(0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f);
        var modIncs = lane * modInc;
        var envs = lane * envStep;
        var sineSize = Vector256.Create((float)Wavetables.Size);
        var sineMasks = Vector256.Create(Wavetables.Size - 1);
        float mp = modPhase;
        int i = 0;
        for (; i + 8 <= n; i += 8)
        {
            var mods = Vector256.Create(mp) + modIncs;
            mods -= Vector256.Floor(mods);
            var m = Avx2.GatherVector256(mod, Avx.ConvertToVector256Int32WithTruncation(mods * sineSize) & sineMasks, 4);
            var v = Vector256.Load(o + i) * m * (Vector256.Create(env + envStep * i) + envs);
            v.Store(o + i);
            mp += modInc * 8f;
            mp -= MathF.Floor(mp);
        }
        modPhase = mp;
        return i;
    }

    private float Envelope(long e)
    {
        if (_attackFrames > 0 && e < _attackFrames) return (float)e / _attackFrames;
        if (!_oneShot) return 1f;
        e -= _attackFrames;
        if (e < _holdFrames) return 1f;
        e -= _holdFrames;
        if (_releaseFrames <= 0) return 0f;
        // Exponential-looking release that still reaches zero at its end.
        float x = 1f - (float)e / _releaseFrames;
        return x <= 0f ? 0f : x * x;
    }

    /// <summary>Fills n samples with noise of the colour, with the filter state held in locals over the chunk.</summary>
    private unsafe void NoiseChunk(float* o, int n, NoiseColor color)
    {
        uint x = _rng;
        switch (color)
        {
            case NoiseColor.Pink:
            {
                float p0 = _pink0, p1 = _pink1, p2 = _pink2;
                for (int i = 0; i < n; i++)
                {
                    float white = NextNoise(ref x) * 2f - 1f;
                    p0 = MathF.FusedMultiplyAdd(0.99765f, p0, white * 0.0990460f);
                    p1 = MathF.FusedMultiplyAdd(0.96300f, p1, white * 0.2965164f);
                    p2 = MathF.FusedMultiplyAdd(0.57000f, p2, white * 1.0526913f);
                    o[i] = (p0 + p1 + p2 + white * 0.1848f) * 0.25f;
                }
                _pink0 = p0; _pink1 = p1; _pink2 = p2;
                break;
            }
            case NoiseColor.Brown:
            {
                float b = _brown;
                for (int i = 0; i < n; i++)
                {
                    b = (b + (NextNoise(ref x) * 2f - 1f) * 0.02f) * 0.998f;
                    o[i] = b * 3.5f;
                }
                _brown = b;
                break;
            }
            default:
                for (int i = 0; i < n; i++) o[i] = NextNoise(ref x) * 2f - 1f;
                break;
        }
        _rng = x;
    }

    private static float NextNoise(ref uint x)
    {
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return (x >> 8) * (1f / 16777216f);
    }

    private float NextNoise() => NextNoise(ref _rng);
}
