using Platform.Audio;

namespace Quillmar.Vehicles;

/// <summary>
/// The granular engine note: on the audio thread, strings recorded engine cycles together, choosing each next one by
/// rpm and stretching it to that rpm's cycle length, with a rev-limiter chop. Its source plays a constant 1.0 that the
/// filter callback multiplies by the synthesised signal.
/// </summary>
[RequireComponent(typeof(AudioSource))]
public sealed class GranularEnginePlayer : Behaviour, IAudioFilter
{
    // One limiter fade step per output frame.
    private const float FadeStep = 1f / 128f;

    private static AudioClip? s_audioClip;

    static GranularEnginePlayer() => EngineLoop.AddResetHook(() => s_audioClip = null);

    internal EngineGranularData? engineData;
    internal int _minSamples = 10000;
    internal int _maxRpm = 7500;
    internal int _minRpm = 900;
    internal int _cylinders = 4;
    internal float _revLimiterLength = 0.07f;

    internal volatile float _rpm;
    internal volatile bool _revLimiting;
    internal volatile bool _updateRequired;

    // Audio thread only, apart from the reset on enabling.
    internal float grainSpeed = 1f;
    internal int currentGrain;
    internal int newGrain = -1;
    internal float grainSampleIndex;
    internal int rndCount;
    internal float revLimiterCount;
    internal float revLimiterFade = 1f;

    private AudioSource? _audioSource;
    private float _sampleRate = 44100f;

    public EngineGranularData? EngineData { get => engineData; set => engineData = value; }
    public float MaxRpm { get => _maxRpm; set => _maxRpm = (int)value; }
    public float MinRpm { get => _minRpm; set => _minRpm = (int)value; }
    public int Cylinders { get => _cylinders; set => _cylinders = value; }
    public float RevLimiterLength { get => _revLimiterLength; set => _revLimiterLength = value; }
    public float Rpm { get => _rpm; set => _rpm = value; }
    public bool RevLimiting { get => _revLimiting; set => _revLimiting = value; }

    /// <summary>The source's volume; the first use sets the source up and starts it.</summary>
    public float Volume
    {
        get => AudioSource.Volume;
        set => AudioSource.Volume = value;
    }

    /// <summary>The output sample rate this player synthesises for, taken when it wakes.</summary>
    public float SampleRate => _sampleRate;

    /// <summary>The carrier shared by every player: 1024 frames of 1.0 at the output rate.</summary>
    public static AudioClip AudioClip
        => s_audioClip ??= AudioClip.Create("Granular Engine", 1024, 1, AudioEngine.OutputSampleRate, false, data => data.AsSpan().Fill(1f));

    /// <summary>The audio source on this object, looped on the carrier and playing at volume 0 after the first use.</summary>
    public AudioSource AudioSource
    {
        get
        {
            if (_audioSource is not null) return _audioSource;
            var source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
            _audioSource = source;
            source.Loop = true;
            source.SpatialBlend = 1f;
            source.Clip = AudioClip;
            source.RolloffMode = AudioRolloffMode.Custom;
            source.Volume = 0f;
            source.Play();
            return source;
        }
    }

    protected internal override void Awake()
    {
        // The note must not go sharp on a 48 kHz device: cycle lengths are counted in output frames.
        _sampleRate = AudioEngine.OutputSampleRate;
    }

    protected internal override void OnEnable()
    {
        var data = engineData;
        if (data is not null && currentGrain < data.grains.Length) grainSampleIndex = data.grains[currentGrain].Length - 1;
    }

    protected internal override void Update()
    {
        var source = _audioSource;
        _updateRequired = source is not null && source.IsPlaying && source.Volume > 0.001f;
    }

    /// <summary>The non-negative remainder of a by n.</summary>
    public static int Mod(int a, int n) => ((a % n) + n) % n;

    /// <summary>In-place Fisher-Yates shuffle.</summary>
    public static void Shuffle<T>(System.Random rng, T[] array)
    {
        for (int n = array.Length; n > 1; n--)
        {
            int k = rng.Next(n);
            (array[n - 1], array[k]) = (array[k], array[n - 1]);
        }
    }

