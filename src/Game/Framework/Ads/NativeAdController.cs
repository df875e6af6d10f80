/*
 * Holds one native overlay ad and offers rendering, showing, hiding and destroying it as separate
 * steps. Start waits for AdmobManager to be initialized and then calls LoadAd, whose result
 * reaches OnLoaded: a good ad is stored in _nativeOverlayAd, a failure schedules another LoadAd. A
 * screen polls IsAdAvailable, then calls RenderAd followed by ShowAd, and HideAd when it is done.
 * These calls do nothing while no ad is stored.
 */
using System.Collections;
using System.Globalization;
using Platform.Services.Ads;

/// <summary>Keeps a native overlay ad loaded and draws, shows and hides it for the screens that ask.</summary>
public sealed class NativeAdController : Behaviour
{
    static NativeAdController() => EngineLoop.AddResetHook(() => Singleton = null);

    internal float _retryInterval = 10f;
    internal string _androidAdUnitId = TestAdUnitIds.NativeOverlayAndroid;
    internal string _iosAdUnitId = TestAdUnitIds.NativeOverlayIos;

    private NativeOverlayAd? _nativeOverlayAd;

    /// <summary>The controller that woke last, until it is destroyed.</summary>
    public static NativeAdController? Singleton { get; private set; }

    public string AdUnitId => _androidAdUnitId;

    /// <summary>
    /// A stored ad counts as available until it is destroyed or replaced; showing or hiding it does
    /// not change this.
    /// </summary>
    public bool IsAdAvailable => _nativeOverlayAd is not null;

    protected internal override void Awake() => Singleton = this;

    // A destroyed controller neither stays reachable nor leaves its overlay on screen.
    protected internal override void OnDestroy()
    {
        // Clears the reference only if it is this controller, so one that woke later stays
        // reachable.
        if (Singleton == this) Singleton = null;
        _nativeOverlayAd?.Destroy();
        _nativeOverlayAd = null;
    }

    protected internal override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        while (!AdmobManager.Initialized) yield return null;
        Log.Info("Native Overlay Ad Controller started.");
        LoadAd();
    }

    public void LoadAd()
    {
        // Destroying the current overlay first means that a reload also takes away an ad a screen
        // has already rendered.
        if (_nativeOverlayAd is not null)
        {
            Log.Info("Destroying native overlay ad.");
            _nativeOverlayAd.Destroy();
            _nativeOverlayAd = null;
        }
        Log.Info("Loading native overlay ad.");
        var options = new NativeAdOptions { LandscapeMedia = true, AdChoicesPlacement = AdCorner.TopLeft };
        NativeOverlayAd.Load(_androidAdUnitId, new AdRequest(), options, OnLoaded);
    }

    private void OnLoaded(NativeOverlayAd? ad, AdError? error)
    {
        // A load that ends after OnDestroy must not store its ad, because the cleanup has already
        // run.
        if (IsDestroyed)
        {
            ad?.Destroy();
            return;
        }
        if (error is not null || ad is null)
        {
            ad?.Destroy();
            // Both arguments can be null, so the two failures are logged apart; either one leads
            // to the same retry below.
            if (error is not null) Log.Error("Native Overlay ad failed to load an ad  with error: " + error.Message);
            else Log.Error("Unexpected error: Native Overlay ad load event fired with null ad and null error.");
            if (IsActiveAndEnabled) Invoke(LoadAd, _retryInterval);
            return;
        }
        Log.Info("Native Overlay ad loaded with response : " + ad.ResponseInfo);
        // When two loads overlap, the field already holds the first ad, which is destroyed before
        // the second takes its place.
        _nativeOverlayAd?.Destroy();
        _nativeOverlayAd = ad;
        RegisterEventHandlers(ad);
    }

    public void RenderAd()
    {
        if (_nativeOverlayAd is null) return;
        Log.Info("Rendering Native Overlay ad.");
        // The style is built anew on each call: an opaque black background and a green button with
        // bold white text.
        var style = new NativeTemplateStyle
        {
            TemplateId = "medium",
            MainBackgroundColor = new Color(0f, 0f, 0f, 1f),
            CallToActionText = new NativeTextStyle
            {
                BackgroundColor = new Color(0f, 1f, 0f, 1f),
                TextColor = new Color(1f, 1f, 1f, 1f),
                FontSize = 9,
                Bold = true,
            },
        };
        _nativeOverlayAd.RenderTemplate(style, AdCorner.TopLeft);
    }

    public void ShowAd()
    {
        if (_nativeOverlayAd is null) return;
        Log.Info("Showing Native Overlay ad.");
        _nativeOverlayAd.Show();
    }

    /// <summary>
    /// Hiding keeps the ad in the field, so ShowAd can bring the same one back without a new load.
    /// </summary>
    public void HideAd()
    {
        if (_nativeOverlayAd is null) return;
        Log.Info("Hiding Native Overlay ad.");
        _nativeOverlayAd.Hide();
    }

    /// <summary>
    /// Unlike LoadAd, this requests no replacement, so IsAdAvailable stays false until a later load
    /// succeeds.
    /// </summary>
    public void DestroyAd()
    {
        if (_nativeOverlayAd is null) return;
        Log.Info("Destroying native overlay ad.");
        _nativeOverlayAd.Destroy();
        _nativeOverlayAd = null;
    }

    private void RegisterEventHandlers(NativeOverlayAd ad)
    {
        ad.Paid += value => Log.Info(string.Format(CultureInfo.InvariantCulture, "Native Overlay ad paid {0} {1}.", value.Value, value.CurrencyCode));
        ad.ImpressionRecorded += () => Log.Info("Native Overlay ad recorded an impression.");
        ad.Clicked += () => Log.Info("Native Overlay ad was clicked.");
        ad.FullScreenContentOpened += () => Log.Info("Native Overlay ad full screen content opened.");
        ad.FullScreenContentClosed += () =>
        {
            Log.Info("Native Overlay ad full screen content closed.");
            // The replacement is only loaded; a caller has to render and show it again.
            LoadAd();
        };
    }
}
