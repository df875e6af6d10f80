namespace Platform.Services.Ads;

/// <summary>A full-screen ad the player chooses to watch; watching it to the end earns the reward.</summary>
public sealed class RewardedAd : FullScreenAd
{
    private RewardedAd(string responseInfo) : base(AdKind.Rewarded, responseInfo) { }

    /// <summary>Asks the service for an ad; the callback gets the ad, or null and the load error.</summary>
    public static void Load(string unitId, AdRequest request, Action<RewardedAd?, AdError?> callback)
        => AdsService.Load(AdKind.Rewarded, unitId, info => new RewardedAd(info), callback);

    /// <summary>Shows the ad; onReward runs once the countdown has run out, before the ad closes.</summary>
    public void Show(Action<AdReward> onReward)
    {
        ArgumentNullException.ThrowIfNull(onReward);
        ShowOverlay(onReward);
    }
}
