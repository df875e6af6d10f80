namespace Platform.UI;

/// <summary>A rect clip whose own graphic (usually the viewport's image) may be hidden while it still catches the pointer.</summary>
public sealed class Mask : RectMask2D
{
    /// <summary>Whether the graphic on the mask's object is drawn.</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}
