namespace Platform.Audio.Middleware;

// The parsed content of a bank file. Built once when a bank loads, read-only afterwards.

internal enum InstrumentKind { Sample, Loop, Playlist, Oscillator, Noise }

internal enum NoiseColor { White, Pink, Brown }

internal enum AutomationTarget { Volume, Pitch, Frequency, Cutoff }

/// <summary>A property of an instrument that follows one parameter through a piecewise-linear curve.</summary>
internal sealed class Automation
{
    public AutomationTarget Target;
    public int ParameterIndex;
    public float[] X = [];
    public float[] Y = [];

    public float Evaluate(float x)
    {
        var xs = X;
        int n = xs.Length;
        if (n == 0) return 0f;
        if (x <= xs[0]) return Y[0];
        if (x >= xs[n - 1]) return Y[n - 1];
        int i = 1;
        while (xs[i] < x) i++;
        float t = (x - xs[i - 1]) / (xs[i] - xs[i - 1]);
        return Y[i - 1] + (Y[i] - Y[i - 1]) * t;
    }
}

internal sealed class ParameterDefinition
{
    public string Name = "";
    public float Minimum;
    public float Maximum = 1f;
    public float Default;
}

internal sealed class InstrumentDefinition
{
    public InstrumentKind Kind;
    public float VolumeDb;
    public float Pitch = 1f;
    public float Start;
    // Synthesis.
    public float[]? Wavetable;
    // Each table entry with its step to the next, side by side, so an oscillator reads both in one load; made on first use.
    private float[]? _wavetableSteps;

    public float[]? WavetableSteps => Wavetable is null ? null : _wavetableSteps ??= Wavetables.WithSteps(Wavetable);
    public float Frequency = 100f;
    public float SweepTo;
    public float ModRate;
    public float ModRatio;
    public float ModDepth;
    // The modulation's level at each step of its sine cycle, worked out as the oscillator would per sample; made on first use.
    private float[]? _modulationTable;

    public float[] ModulationTable => _modulationTable ??= Wavetables.Modulation(ModDepth);
    public float Jitter;
    public NoiseColor NoiseColor;
    public float Attack;
    /// <summary>Seconds held at full level before the release; negative for a sound that runs until stopped.</summary>
    public float Hold = -1f;
    public float Release;
    // Samples.
    public string[] Files = [];
    public bool Sequential;
    public bool LoopPlaylist;
    public AudioClip?[] Clips = [];
    public bool[] ClipTried = [];
    public int NextIndex;
    // Shared.
    public FilterKind Filter;
    public float Cutoff = 20000f;
    public float Q = 0.707f;
    /// <summary>The curves in the bank's order; the volume ones apart from the rest, as each frame's pass reads them.</summary>
    public Automation[] Automations
    {
        get => _automations;
        set
        {
            _automations = value;
            VolumeAutomations = Array.FindAll(value, a => a.Target == AutomationTarget.Volume);
            OtherAutomations = Array.FindAll(value, a => a.Target != AutomationTarget.Volume);
        }
    }
    private Automation[] _automations = [];
    public Automation[] VolumeAutomations { get; private set; } = [];
    public Automation[] OtherAutomations { get; private set; } = [];

    /// <summary>True when the instrument ends by itself (a sample played once, or a synth with a hold time).</summary>
    public bool EndsByItself => Kind switch
    {
        InstrumentKind.Loop => false,
        InstrumentKind.Oscillator or InstrumentKind.Noise => Hold >= 0f,
        _ => true,
    };
}

internal sealed class EventDefinition
{
    private static uint s_nextNumber;

    public readonly uint Number = Interlocked.Increment(ref s_nextNumber);
    public string Path = "";
    public Guid Guid;
    public string BusPath = "bus:/";
    public bool Is3D;
    public float MinDistance = 1f;
    public float MaxDistance = 100f;
    public float FadeOut;
    public float VolumeDb;
    public ParameterDefinition[] Parameters = [];
    public InstrumentDefinition[] Instruments = [];
    public BankRecord Bank = null!;
    public bool Loaded = true;

    // Asked of every playing instance every frame; the instruments are fixed once the bank is read.
    public bool IsOneShot => _isOneShot ??= Instruments.All(i => i.EndsByItself);
    private bool? _isOneShot;

    public int FindParameter(string name)
    {
        for (int i = 0; i < Parameters.Length; i++)
            if (string.Equals(Parameters[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }
}

internal sealed class BusDefinition
{
    public string Path = "";
    public Guid Guid;
    public float VolumeDb;
}

internal sealed class VcaDefinition
{
    public string Path = "";
    public Guid Guid;
    public string[] Buses = [];
}

/// <summary>One loaded (or failed) bank with its load count.</summary>
internal sealed class BankRecord
{
    public string Name = "";
    public Guid Guid;
    public int LoadCount;
    public BankLoadingState State = BankLoadingState.Unloaded;
    public bool IsMaster;
    public bool IsStrings;
    public EventDefinition[] Events = [];
    public BusDefinition[] Buses = [];
    public VcaDefinition[] Vcas = [];
    public Dictionary<string, Guid> Strings = new(StringComparer.OrdinalIgnoreCase);
    public string Folder = "";
    public bool SamplesLoaded;
}
