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

    public override void Seek(long frame) => _elapsed = Math.Max(0, frame);

    public override unsafe int Render(Span<float> stereo, int frames, float pitch, int sampleRate)
    {
        var def = _def;
        float baseFreq = Frequency * Math.Max(pitch, 0f);
        float inv = 1f / sampleRate;
        long total = _oneShot ? _attackFrames + _holdFrames + _releaseFrames : long.MaxValue;
        float sweepRatio = def.SweepTo > 0f && _oneShot && total > 0 ? def.SweepTo / MathF.Max(def.Frequency, 1e-3f) : 0f;
        float depth = def.ModDepth, modRatio = def.ModRatio, modRate = def.ModRate;
        float jitter = def.Jitter;
        var color = def.NoiseColor;
        var table = _table;
        var sine = Wavetables.Sine;
        const int sineMask = Wavetables.Size - 1;
        float phase = _phase, modPhase = _modPhase;
        int written = frames;
        fixed (float* tab = table, sin = sine, dst = stereo)
        {
            int size = table?.Length ?? 0, mask = size - 1;
            for (int i = 0; i < frames; i++)
            {
                if (_elapsed >= total) { written = i; break; }

                float f = baseFreq;
                if (sweepRatio > 0f) f *= MathF.Pow(sweepRatio, (float)_elapsed / total);
                if (jitter > 0f)
                {
                    if (--_wanderCountdown <= 0)
                    {
                        _wanderCountdown = sampleRate / 40;
                        _wanderTarget = (NextNoise() * 2f - 1f) * jitter;
                    }
                    _wander += (_wanderTarget - _wander) * 0.002f;
                    f *= 1f + _wander;
                }

                float s;
                if (tab != null)
                {
                    float p = phase * size;
                    int i0 = (int)p;
                    float t = p - i0;
                    float a = tab[i0 & mask], b = tab[(i0 + 1) & mask];
                    s = a + (b - a) * t;
                    phase += f * inv;
                    if (phase >= 1f) phase -= (int)phase;
                }
                else s = Noise(color);

                if (depth > 0f)
                {
                    float lfo = 0.5f + 0.5f * sin[(int)(modPhase * Wavetables.Size) & sineMask];
                    s *= 1f - depth + depth * lfo;
                    modPhase += (modRatio > 0f ? f * modRatio : modRate) * inv;
                    if (modPhase >= 1f) modPhase -= (int)modPhase;
                }

                if (_elapsed < _attackFrames || _oneShot) s *= Envelope();
                dst[2 * i] = s;
                dst[2 * i + 1] = s;
                _elapsed++;
            }
        }
        _phase = phase;
        _modPhase = modPhase;
        return written;
    }

    private float Envelope()
    {
        long e = _elapsed;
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
