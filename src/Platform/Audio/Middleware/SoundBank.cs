namespace Platform.Audio.Middleware;

/// <summary>A handle to a bank known to the middleware (loaded, or failed to load).</summary>
public readonly struct SoundBank
{
    private readonly BankRecord? _record;

    internal SoundBank(BankRecord record) => _record = record;

    public bool IsValid() => _record is not null && _record.State is BankLoadingState.Loaded or BankLoadingState.Error;

    public string Name => _record?.Name ?? "";

    /// <summary>How many loads are outstanding; the bank goes when the last is released.</summary>
    public int LoadCount => _record?.State == BankLoadingState.Loaded ? _record.LoadCount : 0;

    public AudioResult GetLoadingState(out BankLoadingState state)
    {
        state = _record?.State ?? BankLoadingState.Unloaded;
        return _record is null ? AudioResult.InvalidHandle : AudioResult.Ok;
    }
}
