/*
 * Emits a burst at each contact point from one particle system, which is moved and turned from
 * contact to contact instead of being cloned per hit. Contacts slower than the threshold return
 * before that system is created; the first fast one clones it from the template, and later calls
 * reuse it.
 */
using Platform.Physics;
using Platform.Rendering;

namespace Quillmar.Vehicles;

/// <summary>Throws sparks at every contact point while the body scrapes against something fast enough.</summary>
public sealed class CollisionParticle : Behaviour
{
    internal ParticleSystem? _particleTemplate;
    internal float _collisionSpeedThreshold = 0.4f;
    internal int _emitCount = 10;
    internal ParticleSystem? _particleSystem;
    internal Rigidbody? _rb;
    private readonly List<ContactPoint> _contacts = new();

    /// <summary>The spark system, once made.</summary>
    public ParticleSystem? Sparks => _particleSystem;

    protected internal override void OnCollisionStay(Collision collision)
    {
        if (collision.RelativeVelocity.Length() < _collisionSpeedThreshold) return;
        var sparks = Sparks ?? Create();
        if (sparks is null) return;
        _rb ??= GetComponent<Rigidbody>();
        var velocity = _rb?.Velocity ?? Vector3.Zero;
        collision.GetContacts(_contacts);
        foreach (var contact in _contacts)
        {
            sparks.Transform.Position = contact.Point;
            // A normal of almost zero length has no direction and normalising it could give NaN,
            // so world up stands in.
            var up = contact.Normal.LengthSquared() > 1e-8f ? Vector3.Normalize(contact.Normal) : Vector3.UnitY;
            // Below about 0.001 units of speed there is no heading to look along, so the previous
            // rotation stays.
            if (velocity.LengthSquared() > 1e-6f) sparks.Transform.Rotation = Quaternions.LookRotation(velocity, up);
            sparks.Emit(_emitCount);
        }
    }

    private ParticleSystem? Create()
    {
        if (_particleTemplate is null) return null;
        _particleSystem = Object.Instantiate(_particleTemplate, Transform);
        _particleSystem.GameObject.SetActive(true);
        // Stopped after activation, so sparks come from the Emit bursts.
        _particleSystem.Stop();
        return _particleSystem;
    }
}
