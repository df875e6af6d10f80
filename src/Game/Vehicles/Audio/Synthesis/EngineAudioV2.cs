/*
 * Blends an idle loop with two granular players, one for steady or rising throttle and one for
 * falling or closed throttle. Each physics step passes the engine's rpm to both players, then sets
 * all three volumes from the rpm and the change in throttle. The sources are child objects made on
 * first use, which FixedUpdate reaches only once _engine is set.
 */
using Platform.Audio;

namespace Quillmar.Vehicles;

/// <summary>The built-in engine sound: an idle loop that fades out above idle, and granular players for on and off throttle.</summary>
public sealed class EngineAudioV2 : Behaviour
{
    internal Engine? _engine;
    internal AudioClip? _idleAudio;
    internal EngineGranularData? _accAudio;
    internal EngineGranularData? _decAudio;
    internal GranularEnginePlayer? _accPlayer;
    internal GranularEnginePlayer? _decPlayer;
    internal AudioSource? _idleSource;
    /// <summary>
    /// Throttle at the previous physics step; it starts at 0, so a first step with the throttle
    /// open counts as rising.
    /// </summary>
    internal float _prevThrottle;

    internal GranularEnginePlayer AccPlayer => _accPlayer ??= MakePlayer("Acc Audio", _accAudio);
    internal GranularEnginePlayer DecPlayer => _decPlayer ??= MakePlayer("Dec Audio", _decAudio);

    internal AudioSource IdleSource
    {
        get
        {
            if (_idleSource is not null) return _idleSource;
            var child = new GameObject("Idle Audio");
            child.Transform.SetParent(Transform, false);
            var source = child.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Clip = _idleAudio;
            source.Loop = true;
            source.SpatialBlend = 1f;
            source.RolloffMode = AudioRolloffMode.Custom;
            source.Play();
            return _idleSource = source;
        }
    }

    protected internal override void FixedUpdate()
    {
        var engine = _engine;
        if (engine is null) return;
        float prev = _prevThrottle;
        float thr = engine.RealThrottle;
        _prevThrottle = thr;

        float rpm = engine.Rpm;
        AccPlayer.Rpm = rpm;
        DecPlayer.Rpm = rpm;

        float idle = engine.IdleRpm;
        var idleSource = IdleSource;
        // Reduces to rpm / idle: with idle 800, 1200 rpm plays the loop at pitch 1.5.
        idleSource.Pitch = (rpm - idle) / idle + 1f;
        // Full at or below idle and silent from 500 rpm above it; with idle 800, 1050 rpm gives
        // 0.5. The chosen player is scaled by the remainder, so the two crossfade.
        float idleVolume = 1f - Math.Clamp((rpm - idle) / 500f, 0f, 1f);
        idleSource.Volume = idleVolume;

        // The player not chosen stays just above the gate so that it keeps its grains running.
        if (thr >= prev && thr > 0.01f)
        {
            AccPlayer.Volume = thr * (1f - idleVolume);
            DecPlayer.Volume = 0.01f;
        }
        else
        {
            AccPlayer.Volume = 0.01f;
            DecPlayer.Volume = 1f - idleVolume;
        }
    }

    /// <summary>
    /// Needs _engine to be set, which FixedUpdate checks before touching either player. The rpm
    /// limits and cylinder count are copied once here, so later changes to the engine's values do
    /// not reach the player.
    /// </summary>
    private GranularEnginePlayer MakePlayer(string name, EngineGranularData? data)
    {
        var engine = _engine!;
        GranularEnginePlayer player;
        // Woken after its grains are set, so that it starts in the overlap of its first grain.
        using (WakeBatch.Begin())
        {
            var child = new GameObject(name);
            child.Transform.SetParent(Transform, false);
            player = child.AddComponent<GranularEnginePlayer>();
            player.EngineData = data;
            player.MaxRpm = engine.MaxRpm;
            player.MinRpm = engine.IdleRpm;
            player.Cylinders = engine.Specifications.Cylinders;
        }
        return player;
    }
}
