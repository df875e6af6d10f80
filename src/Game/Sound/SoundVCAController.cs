/*
 * Stores a volume and pushes it to a named VCA, which a coroutine searches for once the master
 * banks are loaded. The Volume setter clamps and stores the value first, so a write made during
 * the search is not lost and FindVca applies it at the end.
 */
using System.Collections;
using Platform.Audio.Middleware;

namespace Quillmar.Sound;

/// <summary>Drives one VCA of the mix from a setting (0..1); writes before the VCA is found are kept and applied then.</summary>
public sealed class SoundVCAController : Behaviour
{
    internal string vcaName = "vca:/YourVCA";
    internal Vca vca;
    internal float volume = 1f;
    internal bool _initialized;

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            SetVcaVolume(volume);
        }
    }

    protected internal override void Start() => StartCoroutine(FindVca());

    private IEnumerator FindVca()
    {
        while (!AudioMiddleware.IsInitialized || !AudioMiddleware.HaveMasterBanksLoaded) yield return null;
        yield return null;
        while (true)
        {
            var result = AudioMiddleware.GetVca(vcaName, out vca);
            // Only NotFound is tried again, one frame later; any other result ends the search.
            if (result == AudioResult.NotFound) { yield return null; continue; }
            if (result != AudioResult.Ok) Log.Error("VCA: " + vcaName + " Result: " + result);
            break;
        }
        // Must be set before the call below, which ignores volumes until the flag is true.
        _initialized = true;
        SetVcaVolume(volume);
    }

    public void SetVcaVolume(float volume)
    {
        if (_initialized && vca.IsValid()) vca.SetVolume(volume);
    }
}
