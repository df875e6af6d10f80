using Platform.Audio;
using Platform.Physics;

namespace Quillmar.Vehicles;

/// <summary>Now and then honks at a fast car passing through its trigger sphere, fading the horn in and out.</summary>
public sealed partial class AutoHorn : Behaviour
{
    internal float _volume = 1f;
    internal float _pitch = 1f;
    internal float _chance = 0.1f;
    internal float _velocityThreshold = 30f;
    [Layer] internal int _layer = 6;
    internal Vector2 _duration = new(0.5f, 2f);
    internal SphereCollider? _collider;
    internal AudioClip? _clip;
    internal AudioSource? _audioSource;
    internal Honk? _honk;

    /// <summary>The honk in progress, if any.</summary>
    public Honk? Current => _honk;

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (_honk is not null) return;
        if (other.GameObject.Layer != _layer || other.IsTrigger) return;
        var otherBody = other.AttachedRigidbody;
        if (otherBody is null) return;
        if (Random.value > _chance) return;
        _collider ??= GetComponent<SphereCollider>();
        var own = _collider?.AttachedRigidbody ?? GetComponentInParent<Rigidbody>();
        var ownVelocity = own?.Velocity ?? Vector3.Zero;
        if ((ownVelocity - otherBody.Velocity).Length() < _velocityThreshold) return;
        _honk = new Honk { start = Time.CurrentTime, duration = Random.Range(_duration.X, _duration.Y) };
    }

    /// <summary>The horn's sound source, found on this object or made on first use.</summary>
    public AudioSource Source
    {
        get
        {
            if (_audioSource is not null && !_audioSource.IsDestroyed) return _audioSource;
            _audioSource = GetComponent<AudioSource>();
            if (_audioSource is null)
            {
                _audioSource = GameObject.AddComponent<AudioSource>();
                _audioSource.PlayOnAwake = false;
                _audioSource.SpatialBlend = 1f;
                _audioSource.Loop = false;
                _audioSource.Volume = 0f;
                _audioSource.Clip = _clip;
                _audioSource.Pitch = _pitch;
            }
            return _audioSource;
        }
    }

    protected internal override void Update()
    {
        var source = Source;
        bool active = _honk is not null && Time.CurrentTime - _honk.start < _honk.duration;
        float k = Mathf.Clamp01(Time.DeltaTime / 0.1f);
        float target = active ? _volume : 0f;
        source.Volume += (target - source.Volume) * k;
        // A new honk may start at the next qualifying pass while this one still fades.
        if (!active) _honk = null;
        if (source.IsPlaying && source.Volume <= 0.0001f) source.Pause();
        else if (!source.IsPlaying && source.Volume > 0.0001f) source.Play();
    }
}
