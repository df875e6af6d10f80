namespace Platform.Services.Ads;

/// <summary>A corner of the screen where an overlay or its ad-choices icon sits.</summary>
public enum AdCorner
{
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
}
