namespace Platform.Audio.Middleware;

/// <summary>A handle to a signal-processing unit: a channel group's fader (metering) or an FFT unit (spectrum).</summary>
public readonly struct DspUnit
{
    private readonly DspRecord? _record;

    internal DspUnit(DspRecord record) => _record = record;

    internal DspRecord? Record => _record is { Released: false } ? _record : null;

    public bool IsValid() => Record is not null;

    public AudioResult SetActive(bool active)
    {
        var d = Record;
        if (d is null) return AudioResult.InvalidHandle;
        d.Active = active;
        return AudioResult.Ok;
    }

    /// <summary>Turns level metering of the unit's input and output on or off.</summary>
    public AudioResult SetMeteringEnabled(bool input, bool output)
    {
        var d = Record;
        if (d is null) return AudioResult.InvalidHandle;
        d.InputMetering = input;
        d.OutputMetering = output;
        var bus = d.Owner?.Bus;
        if (bus is not null) bus.MeteringEnabled = input || output;
        return AudioResult.Ok;
    }

    /// <summary>The output levels since the last read (the instance's mix after its volume and 3D panning).</summary>
    public AudioResult GetMeteringInfo(out MeteringInfo output)
    {
        output = default;
        var d = Record;
        if (d is null) return AudioResult.InvalidHandle;
        var bus = d.Owner?.Bus;
        if (bus is null) return AudioResult.InvalidHandle;
        if (!d.OutputMetering && !d.InputMetering) return AudioResult.InvalidParameter;
        bus.ReadMeter(out float pl, out float pr, out float rl, out float rr);
        output = new MeteringInfo(2, pl, pr, rl, rr);
        return AudioResult.Ok;
    }

    /// <summary>FFT units: the window applied before the transform.</summary>
    public AudioResult SetFftWindowType(FftWindowType type)
    {
        var d = Record;
        if (d?.Fft is null) return AudioResult.InvalidHandle;
        d.Fft.Configure(d.Fft.Size, type);
        return AudioResult.Ok;
    }

    /// <summary>FFT units: the window length in samples, rounded up to a power of two within 64..8192; it gives half as many bins.</summary>
    public AudioResult SetFftWindowSize(int size)
    {
        var d = Record;
        if (d?.Fft is null) return AudioResult.InvalidHandle;
        if (size <= 0) return AudioResult.InvalidParameter;
        d.Fft.Configure(size, d.Fft.WindowType);
        return AudioResult.Ok;
    }

    /// <summary>FFT units: the spectrum of the newest samples of the channel group the unit sits in.</summary>
    public AudioResult GetSpectrum(out FftSpectrum spectrum)
    {
        spectrum = default;
        var d = Record;
        if (d?.Fft is null) return AudioResult.InvalidHandle;
        if (d.Owner is null || d.Tap is null) return AudioResult.NotFound;
        if (d.Active) d.Fft.Compute(d.Tap);
        spectrum = new FftSpectrum(d.Fft.Spectrum);
        return AudioResult.Ok;
    }

    /// <summary>Lets an FFT unit go; it is taken out of its chain.</summary>
    public void Release()
    {
        var d = Record;
        if (d is null || d.Kind == DspKind.Fader) return;
        d.Owner?.Dsps.Remove(d);
        d.Owner = null;
        d.Tap = null;
        d.Released = true;
    }
}
