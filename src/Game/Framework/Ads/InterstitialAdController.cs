/*
 * Keeps one full-screen ad in a cycle of load, show and reload. Start waits in a coroutine until
 * AdmobManager reports it is initialized, then LoadInterstitialAd asks for an ad, and OnLoaded
 * either stores it in _interstitialAd or schedules another try. ShowInterstitialAd displays the
 * stored ad, and the handlers attached on load request the next one once it closes or fails to
 * open. Scene code reaches the controller through Singleton, which Awake sets.
 */
using System.Collections;
using System.Globalization;
using Platform.Services.Ads;

/// <summary>Keeps an interstitial ad loaded and shows it where a scene asks, once the interval since the last full-screen ad has passed.</summary>
public sealed class InterstitialAdController : Behaviour
{
    /// <summary>
    /// The static reference outlives scene objects, so the reset hook drops it before it can point
    /// at a controller from before the reset.
    /// </summary>
    static InterstitialAdController() => EngineLoop.AddResetHook(() => Singleton = null);

    internal float _retryInterval = 10f;
    internal string _androidAdUnitId = TestAdUnitIds.InterstitialAndroid;
    internal string _iosAdUnitId = TestAdUnitIds.InterstitialIos;

    private InterstitialAd? _interstitialAd;

    /// <summary>The controller that woke last, until it is destroyed.</summary>
    public static InterstitialAdController? Singleton { get; private set; }

    public string AdUnitId => _androidAdUnitId;

    public bool IsAdAvailable => _interstitialAd is not null && _interstitialAd.CanShowAd();

    protected internal override void Awake() => Singleton = this;

    // A destroyed controller neither stays reachable nor leaves its ad loaded.
    protected internal override void OnDestroy()
    {
        // If another controller woke later, Singleton already points to it and must stay set.
        if (Singleton == this) Singleton = null;
        _interstitialAd?.Destroy();
        _interstitialAd = null;
    }

    protected internal override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        while (!AdmobManager.Initialized) yield return null;
        Log.Info("Interstitial Ad Controller started.");
        LoadInterstitialAd();
    }

    public void LoadInterstitialAd()
    {
        // The old ad goes before the request, so IsAdAvailable stays false until OnLoaded stores a
        // new one.
        _interstitialAd?.Destroy();
        _interstitialAd = null;
        Log.Info("Loading the interstitial ad.");
        InterstitialAd.Load(_androidAdUnitId, new AdRequest(), OnLoaded);
    }

    private void OnLoaded(InterstitialAd? ad, AdError? error)
    {
        // The load may finish after OnDestroy has run; an ad stored then would have nobody left to
        // destroy it.
        if (IsDestroyed)
        {
            ad?.Destroy();
            return;
        }
        if (ad is null || error is not null)
        {
            ad?.Destroy();
            Log.Error("interstitial ad failed to load an ad with error : " + (error?.Message ?? "no ad was returned"));
            if (IsActiveAndEnabled) Invoke(LoadInterstitialAd, _retryInterval);
            return;
        }
        Log.Info("Interstitial ad loaded with response : " + ad.ResponseInfo);
        // Loads can overlap, such as a pending retry and a direct call. The later arrival replaces
        // the earlier ad, which is destroyed here.
        _interstitialAd?.Destroy();
        _interstitialAd = ad;
        RegisterEventHandlers(ad);
    }

    public void ShowInterstitialAd()
    {
        if (!AdmobManager.CanShowAd)
        {
            Log.Info("Cannot show ad yet, waiting for the next interval.");
            return;
        }
        if (!IsAdAvailable)
        {
            Log.Info("Interstitial ad is not ready yet.");
            return;
        }
        Log.Info("Showing interstitial ad.");
        _interstitialAd!.Show();
    }

    private void RegisterEventHandlers(InterstitialAd ad)
    {
        ad.Paid += value => Log.Info(string.Format(CultureInfo.InvariantCulture, "Interstitial ad paid {0} {1}.", value.Value, value.CurrencyCode));
        ad.ImpressionRecorded += () => Log.Info("Interstitial ad recorded an impression.");
        ad.Clicked += () => Log.Info("Interstitial ad was clicked.");
        ad.FullScreenContentOpened += () => Log.Info("Interstitial ad full screen content opened.");
        ad.FullScreenContentClosed += () =>
        {
            Log.Info("Interstitial ad full screen content closed.");
            // Only an ad that opened and closed is reported as shown; one that failed to open just
            // leads to a new load.
            AdmobManager.AdShown();
            LoadInterstitialAd();
        };
        ad.FullScreenContentFailed += error =>
        {
            Log.Error("Interstitial ad failed to open full screen content with error : " + error.Message);
            LoadInterstitialAd();
        };
    }
}
