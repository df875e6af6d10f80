/*
 * Plays one looping clip on a source that Start adds to this object; Update then sets its pitch
 * each frame from where the rpm lies between idle and maximum, and its volume from the throttle.
 */
using Platform.Audio;

namespace Quillmar.Vehicles;

/// <summary>The simplest engine sound: one loop pitched by rpm and louder with throttle.</summary>
public sealed class EngineAudio : Behaviour
{
    internal Engine? _engine;
    internal AudioClip? _clip;
    internal float _minVolume;
    internal float _minPitch;
    internal float _maxPitch;
    internal AudioSource? _source;

    protected internal override void Start()
    {
        var source = GameObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        source.Clip = _clip;
        source.Loop = true;
        source.Play();
        _source = source;
    }

    protected internal override void Update()
    {
        var engine = _engine;
        var source = _source;
        if (engine is null || source is null) return;
        float idle = engine.IdleRpm;
        // Not clamped: with idle 1000 and maximum 7000, 4000 rpm gives the midpoint of the two
        // pitches, and 8000 rpm goes past _maxPitch.
        source.Pitch = _minPitch + (_maxPitch - _minPitch) * (engine.Rpm - idle) / (engine.MaxRpm - idle);
        source.Volume = _minVolume + engine.RealThrottle;
    }
}
