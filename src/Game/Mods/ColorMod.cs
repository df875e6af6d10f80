/*
 * Stores the colour as bytes and shows it to screens as floats through IColorMod, whose setter
 * runs through the same Value.
 */
using Platform.Events;

/// <summary>A plain colour that raises its float colour on every set.</summary>
public sealed class ColorMod : GenericMod<Color32>, IColorMod
{
    internal GameEvent<Color> _onValueChanged = new();

    public ColorMod() => _value = new Color32(255, 255, 255, 255);

    public override Color32 Value
    {
        get => base.Value;
        set
        {
            base.Value = value;
            // Raised even while SilentSet mutes OnChanged, so a new colour from the group still
            // reaches listeners.
            _onValueChanged.Invoke(ModColor.ToFloats(value));
        }
    }

    Color IColorMod.Value
    {
        get => ModColor.ToFloats(Value);
        set => Value = ModColor.ToBytes(value);
    }

    public GameEvent<Color> OnValueChanged => _onValueChanged;
}
