namespace Platform.Services.Ads;

/// <summary>How a native overlay ad is asked for: media shape and where its ad-choices icon goes.</summary>
public sealed class NativeAdOptions
{
    public bool LandscapeMedia { get; set; }
    public AdCorner AdChoicesPlacement { get; set; } = AdCorner.TopRight;
}
