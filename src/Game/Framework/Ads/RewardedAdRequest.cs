using Platform.Events;

/// <summary>Lets a scene's button show the rewarded ad, and tells the screen whether one is ready and when a reward came.</summary>
public sealed class RewardedAdRequest : Behaviour
{
    internal GameEvent<bool> _isAdAvailable = new();
    internal GameEvent _onRewardGranted = new();

    private RewardedAdController? _listeningTo;
    private bool _reported;

    private static bool Available
    {
        get
        {
            var controller = RewardedAdController.Singleton;
            return controller is not null && Object.Exists(controller) && controller.IsAdAvailable;
        }
    }

    public void ShowRewardedAd()
    {
        var controller = RewardedAdController.Singleton;
        if (controller is not null && Object.Exists(controller)) controller.ShowRewardedAd();
    }

    protected internal override void OnEnable()
    {
        var controller = RewardedAdController.Singleton;
        if (controller is null || !Object.Exists(controller)) return;
        controller.OnRewardGranted.AddListener(OnRewardGranted);
        _listeningTo = controller;
    }

    protected internal override void OnDisable()
    {
        _listeningTo?.OnRewardGranted.RemoveListener(OnRewardGranted);
        _listeningTo = null;
    }

    protected internal override void Start() => Report(Available);

    // The screen's button follows the ad: after a reward the next ad loads, and the player hears of it.
    protected internal override void Update()
    {
        bool available = Available;
        if (available != _reported) Report(available);
    }

    private void OnRewardGranted()
    {
        _onRewardGranted.Invoke();
        Report(false);
    }

    private void Report(bool available)
    {
        _reported = available;
        _isAdAvailable.Invoke(available);
    }
}
