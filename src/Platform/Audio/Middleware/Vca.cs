namespace Platform.Audio.Middleware;

/// <summary>A handle to a VCA: a volume that scales every bus it is assigned to.</summary>
public readonly struct Vca
{
    private readonly VcaRecord? _record;

    internal Vca(VcaRecord record) => _record = record;

    private VcaRecord? Record => _record is { Removed: false } && AudioMiddleware.IsInitialized ? _record : null;

    public bool IsValid() => Record is not null;

    public string Path => Record?.Path ?? "";

    /// <summary>Volume factor (linear, 0 and up); NaN is refused.</summary>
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
}
