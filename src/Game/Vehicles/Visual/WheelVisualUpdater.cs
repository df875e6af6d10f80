/*
 * Keeps a visual wheel on a physics wheel. Start settles which collider to follow and finds a
 * child spin bound to that same collider; Update then brings the collider's world pose into the
 * parent's space and writes it. The spin turns itself until its own Update sees that it is owned
 * and rests, after which it relies on the pose passed from here. It must therefore be disowned
 * when this stops following, or it would stand still.
 */
using Platform.Physics;

namespace Quillmar.Vehicles;

/// <summary>Places a wheel mesh on its physics wheel every frame: steering always, rolling when `_isRotatingVisual` is set.</summary>
[VisualOnly]
public class WheelVisualUpdater : Behaviour
{
    internal WheelCollider? _wheelCollider;
    internal bool _isRotatingVisual = true;
    internal bool _offset;
    internal Vector3 _posOffset;
    internal Vector3 _rotOffset;
    internal Rigidbody? _rigidbody;
    // The spinning child turned by the same wheel: it is turned from here, right after this mesh, with this pose.
    internal WheelSpin? _spin;

    /// <summary>The transform of the car's rigid body.</summary>
    public Transform? Root => (_rigidbody ??= GetComponentInParent<Rigidbody>())?.Transform;

    protected internal override void Start()
    {
        FindCollider();
        foreach (var spin in GetComponentsInChildren<WheelSpin>(true))
        {
            // The null test comes first because two unset colliders would otherwise count as the
            // same one.
            if (spin._wheelCollider is null || !ReferenceEquals(spin._wheelCollider, _wheelCollider)) continue;
            _spin = spin;
            break;
        }
    }

    private void FindCollider()
    {
        if (_wheelCollider is not null) return;
        var root = Root;
        if (root is null) return;
        float best = float.MaxValue;
        foreach (var c in root.GetComponentsInChildren<WheelCollider>(true))
        {
            // Squared distance orders the wheels just as well, and the strict comparison keeps the
            // first of equally near ones.
            float d = Vector3.DistanceSquared(c.Transform.Position, Transform.Position);
            if (d < best)
            {
                best = d;
                _wheelCollider = c;
            }
        }
    }

    protected internal override void Update()
    {
        if (_wheelCollider is null)
        {
            _spin?.Disown();
            return;
        }
        var parent = Transform.Parent;
        _wheelCollider.GetWorldPose(out var p, out var q);
        Vector3 position;
        Quaternion rotation;
        if (parent is null)
        {
            position = p;
            rotation = _isRotatingVisual ? q : Quaternion.CreateFromAxisAngle(Vector3.UnitY, _wheelCollider.SteerAngle * Mathf.Deg2Rad);
        }
        else
        {
            position = parent.InverseTransformPoint(p);
            // Cancels the parent's turn: a parent yawed 30° and a wheel yawed 50° leave 20°
            // locally. The steering-only turn is already taken as local.
            rotation = _isRotatingVisual
                ? Quaternion.Inverse(parent.Rotation) * q
                : Quaternion.CreateFromAxisAngle(Vector3.UnitY, _wheelCollider.SteerAngle * Mathf.Deg2Rad);
        }
        if (_offset)
        {
            position += _posOffset;
            // Multiplied on the right, so the offset turns about the wheel's own axes.
            rotation *= Quaternions.Euler(_rotOffset);
        }
        Transform.SetLocalPositionAndRotation(position, rotation);
        if (_spin is { } turned)
        {
            // Claimed again each frame, since a spin now on another collider is released here and
            // then ignores the turn below.
            turned.Own(_wheelCollider);
            turned.TurnForOwner(q);
        }
    }

    protected internal override void OnDisable() => _spin?.Disown();

    /// <summary>Captures the collider's pose relative to this visual's parent into the offsets (an editing aid).</summary>
    public void UpdateOffset()
    {
        if (_wheelCollider is null)
        {
            Log.Error("WheelCollider not set.", this);
            return;
        }
        var parent = Transform.Parent;
        if (parent is null)
        {
            Log.Error("Parent transform not set.", this);
            return;
        }
        // Read from the collider's transform, not GetWorldPose, so steering and roll stay out of
        // the offsets.
        _posOffset = parent.InverseTransformPoint(_wheelCollider.Transform.Position);
        _rotOffset = Quaternions.ToEuler(Quaternion.Inverse(parent.Rotation) * _wheelCollider.Transform.Rotation);
    }
}
