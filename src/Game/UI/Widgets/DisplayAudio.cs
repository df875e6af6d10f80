/*
 * Enabling starts a coroutine that waits for the audio middleware and its banks, then creates and
 * starts the event; disabling stops it with a fade and releases it.
 */
using System.Collections;
using Platform.Audio.Middleware;

namespace Quillmar.UI;

/// <summary>The counting sound of a display: a looping event whose "seek_speed" follows the count.</summary>
public sealed class DisplayAudio : Behaviour
{
    internal EventReference _event;
    internal EventInstance _instance;

    public float SeekSpeed
    {
        set => _instance.SetParameterByName("seek_speed", value);
    }

    protected internal override void OnEnable() => StartCoroutine(CreateWhenReady());

    private IEnumerator CreateWhenReady()
    {
        // Keeps a second instance from being started over a live one.
        if (_instance.IsValid()) yield break;
        while (!AudioMiddleware.IsInitialized || !AudioMiddleware.HaveMasterBanksLoaded || !AudioMiddleware.HaveAllBanksLoaded) yield return null;
        _instance = AudioMiddleware.CreateInstance(_event);
        _instance.Start();
    }

    protected internal override void OnDisable()
    {
        if (!_instance.IsValid()) return;
        _instance.Stop(StopMode.AllowFadeOut);
        _instance.Release();
        // Clearing the released handle lets the next enable create a fresh instance.
        _instance = default;
    }
}
