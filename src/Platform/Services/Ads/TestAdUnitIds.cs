namespace Platform.Services.Ads;

/// <summary>The service's public test unit ids, one per ad kind and phone platform; they always serve test ads.</summary>
public static class TestAdUnitIds
{
    public const string AppOpenAndroid = "local-test-android/app-open";
    public const string AppOpenIos = "local-test-ios/app-open";
    public const string InterstitialAndroid = "local-test-android/interstitial";
    public const string InterstitialIos = "local-test-ios/interstitial";
    public const string RewardedAndroid = "local-test-android/rewarded";
    public const string RewardedIos = "local-test-ios/rewarded";
    public const string NativeOverlayAndroid = "local-test-android/native-overlay";
    public const string NativeOverlayIos = "local-test-ios/native-overlay";
}
