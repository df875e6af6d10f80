using System.Collections;
using Platform.Audio.Middleware;
using Platform.Events;

namespace Quillmar.Sound;

/// <summary>Loads the scene's sound banks before anything else asks for them and reports once they are ready.</summary>
[ExecutionOrder(-10000)]
public sealed class SoundContentBankLoader : Behaviour
{
    internal TextAsset? _masterBank;
    internal TextAsset? _masterBankStrings;
    internal TextAsset?[] _banks = [];
    internal bool _preloadSamples;
    internal bool _dontUnload;
    internal GameEvent _onLoaded = new();
    internal List<TextAsset?>? _loadedBanks;

    protected internal override void Start() => StartCoroutine(LoadBanks());

    private IEnumerator LoadBanks()
    {
        if (!AudioMiddleware.HaveMasterBanksLoaded)
        {
            if (_masterBank is not null) AudioMiddleware.LoadBank(_masterBank, _preloadSamples);
            if (_masterBankStrings is not null) AudioMiddleware.LoadBank(_masterBankStrings, _preloadSamples);
        }
        _loadedBanks = new List<TextAsset?>(_banks.Length);
        foreach (var bank in _banks)
        {
            if (bank is not null) AudioMiddleware.LoadBank(bank, _preloadSamples);
            // Unset entries are kept too, so the list lines up with the scene's array.
            _loadedBanks.Add(bank);
        }
        while (!AudioMiddleware.HaveMasterBanksLoaded) yield return null;
        while (!AudioMiddleware.HaveAllBanksLoaded) yield return null;
        _onLoaded.Invoke();
    }

    protected internal override void OnDestroy()
    {
        if (_dontUnload || _loadedBanks is null) return;
        // The master banks are shared by every scene and stay.
        foreach (var bank in _loadedBanks)
            if (bank is not null) AudioMiddleware.UnloadBank(bank);
    }
}
