using System.Globalization;
using Platform.Core;
using Platform.UI;

namespace Platform.Services.Ads;

/// <summary>The full-screen picture of a test ad: a canvas above the game with the ad, a countdown and a close button.</summary>
public sealed class AdOverlay : Behaviour
{
    /// <summary>Above the game's canvases and its scene fade.</summary>
    public const int SortingOrder = 1000;

    private FullScreenAd _ad = null!;
    private Action<AdReward>? _onReward;
    private float _secondsLeft;
    private bool _finished;
    private int _shownSeconds = -1;

    public Button CloseButton { get; private set; } = null!;
    public Button Body { get; private set; } = null!;
    public Text Countdown { get; private set; } = null!;

    public float SecondsLeft => _secondsLeft;

    /// <summary>True once the countdown has run out.</summary>
    public bool CanClose => _finished;

    internal static AdOverlay Create(FullScreenAd ad, float seconds, Action<AdReward>? onReward)
    {
        var canvas = DefaultControls.CreateCanvas("Ad Overlay", SortingOrder);
        DontDestroyOnLoad(canvas.GameObject);
        var root = canvas.Transform;
        DefaultControls.CreatePanel(root, new Color(0.04f, 0.04f, 0.06f, 0.97f), "Background");

        var body = DefaultControls.CreateButton(root, $"Test {Describe(ad.Kind)} ad", "Ad");
        body.RectTransform.SetAll(new Vector2(0.1f, 0.15f), new Vector2(0.9f, 0.85f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        var countdown = DefaultControls.CreateText(root, "", 18, new Vector2(220f, 40f), "Countdown");
        countdown.Color = Color.white;
        countdown.Alignment = TextAnchor.MiddleRight;
        Pin(countdown.RectTransform, new Vector2(-140f, -30f));

        var close = DefaultControls.CreateButton(root, "Close", "Close");
        close.RectTransform.SizeDelta = new Vector2(100f, 40f);
        Pin(close.RectTransform, new Vector2(-60f, -30f));

        var overlay = canvas.GameObject.AddComponent<AdOverlay>();
        overlay._ad = ad;
        overlay._onReward = onReward;
        overlay._secondsLeft = Math.Max(0f, seconds);
        overlay.Body = body;
        overlay.Countdown = countdown;
        overlay.CloseButton = close;
        body.OnClick.AddListener(ad.OnOverlayClicked);
        close.OnClick.AddListener(overlay.Close);
        overlay.Refresh();
        return overlay;
    }

    private static void Pin(RectTransform rect, Vector2 fromTopRight)
    {
        rect.AnchorMin = Vector2.One;
        rect.AnchorMax = Vector2.One;
        rect.AnchoredPosition = fromTopRight;
    }

    private static string Describe(AdKind kind) => kind switch
    {
        AdKind.AppOpen => "app open",
        AdKind.Interstitial => "interstitial",
        AdKind.Rewarded => "rewarded",
        _ => "native",
    };

    // Real time, so the ad counts down while the game is paused.
    protected internal override void Update()
    {
        if (_finished) return;
        _secondsLeft = Math.Max(0f, _secondsLeft - Time.UnscaledDeltaTime);
        Refresh();
    }

    private void Refresh()
    {
        if (!_finished && _secondsLeft <= 0f)
        {
            _finished = true;
            var reward = _onReward;
            _onReward = null;
            if (reward is not null)
            {
                try { reward(new AdReward(AdsService.Settings.RewardType, AdsService.Settings.RewardAmount)); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        CloseButton.Interactable = _finished;
        // The text changes once a second; rebuilding it every frame would only make garbage.
        int seconds = _finished ? 0 : (int)Math.Ceiling(_secondsLeft);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        Countdown.Value = _finished ? ""
            : string.Format(CultureInfo.CurrentCulture, _onReward is not null ? "Reward in {0}" : "Close in {0}", seconds);
    }

    /// <summary>Closes the ad as the close button does; does nothing before the countdown has run out.</summary>
    public void Close()
    {
        if (!_finished || IsDestroyed) return;
        _ad.OnOverlayClosed();
    }
}
