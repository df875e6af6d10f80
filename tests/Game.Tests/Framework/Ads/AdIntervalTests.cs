/*
 * The 60 s interval between full-screen ads is tested in game time. A show counts from the moment
 * the ad closes, which AdmobManager.LastAdShowTime records and the controllers share.
 * Interstitials obey the interval and restart it, rewarded ads only restart it, and the native
 * overlay does neither.
 */
namespace Game.Tests.Utilities.Ads;

public sealed class AdIntervalTests : IDisposable
{
    private readonly AdsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(30f, false)]
    [InlineData(59f, false)]
    [InlineData(61f, true)]
    public void AnInterstitialIsRefusedInTheFirstMinuteOfGameTime(float requestedAt, bool shown)
    {
        _scene.Manager();
        var controller = _scene.Add<InterstitialAdController>("Interstitial");
        var request = _scene.Add<InterstitialAdRequest>("Button");
        // Waiting for the ad to load first means that a refusal can only come from the interval,
        // not from a missing ad.
        Assert.True(_scene.RunUntil(() => controller.IsAdAvailable));

        _scene.RunUntilTime(requestedAt);
        request.ShowInterstitial();

        Assert.Equal(shown, AdsScene.Overlay is not null);
        Assert.Equal(shown ? 0 : 1, _scene.Count("Cannot show ad yet, waiting for the next interval."));
        Assert.Equal(shown ? 1 : 0, _scene.Count("Showing interstitial ad."));
    }

    [Fact]
    public void ARewardedAdIgnoresTheIntervalButRestartsIt()
    {
        _scene.Manager();
        var rewarded = _scene.Add<RewardedAdController>("Rewarded");
        var interstitial = _scene.Add<InterstitialAdController>("Interstitial");
        _scene.RunUntilTime(30f);
        Assert.True(rewarded.IsAdAvailable && interstitial.IsAdAvailable);

        rewarded.ShowRewardedAd();
        Assert.NotNull(AdsScene.Overlay);
        _scene.WatchAndClose();
        float closedAt = AdmobManager.LastAdShowTime;
        // The ad opens at 30 s and can be closed after its 5 s countdown, so the recorded time is
        // that of closing, not of opening.
        Assert.InRange(closedAt, 35f, 36f);
        Assert.Equal(1, _scene.Count("Ad shown, updating last ad show time."));

        // The first minute is over, but only about 26 s have passed since the rewarded ad closed,
        // so the interstitial is still refused.
        _scene.RunUntilTime(61f);
        interstitial.ShowInterstitialAd();
        Assert.Null(AdsScene.Overlay);
        Assert.Equal(1, _scene.Count("Cannot show ad yet, waiting for the next interval."));

        // The extra 0.2 s is two frames of margin beyond the 60 s interval.
        _scene.RunUntilTime(closedAt + 60.2f);
        interstitial.ShowInterstitialAd();
        Assert.NotNull(AdsScene.Overlay);
    }

    [Fact]
    public void AClosedInterstitialDelaysTheNextOneAndIsReloaded()
    {
        _scene.Manager();
        var interstitial = _scene.Add<InterstitialAdController>("Interstitial");
        _scene.RunUntilTime(61f);
        interstitial.ShowInterstitialAd();
        _scene.WatchAndClose();
        // One load came at start, and closing the ad began the second.
        Assert.Equal(2, _scene.Count("Loading the interstitial ad."));
        Assert.True(_scene.RunUntil(() => interstitial.IsAdAvailable, 3f));

        // The new ad is ready and only some 30 s have passed since closing, so the interval alone
        // must stop this show.
        _scene.Run(30f);
        interstitial.ShowInterstitialAd();
        Assert.Null(AdsScene.Overlay);
    }

    [Fact]
    public void TheNativeOverlayNeitherWaitsForNorRestartsTheInterval()
    {
        _scene.Manager();
        var native = _scene.Add<NativeAdController>("Native");
        var interstitial = _scene.Add<InterstitialAdController>("Interstitial");
        _scene.Add<NativeAdRequest>("Screen");

        _scene.RunUntilTime(5f);
        Assert.Equal(1, _scene.Count("Showing Native Overlay ad."));
        Assert.True(Object.FindFirstObjectByType<Platform.UI.Canvas>() is not null);

        _scene.RunUntilTime(61f);
        interstitial.ShowInterstitialAd();
        Assert.NotNull(AdsScene.Overlay);
        // Neither the native overlay nor the interstitial still open on screen has moved the
        // recorded time.
        Assert.Equal(0f, AdmobManager.LastAdShowTime);
        Assert.True(native.IsAdAvailable);
    }
}
