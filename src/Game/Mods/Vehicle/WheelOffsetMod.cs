/*
 * Holds a lateral offset and applies it to local X, leaving Y and Z alone: setting Value clamps
 * it, moves the transform from a remembered rest position, then raises the event.
 */
using Platform.Events;

namespace Quillmar.Vehicles.Mods;

/// <summary>The wheel's lateral offset in metres from where it stood before the first offset (mirrored on the other side).</summary>
public sealed class WheelOffsetMod : GenericMod<float>, IFloatMod
{
    internal Vector2 _limits = new(-0.1f, 0.1f);
    internal bool _mirror;
    internal float? _defaultPosition;

    public GameEvent<float> OnValueChanged { get; set; } = new();

    public override float Value
    {
        get => base.Value;
        set
        {
            base.Value = Math.Clamp(value, MathF.Min(_limits.X, _limits.Y), MathF.Max(_limits.X, _limits.Y));
            var p = Transform.LocalPosition;
            // Captured once, so offsets replace each other instead of adding up: from rest at 0.8,
            // setting 0.05 and then 0.02 gives 0.85 and then 0.82.
            _defaultPosition ??= p.X;
            Transform.LocalPosition = new Vector3(_defaultPosition.Value + (_mirror ? -_value : _value), p.Y, p.Z);
            OnValueChanged.Invoke(_value);
        }
    }

    public override object? BaseValue
    {
        get => Value;
        set => FloatDelivery.Deliver(this, value, v => base.BaseValue = v);
    }

    public bool Porcentage => true;

    public float Min => _limits.X;

    public float Max => _limits.Y;
}
