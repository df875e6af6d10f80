/// <summary>Lets a scene's button or screen ask for an interstitial ad.</summary>
public sealed class InterstitialAdRequest : Behaviour
{
    public void ShowInterstitial()
    {
        var controller = InterstitialAdController.Singleton;
        if (controller is not null && Object.Exists(controller)) controller.ShowInterstitialAd();
    }
}
