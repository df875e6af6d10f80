using Platform.Physics;
using Platform.SharedValues;
using Quillmar.Vehicles;

namespace Quillmar.SkillPoints;

/// <summary>
/// A trigger box a little wider and shorter than the car, riding on its body: a traffic car that enters it while the
/// two close faster than the threshold earns one "Near Miss", once per body.
/// </summary>
public sealed class NearMissSkill : Behaviour
{
    public const string SkillName = "Near Miss";
    public const int SkillPoints = 100;

    internal Reference<float> _speedThreshold = new(60f);
    internal SkillEvent? _onSkillRaised;
    internal int _layer;
    internal BoxCollider? _collider;
    internal List<Rigidbody> _alreadySeen = new();

    protected internal override void Awake()
    {
        var bounds = GetComponentInParent<VehicleBounds>()?.Bounds ?? default;
        _collider = GameObject.AddComponent<BoxCollider>();
        _collider.IsTrigger = true;
        _collider.Size = BoxSize(bounds.extents);
        _collider.Center = bounds.center;
        _alreadySeen = new List<Rigidbody>();
        GameObject.Layer = _layer;
    }

    /// <summary>0.375 m wider than the car on each side, 0.5 m shorter at each end, 0.5 m tall.</summary>
    internal static Vector3 BoxSize(Vector3 extents) => new(2f * extents.X + 0.75f, 0.5f, 2f * extents.Z - 1f);

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger) return;
        var body = other.AttachedRigidbody;
        if (body is null || _alreadySeen.Contains(body)) return;
        var own = _collider?.AttachedRigidbody;
        if (own is null || body == own) return;
        if (!IsNearMiss(own.Transform.InverseTransformDirection(own.Velocity - body.Velocity), _speedThreshold.Value)) return;
        _alreadySeen.Add(body);
        _onSkillRaised?.Raise(new Skill(SkillName, SkillPoints));
    }

    /// <summary>The closing speed along the car's own forward axis, km/h, strictly above the threshold.</summary>
    internal static bool IsNearMiss(Vector3 localRelativeVelocity, float threshold) => localRelativeVelocity.Z * 3.6f > threshold;
}
