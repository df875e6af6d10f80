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
        float depth = def.ModDepth, modRatio = def.ModRatio, modRate = def.ModRate;
        float jitter = def.Jitter;
        var color = def.NoiseColor;
        float phase = _phase, modPhase = _modPhase;
        long elapsed = _elapsed;
        int written = 0;
        fixed (float* tab = _table, sin = Wavetables.Sine, dst = mono)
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
                float keep = 1f - depth;

                float* o = dst + written;
                if (tab != null)
                {
                    for (int i = 0; i < n; i++)
                    {
                        float p = phase * size;
                        int i0 = (int)p;
                        float t = p - i0;
                        float a = tab[i0 & mask];
                        float v = a + (tab[(i0 + 1) & mask] - a) * t;
                        phase += inc;
                        if (phase >= 1f) phase -= 1f;
                        float lfo = 0.5f + 0.5f * sin[(int)(modPhase * Wavetables.Size) & sineMask];
                        modPhase += modInc;
                        if (modPhase >= 1f) modPhase -= 1f;
                        v *= (keep + depth * lfo) * env;
                        env += envStep;
                        o[i] = v;
                    }
                }
                else
                {
                    for (int i = 0; i < n; i++)
                    {
                        float v = Noise(color);
                        float lfo = 0.5f + 0.5f * sin[(int)(modPhase * Wavetables.Size) & sineMask];
                        modPhase += modInc;
                        if (modPhase >= 1f) modPhase -= 1f;
                        v *= (keep + depth * lfo) * env;
                        env += envStep;
                        o[i] = v;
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

    private float Noise(NoiseColor color)
    {
        float white = NextNoise() * 2f - 1f;
        switch (color)
        {
            case NoiseColor.Pink:
                _pink0 = 0.99765f * _pink0 + white * 0.0990460f;
                _pink1 = 0.96300f * _pink1 + white * 0.2965164f;
                _pink2 = 0.57000f * _pink2 + white * 1.0526913f;
                return (_pink0 + _pink1 + _pink2 + white * 0.1848f) * 0.25f;
            case NoiseColor.Brown:
                _brown = (_brown + white * 0.02f) * 0.998f;
                return _brown * 3.5f;
            default:
                return white;
        }
    }

    private float NextNoise()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
