namespace Platform.Audio.Middleware;

/// <summary>A handle to a bus of the mix ("bus:/" is the master): pause, mute, volume, stop its events.</summary>
public readonly struct Bus
{
    private readonly BusRecord? _record;

    internal Bus(BusRecord record) => _record = record;

    private BusRecord? Record => _record is { Removed: false } && AudioMiddleware.IsInitialized ? _record : null;

    public bool IsValid() => Record is not null;

    public string Path => Record?.Path ?? "";

    /// <summary>Pauses every event routed through this bus; their timelines hold.</summary>
    public AudioResult SetPaused(bool paused)
    {
        var r = Record;
        if (r is null) return AudioResult.InvalidHandle;
        r.Paused = paused;
        return AudioResult.Ok;
    }

    public AudioResult GetPaused(out bool paused)
    {
        paused = Record?.Paused ?? false;
        return Record is null ? AudioResult.InvalidHandle : AudioResult.Ok;
    }

    public AudioResult SetMute(bool mute)
    {
        var r = Record;
        if (r is null) return AudioResult.InvalidHandle;
        r.Muted = mute;
        return AudioResult.Ok;
    }

    /// <summary>Volume factor (linear, 0 and up).</summary>
    public AudioResult SetVolume(float volume)
    {
        var r = Record;
        if (r is null) return AudioResult.InvalidHandle;
        if (!float.IsFinite(volume)) return AudioResult.InvalidParameter;
        r.Volume = Math.Max(0f, volume);
        return AudioResult.Ok;
    }

    public AudioResult GetVolume(out float volume)
    {
        volume = Record?.Volume ?? 0f;
        return Record is null ? AudioResult.InvalidHandle : AudioResult.Ok;
    }

    /// <summary>Stops every instance routed through this bus.</summary>
    public AudioResult StopAllEvents(StopMode mode)
    {
        var r = Record;
        if (r is null) return AudioResult.InvalidHandle;
        AudioMiddleware.StopAllOnBus(r, mode);
        return AudioResult.Ok;
    }
}
