using Platform.Events;
using Platform.Physics;

namespace Quillmar.Vehicles;

/// <summary>Raises its event every physics step while the body moves impossibly fast (a teleport, not driving).</summary>
public sealed class TeleportDetector : Behaviour
{
    internal float _maxSpeed = 500f;
    internal GameEvent _onTeleported = new();
    internal Rigidbody? _rigidbody;

    public GameEvent OnTeleported => _onTeleported;

    protected internal override void Awake() => _rigidbody ??= GetComponent<Rigidbody>();

    protected internal override void FixedUpdate()
    {
        if (_rigidbody is null) return;
        if (_rigidbody.Velocity.Length() * 3.6f >= _maxSpeed) _onTeleported.Invoke();
    }
}
