namespace Platform.Audio.Middleware;

/// <summary>
/// What the bus and VCA handles share: a record that stays valid while the middleware runs and its bank is loaded,
/// its path, and its volume.
/// </summary>
internal readonly struct MixControl<TRecord> where TRecord : MixControlRecord
{
    private readonly TRecord? _record;

    public MixControl(TRecord record) => _record = record;

    /// <summary>The record, or null once it was removed or the middleware shut down.</summary>
    public TRecord? Live => _record is { Removed: false } && AudioMiddleware.IsInitialized ? _record : null;

    public bool IsValid => Live is not null;

    public string Path => Live?.Path ?? "";

    /// <summary>Volume factor (linear, 0 and up); a non-finite volume is refused.</summary>
    public AudioResult SetVolume(float volume)
    {
        var r = Live;
        if (r is null) return AudioResult.InvalidHandle;
        if (!float.IsFinite(volume)) return AudioResult.InvalidParameter;
        r.Volume = Math.Max(0f, volume);
        return AudioResult.Ok;
    }

    public AudioResult GetVolume(out float volume)
    {
        var r = Live;
        volume = r?.Volume ?? 0f;
        return r is null ? AudioResult.InvalidHandle : AudioResult.Ok;
    }
}
