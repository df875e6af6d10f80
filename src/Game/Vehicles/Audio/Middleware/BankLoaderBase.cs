using Platform.Audio.Middleware;

namespace Quillmar.Vehicles.Audio;

/// <summary>
/// A car sound that loads the car's bank, then sets up its events; gives its load back when destroyed. Until the
/// events are set up it has nothing to drive, so it rests out of its per-step callbacks and wakes when they are.
/// </summary>
public abstract class BankLoaderBase : Behaviour
{
    internal TextAsset? _bank;
    internal SingleRigidbody? _rigidbody;
    internal bool _isInitialized;
    private bool _bankLoaded;
    // Rested while there was no sound: the per-step callbacks skipped steps that the sound now catches up.
    private bool _rested;
    private Action? _onBanksChanged;

    public SingleRigidbody? Rigidbody => _rigidbody;

    /// <summary>True once the bank is loaded and the events are set up.</summary>
    public bool IsInitialized => _isInitialized;

    protected internal override void Start()
    {
        if (_bank is null)
        {
            Log.Warning($"The car sound on '{Name}' has no sound bank; it stays silent.", this);
            Rest();
            return;
        }
        _rigidbody = GetComponentInParent<SingleRigidbody>();
        if (!AudioMiddleware.IsInitialized)
            Log.Warning($"The car sound on '{Name}' waits for the sound middleware, which is not running.", this);
        if (TryLoad()) return;
        Listen();
        Rest();
    }

    /// <summary>For the per-step callbacks: true once there is sound to drive; until then the sound rests (again, after a re-enable).</summary>
    protected bool Drives()
    {
        if (_isInitialized) return true;
        Rest();
        return false;
    }

    private void Rest()
    {
        _rested = true;
        StartResting();
    }

    /// <summary>Called when the events were set up after the sound rested, before its first step: catches up what it skipped.</summary>
    protected virtual void SoundCame() { }

    // Thousands of cars may wait in a silent world: they are told when the middleware or a bank comes, not polled.
    private void Listen()
    {
        _onBanksChanged ??= OnBanksChanged;
        AudioMiddleware.AddBankListener(_onBanksChanged);
    }

    private void OnBanksChanged()
    {
        bool live = Object.Exists(this) && IsActiveAndEnabled;
        if (live && !AudioMiddleware.IsInitialized) return;
        StopListening();
        // A sound switched off while it waited stays silent, as it did when it waited in a routine.
        if (live && !TryLoad()) Listen();
    }

    // True once the events are set up; false while the middleware is not running or the bank is still loading.
    private bool TryLoad()
    {
        if (!_bankLoaded)
        {
            if (!AudioMiddleware.IsInitialized) return false;
            AudioMiddleware.LoadBank(_bank);
            _bankLoaded = true;
        }
        AudioMiddleware.GetBank(_bank!.Name, out var bank);
        if (bank.GetLoadingState(out var state) == AudioResult.Ok && state == BankLoadingState.Loading) return false;
        EventsLoaded();
        _isInitialized = true;
        if (_rested)
        {
            _rested = false;
            SoundCame();
            WakeFromRest();
        }
        return true;
    }

    private void StopListening()
    {
        if (_onBanksChanged is not null) AudioMiddleware.RemoveBankListener(_onBanksChanged);
    }

    /// <summary>Sets up the events once the bank has finished loading (or failed to).</summary>
    protected abstract void EventsLoaded();

    protected internal override void OnDestroy()
    {
        StopListening();
        // The load is given back even when destruction comes before the events were set up.
        if (_bankLoaded && _bank is not null) AudioMiddleware.UnloadBank(_bank);
        _bankLoaded = false;
        _isInitialized = false;
    }
}
