using Platform.Core;

namespace Platform.Physics;

/// <summary>A spring between this object's body and another body, or a point in the world.</summary>
[RequireComponent(typeof(Rigidbody))]
public sealed class SpringJoint : Behaviour
{
    private Rigidbody? _body;
    private Rigidbody? _connectedBody;
    private bool _configured;

    /// <summary>The other body; null ties the spring to <see cref="ConnectedAnchor"/> in world space.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set { _connectedBody = value; _configured = false; }
    }

    /// <summary>Attachment point in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>Attachment on the other side: in the connected body's local space, or in world space without one.</summary>
    public Vector3 ConnectedAnchor { get; set; }

    /// <summary>Place the connected anchor where the anchor is when the joint starts, so it starts at rest.</summary>
    public bool AutoConfigureConnectedAnchor { get; set; } = true;

    /// <summary>Spring rate in N/m.</summary>
    public float Spring { get; set; } = 10f;

    /// <summary>Damping in N s/m.</summary>
    public float Damper { get; set; } = 0.2f;

    /// <summary>Shortest distance the spring leaves alone.</summary>
    public float MinDistance { get; set; }

    /// <summary>Longest distance the spring leaves alone.</summary>
    public float MaxDistance { get; set; }

    protected internal override void OnEnable()
    {
        _body = GetComponent<Rigidbody>();
        if (_body is null) return;
        // The connected anchor is placed at the first step, once the scene has set the joint up.
        if (!_body.Springs.Contains(this)) _body.Springs.Add(this);
    }

    protected internal override void OnDisable()
    {
        _body?.Springs.Remove(this);
    }

    private void Configure()
    {
        if (_configured || !AutoConfigureConnectedAnchor || _body is null) return;
        _configured = true;
        var world = Transform.TransformPoint(Anchor);
        ConnectedAnchor = _connectedBody is { } other ? other.Transform.InverseTransformPoint(world) : world;
    }

    internal void ApplySubstep(float h)
    {
        if (_body?.J is not { } a) return;
        if (!_configured) Configure();
        var rotationA = (Quaternion)a.Orientation;
        var centerA = (Vector3)a.Position;
        var pointA = centerA + Vector3.Transform(Anchor * Transform.LossyScale - _body.CenterOfMass, rotationA);
        Vector3 pointB, velocityB;
        var other = _connectedBody;
        if (other?.J is { } b)
        {
            var rotationB = (Quaternion)b.Orientation;
            pointB = (Vector3)b.Position + Vector3.Transform(ConnectedAnchor * other.Transform.LossyScale - other.CenterOfMass, rotationB);
            velocityB = (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, pointB - (Vector3)b.Position);
        }
        else
        {
            pointB = ConnectedAnchor;
            velocityB = Vector3.Zero;
        }
        var delta = pointB - pointA;
        float distance = delta.Length();
        if (distance < 1e-6f) return;
        var dir = delta / distance;
        float min = MathF.Max(0f, MinDistance);
        float max = MathF.Max(min, MaxDistance);
        float stretch = distance - Math.Clamp(distance, min, max);
        if (stretch == 0f && max - min > 1e-6f) return;
        var velocityA = (Vector3)a.Velocity + Vector3.Cross(a.AngularVelocity, pointA - centerA);
        float closing = Vector3.Dot(velocityB - velocityA, dir);
        float force = Spring * stretch + Damper * closing;
        var impulse = dir * (force * h);
        PhysicsWorld.ApplyImpulse(ref a.Data, impulse, pointA);
        if (other?.J is { } bj && !other.IsKinematic && bj.IsActive) PhysicsWorld.ApplyImpulse(ref bj.Data, -impulse, pointB);
    }
}
