namespace Platform.Services.Ads;

/// <summary>The four kinds of ad the service serves.</summary>
public enum AdKind
{
    AppOpen,
    Interstitial,
    Rewarded,
    NativeOverlay,
}
