using Platform.Core;

namespace Platform.Services.Ads;

/// <summary>A loaded full-screen ad: it can be shown once, as an overlay above the game, and raises the service's events.</summary>
public abstract class FullScreenAd
{
    private bool _shown;

    private protected FullScreenAd(AdKind kind, string responseInfo)
    {
        Kind = kind;
        ResponseInfo = responseInfo;
    }

    /// <summary>The ad whose overlay is on screen, if any; one at a time.</summary>
    internal static FullScreenAd? Showing { get; set; }

    public AdKind Kind { get; }
    public bool IsDestroyed { get; private set; }

    /// <summary>The overlay while this ad is on screen.</summary>
    public AdOverlay? Overlay { get; private set; }

    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenContentOpened;
    public event Action? FullScreenContentClosed;
    public event Action<AdError>? FullScreenContentFailed;

    /// <summary>Where the ad came from, as the service describes it.</summary>
    public string ResponseInfo { get; }

    /// <summary>True while the ad is loaded, not yet shown and not destroyed.</summary>
    public bool CanShowAd() => !IsDestroyed && !_shown;

    /// <summary>Releases the ad; an overlay on screen goes away without further events.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        CloseOverlay();
    }

    private protected void ShowOverlay(Action<AdReward>? onReward)
    {
        AdsService.EnsureAttached();
        string? failure = IsDestroyed ? "The ad has been destroyed."
            : _shown ? "The ad has already been shown."
            : Showing is not null ? "Another ad is being shown."
            : AdsService.Settings.FailingShows.Contains(Kind) ? AdsService.Settings.ShowErrorText
            : null;
        if (failure is not null)
        {
            var error = new AdError(failure);
            AdsService.Schedule(0f, () => Raise(FullScreenContentFailed, error));
            return;
        }
        _shown = true;
        Showing = this;
        Overlay = AdOverlay.Create(this, AdsService.Settings.CountdownSeconds, onReward);
        Raise(FullScreenContentOpened);
        Raise(ImpressionRecorded);
        Raise(Paid, AdsService.Settings.PaidValue);
    }

    internal void OnOverlayClicked() => Raise(Clicked);

    internal void OnOverlayClosed()
    {
        CloseOverlay();
        Raise(FullScreenContentClosed);
    }

    private void CloseOverlay()
    {
        if (Showing == this) Showing = null;
        var overlay = Overlay;
        Overlay = null;
        if (overlay is not null && Object.Exists(overlay.GameObject)) Object.Destroy(overlay.GameObject);
    }

    private static void Raise(Action? handler)
    {
        try { handler?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void Raise<T>(Action<T>? handler, T arg)
    {
        try { handler?.Invoke(arg); }
        catch (Exception e) { Log.Exception(e); }
    }
}
