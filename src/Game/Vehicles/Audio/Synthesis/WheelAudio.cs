/*
 * Each physics step adds the forward and sideways slip of the wheel's ground hit and turns the
 * excess over a threshold into the volume of a skid loop. The source is made and started at the
 * first skid, and after that only its volume changes.
 */
using Platform.Audio;
using Platform.Physics;

namespace Quillmar.Vehicles;

/// <summary>Tyre squeal straight from a physics wheel collider's ground hit.</summary>
public sealed class WheelAudio : Behaviour
{
    internal AudioClip? _skidClip;
    internal float _slipThreshold = 0.4f;
    internal float _skidVolume = 0.25f;
    internal WheelCollider? _WheelCollider;
    internal AudioSource? _skidAudioSource;
    internal bool _isPlaying;

    internal WheelCollider? Wheel => _WheelCollider ??= GetComponent<WheelCollider>();

    internal AudioSource Source
    {
        get
        {
            if (_skidAudioSource is not null) return _skidAudioSource;
            var source = GameObject.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Loop = true;
            source.Clip = _skidClip;
            return _skidAudioSource = source;
        }
    }

    protected internal override void FixedUpdate()
    {
        var wheel = Wheel;
        if (wheel is null) return;
        if (wheel.GetGroundHit(out var hit))
        {
            float s = MathF.Abs(hit.ForwardSlip) + MathF.Abs(hit.SidewaysSlip);
            if (s >= _slipThreshold)
            {
                // Slips of 0.5 and 0.3 with the default settings give 0.25 * (0.8 - 0.4) = 0.1; an
                // excess of 1 or more gives the full _skidVolume.
                Source.Volume = _skidVolume * Math.Clamp(s - _slipThreshold, 0f, 1f);
                if (!_isPlaying) SkidPlay();
                return;
            }
        }
        if (_isPlaying) SkidStop();
    }

    internal void SkidPlay()
    {
        _isPlaying = true;
        Source.Play();
    }

    /// <summary>
    /// _isPlaying stays true, so the loop keeps running silently and the next skid only raises the
    /// volume.
    /// </summary>
    internal void SkidStop() => Source.Volume = 0f;
}
