/*
 * App open ads appear when the player returns to the app, which LeaveAndReturn imitates by
 * dropping and regaining focus. The tests cover the shared 60 s interval, the stored "DisableAds"
 * preference and the expiry of ads that have been loaded for too long. Game time is advanced by
 * stepping the scene, while ad age follows a separate clock that a test can replace.
 */
using Platform.Preferences;

namespace Game.Tests.Utilities.Ads;

public sealed class AppOpenAdTests : IDisposable
{
    private readonly AdsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void ReturningToTheAppShowsALoadedAdOnceTheIntervalHasPassed()
    {
        _scene.Manager();
        var controller = _scene.Add<AppOpenAdController>("App Open");
        _scene.RunUntilTime(30f);
        Assert.True(controller.IsAdAvailable);

        // The ad is loaded at this point, so the interval is the only reason for it not to appear.
        _scene.LeaveAndReturn();
        Assert.Null(AdsScene.Overlay);
        Assert.Equal(1, _scene.Count("Cannot show ad yet, waiting for the next interval."));
        Assert.Equal(1, _scene.Count("App State changed to : Background"));

        _scene.RunUntilTime(61f);
        _scene.LeaveAndReturn();
        Assert.NotNull(AdsScene.Overlay);
        Assert.Equal(1, _scene.Count("Showing app open ad."));

        _scene.WatchAndClose();
        // Opened at 61 s plus the 5 s countdown gives a closing time just after 66 s.
        Assert.InRange(AdmobManager.LastAdShowTime, 66f, 67f);
        Assert.Equal(2, _scene.Count("Loading the app open ad."));
    }

    [Fact]
    public void DisableAdsAtStartEndsOnlyTheAppOpenController()
    {
        // The preference is stored before any controller starts, so the app open controller finds
        // it at start and destroys itself without loading.
        AdmobManager.DisableAds();
        Assert.Equal("true", PlayerPreferences.GetString("DisableAds"));
        _scene.Manager();
        var appOpen = _scene.Add<AppOpenAdController>("App Open");
        var interstitial = _scene.Add<InterstitialAdController>("Interstitial");
        var rewarded = _scene.Add<RewardedAdController>("Rewarded");
        var native = _scene.Add<NativeAdController>("Native");
        _scene.Add<NativeAdRequest>("Screen");

        _scene.RunUntilTime(61f);
        Assert.False(Object.Exists(appOpen.GameObject));
        Assert.Equal(1, _scene.Count("Ads are disabled, destroying AppOpenAdController."));
        Assert.Equal(0, _scene.Count("Loading the app open ad."));
        Assert.Equal(1, _scene.Count("Showing Native Overlay ad."));

        rewarded.ShowRewardedAd();
        _scene.WatchAndClose();
        Assert.Contains("Rewarded ad full screen content closed.", _scene.Lines);
        // The rewarded ad closed at about 66 s, so 130 s is past its 60 s interval and the
        // interstitial may show.
        _scene.RunUntilTime(130f);
        interstitial.ShowInterstitialAd();
        Assert.NotNull(AdsScene.Overlay);
        Assert.True(native.IsAdAvailable);
    }

    [Fact]
    public void DisableAdsOutlivesARestartUntilThePreferencesAreDeleted()
    {
        Assert.False(AdmobManager.AdsDisabled);
        AdmobManager.DisableAds();
        // A restart keeps only what was saved, so the flag must have reached the disk.
        _scene.World.Restart();
        Assert.True(AdmobManager.AdsDisabled);

        // DeleteAll clears keys without the manager's prefix as well, and "DisableAds" is one of
        // them.
        _scene.World.Build(() => new GameObject("Preferences").AddComponent<DefaultPreferenceManager>()).DeleteAll();
        Assert.False(AdmobManager.AdsDisabled);
    }

    [Theory]
    [InlineData("true", false)]
    [InlineData("false", true)]
    [InlineData("TRUE", true)]
    public void OnlyTheExactTextTrueDisablesAds(string stored, bool shown)
    {
        _scene.Manager();
        var controller = _scene.Add<AppOpenAdController>("App Open");
        _scene.RunUntilTime(61f);
        Assert.True(controller.IsAdAvailable);

        // The text is stored while the controller is already running, so the preference has to be
        // read again on return, not just at start.
        PlayerPreferences.SetString("DisableAds", stored);
        _scene.LeaveAndReturn();
        _scene.World.Step(AdsScene.Dt);

        Assert.Equal(shown, AdsScene.Overlay is not null);
        // Both results go together: either the ad shows and the controller lives on, or no ad
        // shows and the controller is gone.
        Assert.Equal(shown, Object.Exists(controller.GameObject));
    }

    [Fact]
    public void AnAdOlderThanTwoHoursIsReloadedAtTheNextMinuteCheckWithoutBeingShown()
    {
        var now = new DateTime(2026, 5, 1, 12, 0, 0);
        _scene.Manager();
        var controller = _scene.Add<AppOpenAdController>("App Open");
        // The lambda captures the variable, so assigning to now later moves the controller's clock
        // by hours while game time goes on frame by frame.
        controller._clock = () => now;
        _scene.RunUntilTime(30f);
        Assert.Equal(1, _scene.Count("Loading the app open ad."));

        now = now.AddHours(1);
        // The minute check has run by 61 s, but the ad is only one hour old and is kept.
        _scene.RunUntilTime(61f);
        Assert.Equal(0, _scene.Count("App open ad expired, reloading."));

        // The ad's age is now 2.1 hours, over the two-hour limit, and the next check comes before
        // 121 s.
        now = now.AddHours(1.1);
        _scene.RunUntilTime(121f);
        Assert.Equal(1, _scene.Count("App open ad expired, reloading."));
        Assert.Equal(2, _scene.Count("Loading the app open ad."));
        Assert.Null(AdsScene.Overlay);
        // Replacing an expired ad is not a show, so the interval is left alone.
        Assert.Equal(0f, AdmobManager.LastAdShowTime);
        Assert.True(_scene.RunUntil(() => controller.IsAdAvailable, 2f));
    }
}
