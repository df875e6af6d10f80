/*
 * Rewarded ads are tested at two levels: the controller, which loads and shows the ad, and the
 * request, which passes availability and rewards on to its own events. Listeners append to a list,
 * so the tests check the order and number of the reports as well as their values.
 */
using Platform.Services.Ads;

namespace Game.Tests.Utilities.Ads;

public sealed class RewardedAdTests : IDisposable
{
    private readonly AdsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void TheRewardCarriesTheServicesTypeAndAmountAndRaisesTheControllersEvent()
    {
        AdsService.Settings.RewardType = "cash";
        AdsService.Settings.RewardAmount = 2.5;
        _scene.Manager();
        var controller = _scene.Add<RewardedAdController>("Rewarded");
        int granted = 0;
        controller.OnRewardGranted.AddListener(() => granted++);
        Assert.True(_scene.RunUntil(() => controller.IsAdAvailable));

        controller.ShowRewardedAd();
        _scene.WatchAndClose();

        // The reward is granted once per watched ad; closing the ad must not grant it a second
        // time.
        Assert.Equal(1, granted);
        Assert.Equal(1, _scene.Count("Rewarded ad rewarded the user. Type: cash, amount: 2.5."));
    }

    [Fact]
    public void AShowWithoutAReadyAdDoesNothingSilently()
    {
        _scene.Manager();
        var controller = _scene.Add<RewardedAdController>("Rewarded");
        // The call comes before a single frame has run, so no ad can have loaded yet.
        controller.ShowRewardedAd();
        _scene.World.Step(AdsScene.Dt);
        Assert.Null(AdsScene.Overlay);
        Assert.Empty(_scene.World.Errors);
    }

    [Fact]
    public void TheRequestReportsAvailabilityAtStartFalseAfterARewardAndTrueAgainOnceTheNextAdLoads()
    {
        _scene.Manager();
        var controller = _scene.Add<RewardedAdController>("Rewarded");
        Assert.True(_scene.RunUntil(() => controller.IsAdAvailable));
        // The request is added after the ad is ready and gets its listeners before the first step,
        // so its opening report is caught and must be "available".
        var request = _scene.Add<RewardedAdRequest>("Watch Button");
        var reports = new List<string>();
        request._isAdAvailable.AddListener(a => reports.Add(a ? "available" : "unavailable"));
        request._onRewardGranted.AddListener(() => reports.Add("reward"));
        _scene.World.Step(AdsScene.Dt);
        Assert.Equal(new[] { "available" }, reports);

        // While the ad is on screen there is none to offer; the reward says so once more.
        request.ShowRewardedAd();
        _scene.WatchAndClose();
        Assert.Equal(new[] { "available", "unavailable", "reward", "unavailable" }, reports);

        Assert.True(_scene.RunUntil(() => controller.IsAdAvailable, 3f));
        // RunUntil stops as soon as the controller has an ad; the extra frame gives the request
        // time to see the change and report it.
        _scene.World.Step(AdsScene.Dt);
        Assert.Equal(new[] { "available", "unavailable", "reward", "unavailable", "available" }, reports);
    }

    [Fact]
    public void ARequestWithoutAControllerReportsUnavailableAndIgnoresShows()
    {
        var request = _scene.Add<RewardedAdRequest>("Watch Button");
        var reports = new List<bool>();
        request._isAdAvailable.AddListener(reports.Add);
        _scene.Run(2f);
        request.ShowRewardedAd();
        // About 20 frames pass but only one report arrives: an unchanged state is not reported
        // every frame.
        Assert.Equal(new[] { false }, reports);
        Assert.Empty(_scene.World.Errors);
    }
}
