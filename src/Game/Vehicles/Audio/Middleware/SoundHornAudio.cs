using System.Collections;
using Platform.Audio.Middleware;
using Platform.Physics;

namespace Quillmar.Vehicles.Audio;

/// <summary>The horn: sounds while pressed; its Play(bool) fits the cockpit's horn event.</summary>
public sealed class SoundHornAudio : Behaviour
{
    internal EventReference _hornEvent;
    internal EventInstance _hornInstance;

    protected internal override void Start() => StartCoroutine(CreateWhenBanksLoaded());

    private IEnumerator CreateWhenBanksLoaded()
    {
        while (!(AudioMiddleware.HaveMasterBanksLoaded && AudioMiddleware.HaveAllBanksLoaded)) yield return null;
        yield return null;
        _hornInstance = AudioMiddleware.CreateInstance(_hornEvent);
    }

    public void Play()
    {
        if (!_hornInstance.IsValid()) return;
        var body = GetComponent<Rigidbody>();
        _hornInstance.Set3DAttributes(Attributes3D.From(Transform, body));
        AudioMiddleware.AttachInstanceToGameObject(_hornInstance, Transform, body);
        _hornInstance.Start();
    }

    public void Play(bool play)
    {
        if (play) Play();
        else Stop();
    }

    public void Stop() => _hornInstance.Stop(StopMode.AllowFadeOut);

    protected internal override void OnDestroy()
    {
        _hornInstance.Stop(StopMode.AllowFadeOut);
        _hornInstance.Release();
    }
}
