using Platform.Audio;

namespace Quillmar.Vehicles;

/// <summary>Tyre squeal for an <see cref="IWheel"/>: a loop that starts at the first skid and then only changes volume.</summary>
[ExecutionOrder(500)]
public sealed class SkidAudio : Behaviour
{
    internal AudioClip? _skidClip;
    internal float _slipThreshold = 5f;
    internal float _skidVolume = 0.25f;
    internal IWheel? _wheel;
    internal AudioSource? _audioSource;
    internal bool _isPlaying;

    internal AudioSource Source
    {
        get
        {
            if (_audioSource is not null) return _audioSource;
            var source = GameObject.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Loop = true;
            source.SpatialBlend = 1f;
            source.RolloffMode = AudioRolloffMode.Custom;
            source.Clip = _skidClip;
            return _audioSource = source;
        }
    }

    protected internal override void Awake() => _wheel ??= GetComponent<IWheel>();

    protected internal override void FixedUpdate()
    {
        var wheel = _wheel;
        if (wheel is null) return;
        float s = MathF.Abs(wheel.FowardSlip) + MathF.Abs(wheel.SidewaysSlip);
        if (wheel.IsGrounded() && s >= _slipThreshold)
        {
            Source.Volume = _skidVolume * Math.Clamp((s - _slipThreshold) / 360f, 0f, 1f);
            if (!_isPlaying) SkidPlay();
        }
        else if (_isPlaying)
        {
            SkidStop();
        }
    }

    internal void SkidPlay()
    {
        _isPlaying = true;
        Source.Play();
    }

    // The loop runs on silently: restarting it at every skid would be heard.
    internal void SkidStop() => Source.Volume = 0f;
}
