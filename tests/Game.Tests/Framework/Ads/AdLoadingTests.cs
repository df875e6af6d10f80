/*
 * Loading is driven through AdsService.Settings, which makes initialization, loads or shows fail
 * on demand. The tests count log lines and errors at chosen game times to check that a failed
 * initialization or load is tried again, and that an ad which could not open is replaced. Settings
 * are changed before the step they should affect, because a load already under way keeps the
 * outcome it started with.
 */
using Platform.Services.Ads;

namespace Game.Tests.Utilities.Ads;

public sealed class AdLoadingTests : IDisposable
{
    private readonly AdsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The texts are compared as whole lines, so differences between the kinds, such as the double
    /// space in the native overlay's error, must match exactly.
    /// </summary>
    public static TheoryData<AdKind, string, string> Kinds => new()
    {
        { AdKind.AppOpen, "Loading the app open ad.", "app open ad failed to load an ad with error : No fill." },
        { AdKind.Interstitial, "Loading the interstitial ad.", "interstitial ad failed to load an ad with error : No fill." },
        { AdKind.Rewarded, "Loading the rewarded ad.", "Rewarded ad failed to load an ad with error : No fill." },
        { AdKind.NativeOverlay, "Loading native overlay ad.", "Native Overlay ad failed to load an ad  with error: No fill." },
    };

    /// <summary>
    /// Returns a check instead of the controller, so that one theory can wait on four controller
    /// types. The default branch serves the native overlay.
    /// </summary>
    private Func<bool> AddController(AdKind kind)
    {
        switch (kind)
        {
            case AdKind.AppOpen: { var c = _scene.Add<AppOpenAdController>("App Open"); return () => c.IsAdAvailable; }
            case AdKind.Interstitial: { var c = _scene.Add<InterstitialAdController>("Interstitial"); return () => c.IsAdAvailable; }
            case AdKind.Rewarded: { var c = _scene.Add<RewardedAdController>("Rewarded"); return () => c.IsAdAvailable; }
            default: { var c = _scene.Add<NativeAdController>("Native"); return () => c.IsAdAvailable; }
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AFailedLoadIsLoggedAndTriedAgainTenSecondsLater(AdKind kind, string loading, string error)
    {
        AdsService.Settings.FailingLoads.Add(kind);
        AdsService.Settings.LoadErrorText = "No fill.";
        _scene.Manager();
        var available = AddController(kind);

        Assert.True(_scene.RunUntil(() => _scene.World.Errors.Any()));
        // Single also fails if the load reported more than one error.
        Assert.Equal(error, _scene.World.Errors.Single());
        float failedAt = Time.CurrentTime;

        // The two checks sit two frames on either side of the 10 s delay, so a retry that comes
        // too early or too late is caught.
        _scene.RunUntilTime(failedAt + 9.8f);
        Assert.Equal(1, _scene.Count(loading));
        _scene.RunUntilTime(failedAt + 10.2f);
        Assert.Equal(2, _scene.Count(loading));

        // The second load has already begun and still fails about 1 s later, giving the second
        // error. The third load starts 10 s after that and succeeds, which fits in the 12 s
        // allowed below.
        AdsService.Settings.FailingLoads.Clear();
        _scene.Run(1.2f);
        Assert.Equal(2, _scene.World.Errors.Count());
        Assert.True(_scene.RunUntil(available, 12f));
    }

    [Fact]
    public void NoControllerLoadsBeforeTheServiceIsInitialisedAndInitialisationIsRetried()
    {
        AdsService.Settings.InitializationSucceeds = false;
        _scene.Manager();
        var interstitial = _scene.Add<InterstitialAdController>("Interstitial");

        // Long enough for the first attempt and one retry to fail, but not for a third attempt.
        _scene.Run(15f);
        Assert.Equal(2, _scene.World.Errors.Count(e => e == "Ads initialization failed."));
        Assert.Equal(0, _scene.Count("Loading the interstitial ad."));

        AdsService.Settings.InitializationSucceeds = true;
        _scene.Run(10f);
        Assert.True(AdmobManager.Initialized);
        // The controller starts once, after initialization succeeds, and not once per failed
        // attempt.
        Assert.Equal(1, _scene.Count("Interstitial Ad Controller started."));
        Assert.True(interstitial.IsAdAvailable);
    }

    [Fact]
    public void AnAdThatFailsToOpenIsReplacedByAFreshLoad()
    {
        AdsService.Settings.FailingShows.Add(AdKind.Interstitial);
        _scene.Manager();
        var interstitial = _scene.Add<InterstitialAdController>("Interstitial");
        _scene.RunUntilTime(61f);

        interstitial.ShowInterstitialAd();
        _scene.Run(0.2f);

        Assert.Contains("Interstitial ad failed to open full screen content with error : " + AdsService.Settings.ShowErrorText, _scene.World.Errors);
        Assert.Equal(2, _scene.Count("Loading the interstitial ad."));
        // An ad that never opened does not count as shown, so it must not restart the interval.
        Assert.Equal(0f, AdmobManager.LastAdShowTime);
    }
}
