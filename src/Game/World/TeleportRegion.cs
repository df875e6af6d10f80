using Platform.Physics;

namespace Quillmar.Teleport;

/// <summary>
/// A trigger paired with a target: a body moving forward into it is moved to the same place and heading relative to the
/// target, keeping its velocity relative to the region.
/// </summary>
public sealed class TeleportRegion : Behaviour
{
    internal Transform? _target;
    // Read by nothing: the region and its target are set on the floor when it wakes either way.
    internal bool _autoAlign = true;
    internal int _floorMask = Physics.DefaultRaycastLayers;

    public Transform? Target => _target;

    protected internal override void Awake()
    {
        AlignToFloor(Transform);
        if (_target is not null) AlignToFloor(_target);
    }

    /// <summary>A world point seen from the region, put in the same place relative to the target.</summary>
    public Vector3 MapPoint(Vector3 p) => _target is null ? p : _target.TransformPoint(Transform.InverseTransformPoint(p));

    /// <summary>A world direction seen from the region, turned the same way relative to the target.</summary>
    public Vector3 MapDirection(Vector3 d) => _target is null ? d : _target.TransformDirection(Transform.InverseTransformDirection(d));

    /// <summary>Moves any transform through the region: position and forward direction, upright.</summary>
    public void Teleport(Transform? transform)
    {
        if (_target is null || transform is null) return;
        transform.Position = MapPoint(transform.Position);
        transform.Rotation = Quaternions.LookRotation(MapDirection(transform.Forward), Vector3.UnitY);
    }

    /// <summary>Puts a transform on the floor below it (from 10 m above to 10 m below), turned to the floor's slope.</summary>
    public void AlignToFloor(Transform t)
    {
        if (!Physics.Raycast(t.Position + Vector3.UnitY * 10f, -Vector3.UnitY, out var hit, 20f, _floorMask, QueryTriggerInteraction.Ignore)) return;
        t.Position = hit.Point;
        t.Rotation = Quaternions.FromToRotation(Vector3.UnitY, hit.Normal) * t.Rotation;
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger || other.AttachedRigidbody is not { } body) return;
        if (Transform.InverseTransformDirection(body.Velocity).Z < 0f) return;
        body.GameObject.GetComponent<Teleportable>()?.Teleport(this);
    }
}
