using Platform.Events;

/// <summary>A colour mod as the editing screens see it: channels 0..1.</summary>
public interface IColorMod : IMod
{
    Color Value { get; set; }

    GameEvent<Color> OnValueChanged { get; }
}
