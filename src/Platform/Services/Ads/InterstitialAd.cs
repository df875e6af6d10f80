namespace Platform.Services.Ads;

/// <summary>A full-screen ad shown between screens.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(string responseInfo) : base(AdKind.Interstitial, responseInfo) { }

    /// <summary>Asks the service for an ad; the callback gets the ad, or null and the load error.</summary>
    public static void Load(string unitId, AdRequest request, Action<InterstitialAd?, AdError?> callback)
        => AdsService.Load(AdKind.Interstitial, unitId, info => new InterstitialAd(info), callback);

    public void Show() => ShowOverlay(null);
}
