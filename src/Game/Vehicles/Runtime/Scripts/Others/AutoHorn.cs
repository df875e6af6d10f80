using Platform.Physics;

namespace Quillmar.Vehicles;

/// <summary>Now and then honks at a fast car passing through its trigger sphere, fading the horn in and out.</summary>
/// <remarks>
/// The engine's sound source is not in the project yet, so the horn's level is kept here (Volume, Playing)
/// for a source to follow; the decision and the fades are the whole behaviour.
/// </remarks>
public sealed partial class AutoHorn : Behaviour
{
    internal float _volume = 1f;
    internal float _pitch = 1f;
    internal float _chance = 0.1f;
    internal float _velocityThreshold = 30f;
    [Layer] internal int _layer = 6;
    internal Vector2 _duration = new(0.5f, 2f);
    internal SphereCollider? _collider;
    internal Honk? _honk;

    /// <summary>The horn's current loudness, 0..`_volume`.</summary>
    public float Volume { get; private set; }

    /// <summary>Whether the horn sound is running (paused once faded out).</summary>
    public bool Playing { get; private set; }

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

    protected internal override void Update()
    {
        bool active = _honk is not null && Time.CurrentTime - _honk.start < _honk.duration;
        float k = Mathf.Clamp01(Time.DeltaTime / 0.1f);
        float target = active ? _volume : 0f;
        Volume += (target - Volume) * k;
        if (!active) _honk = null;
        if (Playing && Volume <= 0.0001f) Playing = false;
        else if (!Playing && Volume > 0.0001f) Playing = true;
    }
}
