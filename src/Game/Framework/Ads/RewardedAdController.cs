/*
 * Keeps one rewarded ad ready and passes the reward on to listeners. Start waits for AdmobManager
 * to be initialized, then LoadRewardedAd requests an ad and OnLoaded stores it in _rewardedAd or
 * schedules a retry. ShowRewardedAd hands OnRewarded to the ad, and that callback raises
 * OnRewardGranted, to which RewardedAdRequest listens. Closing the ad or failing to open it starts
 * the next load, separately from the reward.
 */
using System.Collections;
using System.Globalization;
using Platform.Events;
using Platform.Services.Ads;

/// <summary>Keeps a rewarded ad loaded and shows it when the player asks; watching it raises the reward event.</summary>
public sealed class RewardedAdController : Behaviour
{
    static RewardedAdController() => EngineLoop.AddResetHook(() => Singleton = null);

    internal float _retryInterval = 10f;
    internal string _androidAdUnitId = TestAdUnitIds.RewardedAndroid;
    internal string _iosAdUnitId = TestAdUnitIds.RewardedIos;
    internal GameEvent _onRewardGranted = new();

    private RewardedAd? _rewardedAd;

    /// <summary>The controller that woke last, until it is destroyed.</summary>
    public static RewardedAdController? Singleton { get; private set; }

    public GameEvent OnRewardGranted => _onRewardGranted;

    public string AdUnitId => _androidAdUnitId;

    /// <summary>
    /// A stored ad alone is not enough: the ad itself must also say it can be shown.
    /// </summary>
    public bool IsAdAvailable => _rewardedAd is not null && _rewardedAd.CanShowAd();

    protected internal override void Awake() => Singleton = this;

    protected internal override void OnDestroy()
    {
        _rewardedAd?.Destroy();
        _rewardedAd = null;
        // Leaves Singleton alone when a later controller has already taken it over.
        if (Singleton == this) Singleton = null;
    }

    protected internal override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        while (!AdmobManager.Initialized) yield return null;
        Log.Info("Rewarded Ad Controller started.");
        LoadRewardedAd();
    }

    public void LoadRewardedAd()
    {
        // From here until OnLoaded succeeds no ad is stored, so ShowRewardedAd returns without
        // doing anything.
        _rewardedAd?.Destroy();
        _rewardedAd = null;
        Log.Info("Loading the rewarded ad.");
        RewardedAd.Load(_androidAdUnitId, new AdRequest(), OnLoaded);
    }

    private void OnLoaded(RewardedAd? ad, AdError? error)
    {
        // Catches a load that completes after this controller was destroyed; its ad is released
        // instead of stored.
        if (IsDestroyed)
        {
            ad?.Destroy();
            return;
        }
        // An ad that arrives together with an error counts as a failure and is destroyed too.
        if (ad is null || error is not null)
        {
            ad?.Destroy();
            Log.Error("Rewarded ad failed to load an ad with error : " + (error?.Message ?? "no ad was returned"));
            // The retry comes after _retryInterval, and is scheduled only while the controller is
            // active and enabled.
            if (IsActiveAndEnabled) Invoke(LoadRewardedAd, _retryInterval);
            return;
        }
        Log.Info("Rewarded ad loaded with response : " + ad.ResponseInfo);
        _rewardedAd?.Destroy();
        _rewardedAd = ad;
        RegisterEventHandlers(ad);
    }

    /// <summary>Shows the ad when one is ready; the player chose it, so the interval is not consulted.</summary>
    public void ShowRewardedAd()
    {
        if (!IsAdAvailable) return;
        _rewardedAd!.Show(OnRewarded);
    }

    /// <summary>
    /// The reward's type and amount are only logged; listeners get the bare event and decide
    /// themselves what to grant.
    /// </summary>
    private void OnRewarded(AdReward reward)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Rewarded ad rewarded the user. Type: {0}, amount: {1}.", reward.Type, reward.Amount));
        _onRewardGranted.Invoke();
    }

    private void RegisterEventHandlers(RewardedAd ad)
    {
        ad.Paid += value => Log.Info(string.Format(CultureInfo.InvariantCulture, "Rewarded ad paid {0} {1}.", value.Value, value.CurrencyCode));
        ad.ImpressionRecorded += () => Log.Info("Rewarded ad recorded an impression.");
        ad.Clicked += () => Log.Info("Rewarded ad was clicked.");
        ad.FullScreenContentOpened += () => Log.Info("Rewarded ad full screen content opened.");
        ad.FullScreenContentClosed += () =>
        {
            Log.Info("Rewarded ad full screen content closed.");
            // Calls the same AdmobManager.AdShown as a closed interstitial, although showing this
            // ad never checked AdmobManager.CanShowAd.
            AdmobManager.AdShown();
            LoadRewardedAd();
        };
        ad.FullScreenContentFailed += error =>
        {
            Log.Error("Rewarded ad failed to open full screen content with error : " + error.Message);
            LoadRewardedAd();
        };
    }
}
