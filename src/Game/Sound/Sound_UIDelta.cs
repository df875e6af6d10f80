using Platform.Audio.Middleware;

namespace Quillmar.Sound;

/// <summary>A slider's sound: a loop whose "delta" follows how far the slider just moved.</summary>
public sealed class Sound_UIDelta : Behaviour
{
    internal EventReference _event;
    internal EventInstance _instance;

    protected internal override void Start()
    {
        // Interface sounds live in banks loaded with the menu; this one does not wait for them.
        _instance = AudioMiddleware.CreateInstance(_event);
        _instance.Start();
    }

    public void SetValue(float delta) => _instance.SetParameterByName("delta", delta);

    protected internal override void OnDestroy()
    {
        _instance.Stop(StopMode.AllowFadeOut);
        _instance.Release();
    }
}
