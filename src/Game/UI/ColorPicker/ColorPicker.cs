namespace Quillmar.UI.ColorPicker;

/// <summary>A colour input: the colour it holds and a notification whenever the player picks one.</summary>
public abstract class ColorPicker : Behaviour
{
    public abstract event Action<Color>? OnColorPicked;

    public abstract Color Color { get; set; }
}
