/*
 * These tests cover what happens to ads when the objects behind them are destroyed. Each one
 * builds a manager, a controller and a request in an AdsScene, brings an ad to the point of
 * showing, destroys one object and steps the world. They then check the static Singleton, the
 * objects left on screen and the log lines.
 */
namespace Game.Tests.Utilities.Ads;

public sealed class AdControllerLifetimeTests : IDisposable
{
    private readonly AdsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void ADestroyedInterstitialControllerIsNoLongerTheSingletonAndTakesItsAdAlong()
    {
        _scene.Manager();
        var controller = _scene.Add<InterstitialAdController>("Interstitial");
        var request = _scene.Add<InterstitialAdRequest>("Button");
        // Interstitials are refused during the first minute, so the clock has to pass 60 s before
        // the request can succeed.
        _scene.RunUntilTime(61f);
        request.ShowInterstitial();
        Assert.NotNull(AdsScene.Overlay);

        Object.Destroy(controller.GameObject);
        _scene.World.Step(AdsScene.Dt);
        _scene.World.Step(AdsScene.Dt);

        Assert.Null(InterstitialAdController.Singleton);
        Assert.Null(AdsScene.Overlay);
        // With the controller gone, the request must do nothing and must not throw; the count
        // stays at the one ad shown earlier.
        request.ShowInterstitial();
        Assert.Equal(1, _scene.Count("Showing interstitial ad."));
    }

    [Fact]
    public void ADestroyedNativeControllerIsNoLongerTheSingletonAndItsOverlayGoes()
    {
        _scene.Manager();
        var controller = _scene.Add<NativeAdController>("Native");
        _scene.Add<NativeAdRequest>("Screen");
        _scene.RunUntilTime(5f);
        Assert.NotNull(Object.FindFirstObjectByType<Platform.UI.Canvas>());

        Object.Destroy(controller.GameObject);
        _scene.World.Step(AdsScene.Dt);
        _scene.World.Step(AdsScene.Dt);

        Assert.Null(NativeAdController.Singleton);
        // Inactive objects are searched too, because an overlay that was only hidden would
        // otherwise pass as removed.
        Assert.Null(Object.FindFirstObjectByType<Platform.UI.Canvas>(includeInactive: true));
    }

    [Fact]
    public void TheNativeOverlayShowsWhileItsScreenExistsAndHidesWhenItGoes()
    {
        _scene.Manager();
        var screen = _scene.Add<NativeAdRequest>("Screen");
        // The request exists before any controller does, so the controller has to find a screen
        // that is already waiting.
        _scene.Run(3f);
        var controller = _scene.Add<NativeAdController>("Native");
        Assert.True(_scene.RunUntil(() => controller.IsAdAvailable, 3f));
        Assert.Equal(0, _scene.Count("Showing Native Overlay ad."));

        // The loaded overlay is not shown in the same frame; a little over a second is allowed for
        // the controller to notice the screen.
        _scene.Run(1.1f);
        Assert.Equal(1, _scene.Count("Rendering Native Overlay ad."));
        Assert.Equal(1, _scene.Count("Showing Native Overlay ad."));
        Assert.NotNull(Object.FindFirstObjectByType<Platform.UI.Canvas>());

        Object.Destroy(screen.GameObject);
        _scene.World.Step(AdsScene.Dt);
        Assert.Equal(1, _scene.Count("Hiding Native Overlay ad."));
        Assert.Null(Object.FindFirstObjectByType<Platform.UI.Canvas>());
        // Hiding keeps the loaded ad, so it stays available for another screen.
        Assert.True(controller.IsAdAvailable);
    }
}
