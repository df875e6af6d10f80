using Platform.Physics;

namespace Quillmar.Pellux.Dragway;

/// <summary>A catch volume under the strip: a body that falls into it is put back on its spot, at rest.</summary>
public sealed class LimboFix : Behaviour
{
    internal Transform? _target;

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (_target is null || other.AttachedRigidbody is not { } body) return;
        body.Position = _target.Position;
        body.Rotation = _target.Rotation;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }
}
