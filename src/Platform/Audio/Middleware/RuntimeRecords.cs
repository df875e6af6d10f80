namespace Platform.Audio.Middleware;

// Main-thread records behind the middleware's handles.

/// <summary>A named control of the mix with a volume of its own, gone once its bank unloads: a bus or a VCA.</summary>
internal abstract class MixControlRecord
{
    public string Path = "";
    public Guid Guid;
    public float Volume = 1f;
    public BankRecord? Bank;
    public bool Removed;
}

internal sealed class BusRecord : MixControlRecord
{
    public float BaseGain = 1f;
    public bool Paused;
    public bool Muted;
    public MixerBus Mixer = null!;
    public BusRecord? Parent;
    public readonly List<VcaRecord> Vcas = new();
}

internal sealed class VcaRecord : MixControlRecord
{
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
