/*
 * Holds a camber angle and writes it to the transform: setting Value clamps it, replaces local Z
 * while keeping X and Y, then raises the event with the unmirrored angle.
 */
using Platform.Events;

namespace Quillmar.Vehicles.Mods;

/// <summary>The wheel's camber in degrees: the local Z angle of the mod's transform (mirrored on the other side).</summary>
public sealed class WheelCamberMod : GenericMod<float>, IFloatMod
{
    internal Vector2 _limits = new(-10f, 10f);
    internal bool _mirror;

    public GameEvent<float> OnValueChanged { get; set; } = new();

    public override float Value
    {
        get => base.Value;
        set
        {
            // Sorting the limits keeps Math.Clamp from throwing when X exceeds Y.
            base.Value = Math.Clamp(value, MathF.Min(_limits.X, _limits.Y), MathF.Max(_limits.X, _limits.Y));
            var euler = Transform.LocalEulerAngles;
            // Mirrored, 3 degrees gives Z -3 while _value stays 3.
            Transform.LocalEulerAngles = new Vector3(euler.X, euler.Y, _mirror ? -_value : _value);
            OnValueChanged.Invoke(_value);
        }
    }

    public override object? BaseValue
    {
        get => Value;
        set => FloatDelivery.Deliver(this, value, v => base.BaseValue = v);
    }

    public bool Porcentage => false;

    public float Min => _limits.X;

    public float Max => _limits.Y;
}
