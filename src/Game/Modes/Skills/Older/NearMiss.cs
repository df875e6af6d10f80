using Platform.Physics;
using Platform.SharedValues;

namespace Quillmar.Game;

/// <summary>
/// On a trigger riding on the player's car: a body that enters while the two move apart faster than the threshold
/// counts once as a near miss; a slower pass records nothing, so the same body can still count later.
/// </summary>
public sealed class NearMiss : Behaviour
{
    internal Reference<float> _speedThreshold = new(60f);
    internal VoidEvent? _onNearMiss;
    internal Collider? _collider;
    internal List<Rigidbody> _alreadySeen = new();

    public Collider? Collider => _collider ??= GetComponent<Collider>();

    protected internal override void Awake() => _alreadySeen = new List<Rigidbody>();

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger) return;
        var body = other.AttachedRigidbody;
        if (body is null || _alreadySeen.Contains(body)) return;
        var own = Collider?.AttachedRigidbody;
        if (own is null || body == own) return;
        if (!IsNearMiss(own.Velocity - body.Velocity, _speedThreshold.Value)) return;
        _alreadySeen.Add(body);
        _onNearMiss?.Raise();
    }

    /// <summary>The relative speed (any direction), km/h, strictly above the threshold.</summary>
    internal static bool IsNearMiss(Vector3 relativeVelocity, float threshold) => relativeVelocity.Length() * 3.6f > threshold;
}
