/*
 * Offsets an element from its waking position by the smoothed change of a shared velocity. The
 * multiplier sets size and sign per axis, and at steady velocity the offset decays to nothing.
 */
using Platform.SharedValues;
using Platform.UI;

namespace Quillmar.UI;

/// <summary>Swings an element against the acceleration of a shared velocity, smoothed.</summary>
public sealed class Swing : Behaviour
{
    internal Reference<Vector3> _velocity = new();
    internal Vector3 _multiplier = Vector3.One;
    internal float _smoothness = 0.1f;
    internal Vector3 _position;
    internal Vector3 _previousVelocity;
    internal Vector3 _acceleration;

    protected internal override void Awake()
    {
        if (Transform is RectTransform rt) _position = new Vector3(rt.AnchoredPosition, 0f);
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        var v = _velocity.Value;
        var raw = (v - _previousVelocity) / dt * _multiplier;
        _previousVelocity = v;
        // Closes dt / smoothness of the gap: a fifth at 0.02 s and 0.1.
        _acceleration += (raw - _acceleration) * dt / _smoothness;
        var sum = _acceleration + _position;
        if (float.IsFinite(sum.X) && float.IsFinite(sum.Y) && float.IsFinite(sum.Z))
        {
            if (Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(sum.X, sum.Y);
        }
        else _acceleration = Vector3.Zero;
    }
}
