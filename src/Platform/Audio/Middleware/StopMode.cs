namespace Platform.Audio.Middleware;

/// <summary>How an event instance stops.</summary>
public enum StopMode
{
    /// <summary>Fade out over the event's fade-out time.</summary>
    AllowFadeOut,
    /// <summary>Stop at once (with a few milliseconds of de-click).</summary>
    Immediate,
}
