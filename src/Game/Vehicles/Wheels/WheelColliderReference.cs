using Platform.Physics;

namespace Quillmar.Vehicles;

/// <summary>Names the wheel collider a visual wheel follows.</summary>
public sealed class WheelColliderReference : Component
{
    internal WheelCollider? _collider;

    public WheelCollider? Collider => _collider;

    /// <summary>Takes the wheel collider under the hierarchy's root nearest to this object, the first of equally near ones (an editing action).</summary>
    public void Find()
    {
        var root = Transform.Root;
        WheelCollider? best = null;
        float bestDistance = float.MaxValue;
        foreach (var c in root.GetComponentsInChildren<WheelCollider>(true))
        {
            float d = Vector3.DistanceSquared(c.Transform.Position, Transform.Position);
            if (d < bestDistance)
            {
                best = c;
                bestDistance = d;
            }
        }
        _collider = best;
    }
}
