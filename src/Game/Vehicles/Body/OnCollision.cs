using Platform.Events;
using Platform.Physics;

namespace Quillmar.Vehicles;

/// <summary>Reports the relative speed of every collision that starts on its body.</summary>
public sealed partial class OnCollision : Behaviour
{
    internal Types _type = Types.Self;
    internal GameEvent<float> _onCollision = new();

    public GameEvent<float> Event => _onCollision;

    protected internal override void Awake()
    {
        if (_type != Types.Parent) return;
        var body = GetComponentInParent<Rigidbody>();
        if (body is null) return;
        // The body's object gets the reporter; it shares this event so listeners bound here are called.
        var self = body.GameObject.AddComponent<OnCollision>();
        self._type = Types.Self;
        self._onCollision = _onCollision;
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        if (_type == Types.Self) _onCollision.Invoke(collision.RelativeVelocity.Length());
    }
}
