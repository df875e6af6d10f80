namespace Platform.UI;

/// <summary>The sprites a sprite-swap selectable shows in its states (null keeps the image's own sprite).</summary>
[Serializable]
public struct SpriteState
{
    public Sprite? HighlightedSprite;
    public Sprite? PressedSprite;
    public Sprite? SelectedSprite;
    public Sprite? DisabledSprite;
}
