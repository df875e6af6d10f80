using System.Collections;
using Platform.Audio.Middleware;

namespace Quillmar.Vehicles.Audio;

/// <summary>A car sound that loads the car's bank, then sets up its events; gives its load back when destroyed.</summary>
public abstract class BankLoaderBase : Behaviour
{
    internal TextAsset? _bank;
    internal SingleRigidbody? _rigidbody;
    internal bool _isInitialized;
    private bool _bankLoaded;

    public SingleRigidbody? Rigidbody => _rigidbody;

    /// <summary>True once the bank is loaded and the events are set up.</summary>
    public bool IsInitialized => _isInitialized;

    protected internal override void Start() => StartCoroutine(LoadBank());

    protected virtual IEnumerator LoadBank()
    {
        if (_bank is null)
        {
            Log.Warning($"The car sound on '{Name}' has no sound bank; it stays silent.", this);
            yield break;
        }
        _rigidbody = GetComponentInParent<SingleRigidbody>();
        if (!AudioMiddleware.IsInitialized)
        {
            Log.Warning($"The car sound on '{Name}' waits for the sound middleware, which is not running.", this);
            while (!AudioMiddleware.IsInitialized) yield return null;
        }
        AudioMiddleware.LoadBank(_bank);
        _bankLoaded = true;
        AudioMiddleware.GetBank(_bank.Name, out var bank);
        while (bank.GetLoadingState(out var state) == AudioResult.Ok && state == BankLoadingState.Loading) yield return null;
        EventsLoaded();
        _isInitialized = true;
    }

    /// <summary>Sets up the events once the bank has finished loading (or failed to).</summary>
    protected abstract void EventsLoaded();

    protected internal override void OnDestroy()
    {
        // The load is given back even when destruction comes before the events were set up.
        if (_bankLoaded && _bank is not null) AudioMiddleware.UnloadBank(_bank);
        _bankLoaded = false;
        _isInitialized = false;
    }
}
