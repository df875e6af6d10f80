using Platform.Core;
using Platform.UI;

namespace Platform.Services.Ads;

/// <summary>A native ad drawn from a template as a panel in a screen corner, above the game; shown and hidden on request.</summary>
public sealed class NativeOverlayAd
{
    private static readonly Vector2 SmallSize = new(320f, 80f);
    private static readonly Vector2 MediumSize = new(320f, 250f);

    private Canvas? _canvas;
    private bool _visible;
    private bool _impressionRecorded;

    private NativeOverlayAd(string responseInfo, NativeAdOptions options)
    {
        ResponseInfo = responseInfo;
        Options = options;
    }

    public string ResponseInfo { get; }
    public NativeAdOptions Options { get; }
    public bool IsDestroyed { get; private set; }
    public bool IsVisible => _visible && _canvas is not null;

    /// <summary>The rendered panel, once RenderTemplate has run.</summary>
    public Canvas? Canvas => _canvas;
    public Button? CallToAction { get; private set; }
    public NativeTemplateStyle? Style { get; private set; }
    public AdCorner Corner { get; private set; }

    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenContentOpened;
    public event Action? FullScreenContentClosed;

    /// <summary>Asks the service for an ad with the given options; the callback gets the ad, or null and the load error.</summary>
    public static void Load(string unitId, AdRequest request, NativeAdOptions options, Action<NativeOverlayAd?, AdError?> callback)
        => AdsService.Load(AdKind.NativeOverlay, unitId, info => new NativeOverlayAd(info, options), callback);

    /// <summary>Draws the ad from a template at a screen corner, hidden until Show; a second call redraws it.</summary>
    public void RenderTemplate(NativeTemplateStyle style, AdCorner corner)
    {
        ArgumentNullException.ThrowIfNull(style);
        if (IsDestroyed) return;
        RemoveCanvas();
        Style = style;
        Corner = corner;
        var canvas = DefaultControls.CreateCanvas("Native Ad Overlay", AdOverlay.SortingOrder);
        Object.DontDestroyOnLoad(canvas.GameObject);
        var size = style.TemplateId == "small" ? SmallSize : MediumSize;
        var anchor = corner switch
        {
            AdCorner.TopLeft => new Vector2(0f, 1f),
            AdCorner.TopRight => new Vector2(1f, 1f),
            AdCorner.BottomLeft => new Vector2(0f, 0f),
            _ => new Vector2(1f, 0f),
        };
        var panel = DefaultControls.CreateImage(canvas.Transform, size, style.MainBackgroundColor, "Template");
        panel.RectTransform.SetAll(anchor, anchor, anchor, size, Vector2.Zero);
        var headline = DefaultControls.CreateText(panel.Transform, "Test native ad", 16, new Vector2(size.X - 20f, 30f), "Headline");
        headline.Color = Color.white;
        headline.RectTransform.SetAll(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), headline.RectTransform.SizeDelta, new Vector2(0f, -10f));

        var cta = DefaultControls.CreateButton(panel.Transform, "Install", "CallToAction");
        cta.RectTransform.SetAll(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(size.X - 20f, 32f), new Vector2(0f, 10f));
        if (cta.TargetGraphic is { } background) background.Color = style.CallToActionText.BackgroundColor;
        if (cta.GetComponentInChildren<Text>() is { } label)
        {
            // The toolkit's text has no bold face; the size and colours are honoured.
            label.Color = style.CallToActionText.TextColor;
            label.FontSize = style.CallToActionText.FontSize;
        }
        cta.OnClick.AddListener(OnClicked);
        CallToAction = cta;
        _canvas = canvas;
        canvas.GameObject.SetActive(_visible);
    }

    public void Show()
    {
        if (IsDestroyed || _canvas is null) return;
        _visible = true;
        _canvas.GameObject.SetActive(true);
        if (_impressionRecorded) return;
        _impressionRecorded = true;
        Raise(ImpressionRecorded);
        var value = AdsService.Settings.PaidValue;
        try { Paid?.Invoke(value); }
        catch (Exception e) { Log.Exception(e); }
    }

    public void Hide()
    {
        _visible = false;
        if (_canvas is not null && Object.Exists(_canvas.GameObject)) _canvas.GameObject.SetActive(false);
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        RemoveCanvas();
    }

    // A tap leaves for the advertiser's page and comes back: clicked, opened, closed.
    private void OnClicked()
    {
        Raise(Clicked);
        Raise(FullScreenContentOpened);
        Raise(FullScreenContentClosed);
    }

    private void RemoveCanvas()
    {
        if (_canvas is not null && Object.Exists(_canvas.GameObject)) Object.Destroy(_canvas.GameObject);
        _canvas = null;
        CallToAction = null;
    }

    private static void Raise(Action? handler)
    {
        try { handler?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
