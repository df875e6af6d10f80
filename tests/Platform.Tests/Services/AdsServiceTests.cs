/*
 * Checks the ad service from initialisation through loading, showing, rewarding, closing and
 * destroying ads, together with the app state notifier. AdsService.Settings steers delays,
 * failures, countdown and reward, and has to be set before the call it should affect. Answers come
 * through callbacks while the test world runs, so tests start a request, advance the world and
 * then look at what the callback stored. Initialisation has to come first, as a load made before
 * it fails.
 */
using Platform.Services.Ads;
using Platform.Testing;
using Platform.UI;

namespace Platform.Tests.Services;

public sealed class AdsServiceTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Runs the world until the callback brings a status. A null status, which means failure,
    /// leaves done false, so the assertion fails after 5 seconds.
    /// </summary>
    private void Initialise()
    {
        bool done = false;
        AdsService.Initialize(status => done = status is not null);
        Assert.True(_world.RunUntil(() => done, 5f));
    }

    /// <summary>
    /// Needs Initialise to have run. The error is dropped: a failed load leaves loaded null, and
    /// the assertion reports it after 5 seconds.
    /// </summary>
    private InterstitialAd LoadInterstitial()
    {
        InterstitialAd? loaded = null;
        InterstitialAd.Load(TestAdUnitIds.InterstitialAndroid, new AdRequest(), (ad, _) => loaded = ad);
        Assert.True(_world.RunUntil(() => loaded is not null, 5f));
        return loaded!;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InitialisationReportsAStatusOrNullAfterItsDelayOnTheMainThread(bool succeeds)
    {
        AdsService.Settings.InitializationSucceeds = succeeds;
        AdsService.Settings.InitializationDelay = 1f;
        int calls = 0;
        AdInitializationStatus? status = null;
        int thread = -1;
        AdsService.Initialize(s => { calls++; status = s; thread = Environment.CurrentManagedThreadId; });

        // Stops just short of the 1 second delay, then goes just past it to 1.1, which pins down
        // the moment of the callback. The counter also shows that it comes only once.
        _world.Run(0.9f);
        Assert.Equal(0, calls);
        _world.Run(0.2f);

        Assert.Equal(1, calls);
        Assert.Equal(succeeds, status is not null);
        Assert.Equal(succeeds, AdsService.IsInitialized);
        // The test steps the world on its own thread, so equal ids mean that the callback ran
        // inside the loop and not on a background thread.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void ALoadArrivesAfterTheConfiguredDelayAndFailsWhileItsKindIsSetToFail()
    {
        Initialise();
        AdsService.Settings.LoadDelay = 2f;
        AdsService.Settings.FailingLoads.Add(AdKind.Rewarded);
        AdsService.Settings.LoadErrorText = "No fill.";
        RewardedAd? ad = null;
        AdError? error = null;
        bool answered = false;
        RewardedAd.Load(TestAdUnitIds.RewardedAndroid, new AdRequest(), (a, e) => { ad = a; error = e; answered = true; });

        // A failing load waits out the same 2 second delay as a good one: no answer at 1.9, an
        // error at 2.1.
        _world.Run(1.9f);
        Assert.False(answered);
        _world.Run(0.2f);
        Assert.Null(ad);
        Assert.Equal("No fill.", error?.Message);

        AdsService.Settings.FailingLoads.Clear();
        RewardedAd.Load(TestAdUnitIds.RewardedAndroid, new AdRequest(), (a, e) => { ad = a; error = e; });
        _world.Run(2.1f);
        Assert.NotNull(ad);
        Assert.Null(error);
        Assert.True(ad!.CanShowAd());
        Assert.Contains(TestAdUnitIds.RewardedAndroid, ad.ResponseInfo);
    }

    [Fact]
    public void LoadsBeforeInitialisationOrWithoutAUnitIdFail()
    {
        AdError? early = null, noUnit = null;
        AppOpenAd.Load(TestAdUnitIds.AppOpenAndroid, new AdRequest(), (_, e) => early = e);
        // Gives the early load time to answer before the service is initialised, so its error
        // cannot come from a later state.
        _world.Run(1.1f);
        Initialise();
        AppOpenAd.Load("", new AdRequest(), (_, e) => noUnit = e);
        _world.Run(1.1f);

        Assert.NotNull(early);
        Assert.NotNull(noUnit);
    }

    [Fact]
    public void AShownAdIsAFullScreenOverlayThatClosesOnlyAfterItsCountdown()
    {
        Initialise();
        AdsService.Settings.CountdownSeconds = 3f;
        var ad = LoadInterstitial();
        var events = new List<string>();
        ad.FullScreenContentOpened += () => events.Add("opened");
        ad.ImpressionRecorded += () => events.Add("impression");
        ad.Paid += v => events.Add($"paid {v.Value} {v.CurrencyCode}");
        ad.Clicked += () => events.Add("clicked");
        ad.FullScreenContentClosed += () => events.Add("closed");

        ad.Show();
        var overlay = ad.Overlay!;
        var canvas = overlay.GetComponent<Canvas>()!;
        Assert.Equal(1000, canvas.SortingOrder);
        // The world has not been stepped since Show, so all three events are raised within that
        // call, in this order.
        Assert.Equal(new[] { "opened", "impression", "paid 1000 USD" }, events);
        Assert.False(ad.CanShowAd());

        _world.Run(1.1f);
        // 1.1 of 3 seconds have passed; the remaining 1.9 are shown rounded up, as 2.
        Assert.Equal("Close in 2", overlay.Countdown.Value);
        Assert.False(overlay.CloseButton.Interactable);
        // Calling Close directly is ignored as well, so the countdown does not rest on the
        // disabled button alone.
        overlay.Close();
        Assert.DoesNotContain("closed", events);

        overlay.Body.OnClick.Invoke();
        // Brings the total to 3.1 seconds, past the countdown of 3.
        _world.Run(2f);
        Assert.True(overlay.CloseButton.Interactable);
        overlay.CloseButton.OnClick.Invoke();
        // A destroyed object goes at the end of the frame, so one step is needed before the
        // overlay is gone.
        _world.Step();

        Assert.Equal(new[] { "opened", "impression", "paid 1000 USD", "clicked", "closed" }, events);
        Assert.False(Object.Exists(overlay.GameObject));
    }

    [Fact]
    public void TheCountdownRunsOnRealTimeWhileTheGameIsPaused()
    {
        Initialise();
        AdsService.Settings.CountdownSeconds = 1f;
        var ad = LoadInterstitial();
        Time.TimeScale = 0f;
        ad.Show();
        // With the time scale at 0, game time stands still, so only a countdown on unscaled time
        // can pass its 1 second here.
        _world.Run(1.1f);
        Assert.True(ad.Overlay!.CanClose);
    }

    [Fact]
    public void ARewardedAdPaysItsConfiguredTypeAndAmountOnceWatchedAndBeforeItCloses()
    {
        Initialise();
        AdsService.Settings.CountdownSeconds = 2f;
        AdsService.Settings.RewardType = "cash";
        AdsService.Settings.RewardAmount = 250;
        RewardedAd? ad = null;
        RewardedAd.Load(TestAdUnitIds.RewardedAndroid, new AdRequest(), (a, _) => ad = a);
        _world.RunUntil(() => ad is not null, 5f);
        var seen = new List<string>();
        ad!.FullScreenContentClosed += () => seen.Add("closed");

        ad.Show(r => seen.Add($"{r.Type} {r.Amount}"));
        _world.Run(1f);
        // Halfway through the 2 second countdown no reward is due yet.
        Assert.Empty(seen);
        _world.Run(1.1f);
        ad.Overlay!.Close();

        // Reward and close event write to one list, so this checks their order as well as the
        // values.
        Assert.Equal(new[] { "cash 250", "closed" }, seen);
    }

    [Fact]
    public void AShowThatFailsToOpenRaisesTheFailureAndAnAdShowsOnlyOnce()
    {
        Initialise();
        // Without a countdown the ad can be closed directly after Show.
        AdsService.Settings.CountdownSeconds = 0f;
        var ad = LoadInterstitial();
        var failures = new List<string>();
        ad.FullScreenContentFailed += e => failures.Add(e.Message);
        ad.Show();
        ad.Overlay!.Close();
        // Showing a used ad raises the failure event instead of throwing, even after it was closed
        // properly.
        ad.Show();
        _world.Step();

        // Only showing is set to fail, so the second ad still loads normally and fails when it
        // tries to open, leaving no overlay.
        AdsService.Settings.FailingShows.Add(AdKind.Interstitial);
        var second = LoadInterstitial();
        second.FullScreenContentFailed += e => failures.Add(e.Message);
        second.Show();
        _world.Step();

        Assert.Equal(new[] { "The ad has already been shown.", AdsService.Settings.ShowErrorText }, failures);
        Assert.Null(second.Overlay);
    }

    [Fact]
    public void DestroyingAShownAdRemovesItsOverlayWithoutAClosedEvent()
    {
        Initialise();
        var ad = LoadInterstitial();
        bool closed = false;
        ad.FullScreenContentClosed += () => closed = true;
        ad.Show();
        var overlay = ad.Overlay!;
        // Destroy takes the overlay away without the closed event, so code waiting for that event
        // to resume must not count on it here.
        ad.Destroy();
        _world.Step();

        Assert.False(Object.Exists(overlay.GameObject));
        Assert.False(closed);
        Assert.False(ad.CanShowAd());
    }

    [Fact]
    public void TheAppStateFollowsWindowFocusAndPauseWithOneEventPerChange()
    {
        var states = new List<AppState>();
        AppStateNotifier.StateChanged += states.Add;

        _world.Loop.NotifyFocus(false);
        _world.Loop.NotifyPause(true);
        _world.Loop.NotifyPause(false);
        _world.Loop.NotifyFocus(true);

        // Four notifications give two events: the pause arrives when the app is already in the
        // background, and the return from pause and the regained focus make one change back to the
        // foreground.
        Assert.Equal(new[] { AppState.Background, AppState.Foreground }, states);
    }

    [Fact]
    public void ANativeOverlayIsDrawnFromItsTemplateAndShownHiddenAndDestroyedOnRequest()
    {
        Initialise();
        NativeOverlayAd? ad = null;
        var options = new NativeAdOptions { LandscapeMedia = true, AdChoicesPlacement = AdCorner.TopLeft };
        NativeOverlayAd.Load(TestAdUnitIds.NativeOverlayAndroid, new AdRequest(), options, (a, _) => ad = a);
        _world.RunUntil(() => ad is not null, 5f);
        int impressions = 0, clicks = 0;
        ad!.ImpressionRecorded += () => impressions++;
        ad.Clicked += () => clicks++;

        var style = new NativeTemplateStyle
        {
            TemplateId = "medium",
            MainBackgroundColor = Color.black,
            CallToActionText = new NativeTextStyle { BackgroundColor = Color.green, TextColor = Color.white, FontSize = 9, Bold = true },
        };
        // Rendering builds the canvas but leaves it inactive; the ad becomes visible only with
        // Show.
        ad.RenderTemplate(style, AdCorner.TopLeft);
        Assert.False(ad.IsVisible);
        Assert.False(ad.Canvas!.GameObject.ActiveSelf);

        ad.Show();
        ad.Hide();
        ad.Show();
        Assert.True(ad.IsVisible);
        // Showing, hiding and showing again counts as one impression.
        Assert.Equal(1, impressions);
        Assert.Equal(Color.green, ad.CallToAction!.TargetGraphic!.Color);
        // Anchor (0, 1) is the top left corner, as y runs upwards in anchor coordinates.
        Assert.Equal(new Vector2(0f, 1f), ((RectTransform)ad.Canvas.Transform.GetChild(0)).AnchorMin);
        ad.CallToAction.OnClick.Invoke();
        Assert.Equal(1, clicks);

        // Kept in a local so that the canvas can still be checked after the ad is destroyed.
        var canvas = ad.Canvas;
        ad.Destroy();
        _world.Step();
        Assert.False(Object.Exists(canvas.GameObject));
        Assert.False(ad.IsVisible);
    }
}
