namespace Platform.Services.Ads;

/// <summary>A full-screen ad shown when the player returns to the app.</summary>
public sealed class AppOpenAd : FullScreenAd
{
    private AppOpenAd(string responseInfo) : base(AdKind.AppOpen, responseInfo) { }

    /// <summary>Asks the service for an ad; the callback gets the ad, or null and the load error.</summary>
    public static void Load(string unitId, AdRequest request, Action<AppOpenAd?, AdError?> callback)
        => AdsService.Load(AdKind.AppOpen, unitId, info => new AppOpenAd(info), callback);

    public void Show() => ShowOverlay(null);
}
