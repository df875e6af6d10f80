/*
 * Requests the named banks after the middleware is initialised, then checks them once per frame
 * until they are in or the time runs out. The finished event is raised on both ways out of the
 * loop, so its listeners cannot take it as proof that the banks loaded.
 */
using System.Collections;
using Platform.Audio.Middleware;
using Platform.Events;

namespace Quillmar.Sound;

/// <summary>Loads banks by name once the sound system is up and reports when they are in, or after 100 s regardless.</summary>
public sealed class SoundBanksLoaded : Behaviour
{
    private const float GiveUpSeconds = 100f;

    internal string[] _banks = [];
    internal GameEvent _onFinished = new();

    protected internal override void Start() => StartCoroutine(LoadBanks());

    private IEnumerator LoadBanks()
    {
        Log.Info("Loading banks...");
        while (!AudioMiddleware.IsInitialized) yield return null;
        Log.Info("Sound middleware initialised.");
        foreach (var name in _banks) AudioMiddleware.LoadBank(name);
        // The limit counts from here, so time spent waiting for initialisation is not part of it.
        float start = Time.CurrentTime;
        while (Time.CurrentTime - start < GiveUpSeconds)
        {
            if (AllLoaded())
            {
                Log.Info("All banks loaded.");
                break;
            }
            Log.Info("Waiting for banks to load...");
            yield return null;
        }
        _onFinished.Invoke();
    }

    /// <summary>
    /// An empty bank list counts as loaded, so the wait ends on its first pass.
    /// </summary>
    private bool AllLoaded()
    {
        foreach (var name in _banks)
            if (!AudioMiddleware.HasBankLoaded(name)) return false;
        return true;
    }
}
