namespace Platform.Audio.Middleware;

/// <summary>A handle to an instance's channel group: its chain of DSP units, the metering fader at index 0.</summary>
public readonly struct ChannelGroup
{
    /// <summary>Index that AddDsp reads as "after the last unit".</summary>
    public const int Tail = -1;

    private readonly EventInstance _instance;

    internal ChannelGroup(EventInstance instance) => _instance = instance;

    private InstanceRecord? Record => AudioMiddleware.Resolve(_instance);

    public bool IsValid() => Record is not null;

    public AudioResult GetNumDsps(out int count)
    {
        var r = Record;
        count = r?.Dsps.Count ?? 0;
        return r is null ? AudioResult.InvalidHandle : AudioResult.Ok;
    }

    /// <summary>The unit at a position in the chain.</summary>
    public AudioResult GetDsp(int index, out DspUnit unit)
    {
        unit = default;
        var r = Record;
        if (r is null) return AudioResult.InvalidHandle;
        if (index < 0 || index >= r.Dsps.Count) return AudioResult.NotFound;
        unit = new DspUnit(r.Dsps[index]);
        return AudioResult.Ok;
    }

    /// <summary>Inserts a unit (made by the middleware, not yet in a chain) at a position, or at the tail.</summary>
    public AudioResult AddDsp(int index, DspUnit unit)
    {
        var r = Record;
        if (r is null || r.Bus is null) return AudioResult.InvalidHandle;
        var d = unit.Record;
        if (d is null) return AudioResult.InvalidHandle;
        if (d.Owner is not null || d.Kind == DspKind.Fader) return AudioResult.InvalidParameter;
        if (index == Tail || index > r.Dsps.Count) index = r.Dsps.Count;
        if (index < 1) index = 1;
        r.Dsps.Insert(index, d);
        d.Owner = r;
        r.Bus.Tap ??= new SpectrumTap();
        d.Tap = r.Bus.Tap;
        return AudioResult.Ok;
    }

    /// <summary>Takes a unit out of the chain (the fader stays).</summary>
    public AudioResult RemoveDsp(DspUnit unit)
    {
        var r = Record;
        var d = unit.Record;
        if (r is null || d is null) return AudioResult.InvalidHandle;
        if (d.Kind == DspKind.Fader || !r.Dsps.Remove(d)) return AudioResult.NotFound;
        d.Owner = null;
        d.Tap = null;
        return AudioResult.Ok;
    }
}
