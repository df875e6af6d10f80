/*
 * Compares the time scale with the last applied state every frame and passes only changes on to
 * the master bus.
 */
using Platform.Audio.Middleware;

namespace Quillmar.Sound;

/// <summary>Pauses all event sound (the master bus) while game time stands still.</summary>
public sealed class SoundPauseController : Behaviour
{
    internal bool _paused;

    public void Pause() => UpdateState(true);

    public void Unpause() => UpdateState(false);

    protected internal override void Update()
    {
        bool stopped = Time.TimeScale == 0f;
        if (stopped != _paused) UpdateState(stopped);
    }

    public void UpdateState(bool paused)
    {
        // Pause, Unpause and Update all come through here; a repeated state returns before the bus
        // is looked up.
        if (paused == _paused) return;
        _paused = paused;
        AudioMiddleware.GetBus(AudioMiddleware.MasterBusPath).SetPaused(paused);
    }
}