    /// <summary>Grain samples consumed per output frame for a grain of a given length, so that one cycle lasts as long as the rpm says.</summary>
    public static float GrainSpeed(int grainLength, int overlap, float rpm, int cylindersPlayed, int cylindersRecorded, float sampleRate)
    {
        // 120 s / rpm is one four-stroke cycle; at rpm 0 the cycle is endless and the floor holds the speed.
        float cycle = 120f * sampleRate / rpm;
        return (float)cylindersPlayed / cylindersRecorded * MathF.Max(grainLength / (cycle + 2 * overlap), 0.1f);
    }

    /// <summary>The rpm table entry for an rpm: the player's range stretched over the whole table, halves to even.</summary>
    public static int TableEntry(float rpm, int minRpm, int maxRpm, int tableMinRpm, int tableMaxRpm)
    {
        float r = Math.Clamp((rpm - minRpm) / (maxRpm - minRpm), 0f, 1f);
        return (int)MathF.Round(r * (tableMaxRpm - tableMinRpm - 1), MidpointRounding.ToEven);
    }

    public void OnAudioFilterRead(Span<float> data, int channels)
    {
        var asset = engineData;
        if (!_updateRequired || asset is null || channels < 1 || data.Length / channels < 1) return;
        var grains = asset.grains;
        int overlap2 = 2 * asset.grainsOverlap;
        if (currentGrain >= grains.Length) currentGrain = 0;
        var grain = grains[currentGrain];
        int length = grain.Length;
        int overlapStart = length - overlap2;
        int frames = data.Length / channels;
        for (int f = 0; f < frames; f++)
        {
            float value = grain[grainSampleIndex];
            if (grainSampleIndex >= overlapStart)
            {
                if (newGrain == -1) newGrain = ChooseGrain(asset, length);
                value += grains[newGrain][grainSampleIndex - overlapStart];
            }
            grainSampleIndex += grainSpeed;
            if (grainSampleIndex >= length)
            {
                grainSampleIndex = grainSampleIndex - length + overlap2;
                if (newGrain == -1) newGrain = ChooseGrain(asset, length);
                currentGrain = newGrain;
                newGrain = -1;
                grain = grains[currentGrain];
                length = grain.Length;
                grainSpeed = GrainSpeed(length, asset.grainsOverlap, _rpm, _cylinders, asset.cylinderCount, _sampleRate);
                overlapStart = length - overlap2;
            }
            float gain = LimiterGain();
            float v = value * gain;
            int at = f * channels;
            for (int c = 0; c < channels; c++) data[at + c] *= v;
        }
    }

    private int ChooseGrain(EngineGranularData asset, int currentLength)
    {
        int k = TableEntry(_rpm, _minRpm, _maxRpm, asset.minRpm, asset.maxRpm);
        int target = asset.grainsIndexes[k];
        int spread = Math.Max(_minSamples / currentLength, 1);
        int count = asset.grains.Length;
        int lower = target - spread;
        if (lower < 0) lower = 0;
        else if (target + spread >= count) lower = Math.Max(count - 1 - 2 * spread, 0);
        int width = 2 * spread;
        rndCount++;
        int t = target - lower + rndCount;
        // A table with fewer grains than the window is a content error; it must not throw on the audio thread.
        return Math.Min(lower + PingPong(t, width), count - 1);
    }

    /// <summary>t bounced back and forth over 0..width.</summary>
    internal static int PingPong(int t, int width)
    {
        int period = 2 * width;
        int m = Math.Clamp(t - (int)Math.Floor((double)t / period) * period, 0, period);
        return width - Math.Abs(m - width);
    }

    private float LimiterGain()
    {
        if (_revLimiting)
        {
            float period = 2f * _revLimiterLength;
            float x = revLimiterCount + 1f / _sampleRate;
            revLimiterCount = period > 0f ? Math.Clamp(x - MathF.Floor(x / period) * period, 0f, period) : 0f;
            revLimiterFade = Math.Clamp(revLimiterFade + (revLimiterCount < _revLimiterLength ? -FadeStep : FadeStep), 0f, 1f);
        }
        else if (revLimiterFade < 1f)
        {
            revLimiterFade = MathF.Min(revLimiterFade + FadeStep, 1f);
        }
        return revLimiterFade;
    }
}
