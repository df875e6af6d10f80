/*
 * Holds at most one app-open ad and replaces it after it is shown, fails or grows too old. Run
 * waits for AdmobManager to finish initializing, starts the first load and then checks the age
 * once a minute. OnLoaded stores the answer and hooks up its events, whose close and failure
 * handlers start the next load. A return to the foreground leads to ShowAppOpenAd, which asks
 * AdmobManager whether the interval between ads has passed.
 */
using System.Globalization;
using System.Collections;
using Platform.Services.Ads;

/// <summary>Keeps an app-open ad loaded and shows it when the player comes back to the app, unless ads are disabled.</summary>
public sealed class AppOpenAdController : Behaviour
{
    /// <summary>
    /// Counted from the moment the ad arrives, not from the request.
    /// </summary>
    private static readonly TimeSpan Lifetime = TimeSpan.FromHours(2);

    internal float _retryInterval = 10f;
    internal string _androidAdUnitId = TestAdUnitIds.AppOpenAndroid;
    internal string _iosAdUnitId = TestAdUnitIds.AppOpenIos;
    // The local wall clock; tests move it on.
    internal Func<DateTime> _clock = static () => DateTime.Now;

    private AppOpenAd? _appOpenAd;
    /// <summary>
    /// Means something only while an ad is held; OnLoaded sets both together.
    /// </summary>
    private DateTime _expireTime;

    public string AdUnitId => _androidAdUnitId;

    public bool IsAdAvailable => _appOpenAd is not null && _appOpenAd.CanShowAd();

    /// <summary>
    /// The event is static and would keep a destroyed controller reachable and called, so OnDestroy
    /// has to unsubscribe.
    /// </summary>
    protected internal override void Awake() => AppStateNotifier.StateChanged += OnAppStateChanged;

    protected internal override void OnDestroy()
    {
        AppStateNotifier.StateChanged -= OnAppStateChanged;
        _appOpenAd?.Destroy();
        _appOpenAd = null;
    }

    protected internal override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        // Tested before the wait, so a player without ads causes no load at all.
        if (AdmobManager.AdsDisabled)
        {
            Log.Info("Ads are disabled, destroying AppOpenAdController.");
            Destroy(GameObject);
            yield break;
        }
        while (!AdmobManager.Initialized) yield return null;
        Log.Info("App Open Ad Controller started.");
        LoadAppOpenAd();
        var check = new WaitForSeconds(60f);
        while (true)
        {
            yield return check;
            // Looks only at an ad that could still be shown; a missing one is left to the retry or
            // to the load in flight. An ad loaded at 12:00 is replaced at the first check after
            // 14:00.
            if (_appOpenAd is not null && _appOpenAd.CanShowAd() && _clock() > _expireTime)
            {
                Log.Info("App open ad expired, reloading.");
                LoadAppOpenAd();
            }
        }
    }

    public void LoadAppOpenAd()
    {
        // The old ad goes first, so none is available until the new answer comes.
        _appOpenAd?.Destroy();
        _appOpenAd = null;
        Log.Info("Loading the app open ad.");
        AppOpenAd.Load(_androidAdUnitId, new AdRequest(), OnLoaded);
    }

    private void OnLoaded(AppOpenAd? ad, AdError? error)
    {
        // A controller that went away meanwhile must not leave the ad behind.
        if (IsDestroyed)
        {
            ad?.Destroy();
            return;
        }
        if (ad is null || error is not null)
        {
            // An ad that arrives together with an error is released too, not kept.
            ad?.Destroy();
            Log.Error("app open ad failed to load an ad with error : " + (error?.Message ?? "no ad was returned"));
            // An inactive controller does not schedule another try.
            if (IsActiveAndEnabled) Invoke(LoadAppOpenAd, _retryInterval);
            return;
        }
        Log.Info("App open ad loaded with response : " + ad.ResponseInfo);
        // Two loads in flight: the later answer wins and the earlier ad is released.
        _appOpenAd?.Destroy();
        _expireTime = _clock() + Lifetime;
        _appOpenAd = ad;
        RegisterEventHandlers(ad);
    }

    private void OnAppStateChanged(AppState state)
    {
        Log.Info("App State changed to : " + state);
        if (state == AppState.Foreground && IsAdAvailable) ShowAppOpenAd();
    }

    public void ShowAppOpenAd()
    {
        // The last-shown time starts at 0, so with the default interval nothing shows in the first
        // 60 s of game time.
        if (!AdmobManager.CanShowAd)
        {
            Log.Info("Cannot show ad yet, waiting for the next interval.");
            return;
        }
        if (_appOpenAd is null || !_appOpenAd.CanShowAd())
        {
            Log.Info("App open ad is not ready yet.");
            return;
        }
        // Catches ads being disabled after Run made its own test: the loaded ad is released and
        // the controller removed instead of showing it.
        if (AdmobManager.AdsDisabled)
        {
            _appOpenAd.Destroy();
            _appOpenAd = null;
            Destroy(GameObject);
            return;
        }
        Log.Info("Showing app open ad.");
        _appOpenAd.Show();
    }

    private void RegisterEventHandlers(AppOpenAd ad)
    {
        ad.Paid += value => Log.Info(string.Format(CultureInfo.InvariantCulture, "App open ad paid {0} {1}.", value.Value, value.CurrencyCode));
        ad.ImpressionRecorded += () => Log.Info("App open ad recorded an impression.");
        ad.Clicked += () => Log.Info("App open ad was clicked.");
        ad.FullScreenContentOpened += () => Log.Info("App open ad full screen content opened.");
        ad.FullScreenContentClosed += () =>
        {
            Log.Info("App open ad full screen content closed.");
            // Restarts the interval at closing, so time spent watching the ad does not count
            // towards it.
            AdmobManager.AdShown();
            LoadAppOpenAd();
        };
        ad.FullScreenContentFailed += error =>
        {
            Log.Error("App open ad failed to open full screen content with error : " + error.Message);
            // Nothing was seen, so the interval is not restarted; only a new ad is fetched.
            LoadAppOpenAd();
        };
    }
}
