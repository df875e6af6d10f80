namespace Platform.Audio.Middleware;

/// <summary>A handle to a bus of the mix ("bus:/" is the master): pause, mute, volume, stop its events.</summary>
public readonly struct Bus
{
    private readonly MixControl<BusRecord> _control;

    internal Bus(BusRecord record) => _control = new(record);

    private BusRecord? Record => _control.Live;

    public bool IsValid() => _control.IsValid;

    public string Path => _control.Path;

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
    public AudioResult SetVolume(float volume) => _control.SetVolume(volume);

    public AudioResult GetVolume(out float volume) => _control.GetVolume(out volume);

    /// <summary>Stops every instance routed through this bus.</summary>
    public AudioResult StopAllEvents(StopMode mode)
    {
        var r = Record;
        if (r is null) return AudioResult.InvalidHandle;
        AudioMiddleware.StopAllOnBus(r, mode);
        return AudioResult.Ok;
    }
}
