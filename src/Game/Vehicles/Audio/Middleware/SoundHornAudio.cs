using System.Collections;
using Platform.Audio.Middleware;
using Platform.Physics;

namespace Quillmar.Vehicles.Audio;

/// <summary>The horn: sounds while pressed; its Play(bool) fits the cockpit's horn event.</summary>
public sealed class SoundHornAudio : Behaviour
{
    internal EventReference _hornEvent;
    internal EventInstance _hornInstance;
    private Action? _onBanksChanged;

    private static bool BanksReady => AudioMiddleware.HaveMasterBanksLoaded && AudioMiddleware.HaveAllBanksLoaded;

    protected internal override void Start()
    {
        if (BanksReady)
        {
            StartCoroutine(CreateNextFrame());
            return;
        }
        // Told when a bank comes rather than asking every frame; a silent world may hold thousands of horns.
        _onBanksChanged = OnBanksChanged;
        AudioMiddleware.AddBankListener(_onBanksChanged);
    }

    private IEnumerator CreateNextFrame()
    {
        yield return null;
        _hornInstance = AudioMiddleware.CreateInstance(_hornEvent);
    }

    // Told at the end of a frame, so the horn is ready from the next one, as it was a frame after the banks came.
    private void OnBanksChanged()
    {
        bool live = Object.Exists(this) && IsActiveAndEnabled;
        if (live && !BanksReady) return;
        StopListening();
        if (live) _hornInstance = AudioMiddleware.CreateInstance(_hornEvent);
    }

    private void StopListening()
    {
        if (_onBanksChanged is not null) AudioMiddleware.RemoveBankListener(_onBanksChanged);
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
        StopListening();
        _hornInstance.Stop(StopMode.AllowFadeOut);
        _hornInstance.Release();
    }
}
