using System.Collections;
using Platform.Audio.Middleware;
using Platform.Events;

namespace Quillmar.MusicPlayer;

/// <summary>Puts an FFT unit on each new track of its provider and hands the spectrum to its event every frame.</summary>
public sealed class SoundSpectrumMeter : Behaviour
{
    internal float _retryInterval = 0.1f;
    internal float _timeout = 5f;
    internal int _spectrumSize = 32;
    internal FftWindowType _windowType = FftWindowType.Hamming;
    internal GameEvent<float[]> _onSpectrumData = new();
    internal ISoundEventInstance? _soundEventInstance;
    internal DspUnit _dsp;
    internal float[] _spectrumData = [];
    private Action<EventInstance>? _handler;

    /// <summary>The number of bins, kept to the nearest power of two.</summary>
    public int SpectrumSize
    {
        get => _spectrumSize;
        set => _spectrumSize = NearestPowerOfTwo(value);
    }

    /// <summary>The provider's current instance.</summary>
    public EventInstance Instance => _soundEventInstance?.Instance ?? default;

    public static int NearestPowerOfTwo(int value)
    {
        if (value <= 1) return 1;
        int upper = 1;
        while (upper < value && upper < 1 << 30) upper <<= 1;
        int lower = upper >> 1;
        return value - lower < upper - value ? lower : upper;
    }

    protected internal override void Awake()
    {
        _soundEventInstance = GetComponent<ISoundEventInstance>();
        if (_soundEventInstance is not null)
        {
            _handler ??= OnInstanceUpdated;
            _soundEventInstance.InstanceUpdated += _handler;
        }
        _spectrumData = new float[Math.Max(_spectrumSize, 1)];
    }

    protected internal override void Start() => _onSpectrumData.Invoke(_spectrumData);

    private void OnInstanceUpdated(EventInstance instance)
    {
        // The last track's unit went with its instance: let it go now rather than read a unit with no channel group.
        ReleaseUnit();
        _spectrumData = new float[Math.Max(_spectrumSize, 1)];
        StartCoroutine(Attach(instance));
    }

    private IEnumerator Attach(EventInstance instance)
    {
        while (!AudioMiddleware.HaveMasterBanksLoaded) yield return null;
        yield return null;
        yield return null;
        if (AudioMiddleware.CreateFftUnit(out var unit) != AudioResult.Ok) yield break;
        unit.SetFftWindowType(_windowType);
        unit.SetFftWindowSize(_spectrumSize);

        float start = Time.CurrentTime;
        var retry = new WaitForSecondsRealtime(_retryInterval);
        while (true)
        {
            if (instance != Instance)
            {
                // A later track took over while this one waited; its own attachment carries on.
                unit.Release();
                yield break;
            }
            if (Time.CurrentTime - start >= _timeout)
            {
                Log.Error("Failed to get ChannelGroup within the timeout period.", this);
                unit.Release();
                yield break;
            }
            if (instance.GetChannelGroup(out var group) == AudioResult.Ok && group.AddDsp(ChannelGroup.Tail, unit) == AudioResult.Ok)
            {
                unit.SetActive(true);
                // A slower attachment of an earlier track may finish after a later one: keep one unit only.
                ReleaseUnit();
                _dsp = unit;
                yield break;
            }
            yield return retry;
        }
    }

    protected internal override void Update()
    {
        if (!Instance.IsValid() || !_dsp.IsValid()) return;
        var result = _dsp.GetSpectrum(out var spectrum);
        if (result != AudioResult.Ok)
        {
            Log.Error($"Failed to get DSP parameter data: {result}", this);
            return;
        }
        int channels = spectrum.ChannelCount;
        if (channels == 0) return;
        // A smaller FFT than asked for fills only the bins it has; the rest read 0.
        int bins = Math.Min(_spectrumData.Length, spectrum.Length);
        for (int i = 0; i < _spectrumData.Length; i++)
        {
            float sum = 0f;
            if (i < bins)
                for (int c = 0; c < channels; c++) sum += spectrum.GetChannel(c)[i];
            _spectrumData[i] = i < bins ? sum / channels : 0f;
        }
        _onSpectrumData.Invoke(_spectrumData);
    }

    private void ReleaseUnit()
    {
        if (_dsp.IsValid()) _dsp.Release();
        _dsp = default;
    }

    protected internal override void OnDestroy()
    {
        if (_soundEventInstance is not null && _handler is not null) _soundEventInstance.InstanceUpdated -= _handler;
        ReleaseUnit();
    }
}
