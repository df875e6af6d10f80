namespace Platform.Audio.Middleware;

/// <summary>A handle to a VCA: a volume that scales every bus it is assigned to.</summary>
public readonly struct Vca
{
    private readonly MixControl<VcaRecord> _control;

    internal Vca(VcaRecord record) => _control = new(record);

    public bool IsValid() => _control.IsValid;

    public string Path => _control.Path;

    /// <summary>Volume factor (linear, 0 and up); NaN is refused.</summary>
    public AudioResult SetVolume(float volume) => _control.SetVolume(volume);

    public AudioResult GetVolume(out float volume) => _control.GetVolume(out volume);
}
