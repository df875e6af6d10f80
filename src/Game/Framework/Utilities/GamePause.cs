namespace Quillmar.Utilities;

/// <summary>Stops game time while a pause screen is up; time always runs again when it goes away.</summary>
public sealed class GamePause : Behaviour
{
    internal bool _onEnablePause;

    protected internal override void OnEnable()
    {
        if (_onEnablePause) Time.TimeScale = 0f;
    }

    protected internal override void OnDisable() => Time.TimeScale = 1f;

    public void Pause() => Time.TimeScale = 0f;
    public void Resume() => Time.TimeScale = 1f;
}
