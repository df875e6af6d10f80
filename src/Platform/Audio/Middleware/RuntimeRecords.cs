namespace Platform.Audio.Middleware;

// Main-thread records behind the middleware's handles.

internal sealed class BusRecord
{
    public string Path = "";
    public Guid Guid;
    public float BaseGain = 1f;
    public float Volume = 1f;
    public bool Paused;
    public bool Muted;
    public MixerBus Mixer = null!;
    public BusRecord? Parent;
    public BankRecord? Bank;
    public bool Removed;
    public readonly List<VcaRecord> Vcas = new();
}

internal sealed class VcaRecord
{
    public string Path = "";
    public Guid Guid;
    public float Volume = 1f;
    public BankRecord? Bank;
    public bool Removed;
    public string[] BusPaths = [];
}

internal enum DspKind { Fader, Fft }

/// <summary>A signal-processing unit: the fader at the head of a channel group (metering), or an FFT reader.</summary>
internal sealed class DspRecord
{
    public DspKind Kind;
    public InstanceRecord? Owner;
    public bool Active = true;
    public bool Released;
    public FftAnalyzer? Fft;
    public SpectrumTap? Tap;
    public bool InputMetering, OutputMetering;
}
