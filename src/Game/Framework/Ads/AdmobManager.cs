using System.Collections;
using Platform.Preferences;
using Platform.Services.Ads;

/// <summary>Starts the ads service, remembers when the last full-screen ad closed and says whether the next may show.</summary>
public sealed class AdmobManager : Behaviour
{
    public const string DisableAdsKey = "DisableAds";

    private static bool _initialized;

    static AdmobManager() => EngineLoop.AddResetHook(() =>
    {
        Singleton = null;
        _initialized = false;
        LastAdShowTime = 0f;
    });

    internal float _initRetryInterval = 10f;
    internal float _adsInterval = 60f;

    /// <summary>The manager that woke last; kept for the whole run.</summary>
    public static AdmobManager? Singleton { get; set; }

    public static bool Initialized => _initialized;

    /// <summary>Game time at which the last full-screen ad closed.</summary>
    public static float LastAdShowTime { get; set; }

    /// <summary>The player bought the app free of ads (only app-open ads stop).</summary>
    public static bool AdsDisabled => PlayerPreferences.GetString(DisableAdsKey, "false") == "true";

    /// <summary>A manager has woken and its interval has passed since the last full-screen ad.</summary>
    public static bool CanShowAd => Singleton is not null && Singleton._adsInterval <= Time.CurrentTime - LastAdShowTime;

    // Straight into the platform store, without the preference store's prefix or JSON.
    public static void DisableAds()
    {
        PlayerPreferences.SetString(DisableAdsKey, "true");
        PlayerPreferences.Save();
    }

    public static void AdShown()
    {
        LastAdShowTime = Time.CurrentTime;
        Log.Info("Ad shown, updating last ad show time.");
    }

    protected internal override void Awake() => Singleton = this;

    protected internal override void Start() => StartCoroutine(Initialize());

    private IEnumerator Initialize()
    {
        var wait = new WaitForSeconds(_initRetryInterval);
        while (!_initialized)
        {
            AdsService.Initialize(OnInitialized);
            yield return wait;
        }
    }

    private static void OnInitialized(AdInitializationStatus? status)
    {
        if (status is null)
        {
            Log.Error("Ads initialization failed.");
            return;
        }
        _initialized = true;
        Log.Info("Ads initialization complete.");
    }
}
