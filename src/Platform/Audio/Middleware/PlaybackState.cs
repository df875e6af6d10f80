namespace Platform.Audio.Middleware;

/// <summary>Where an event instance stands; Starting lasts until the next middleware update.</summary>
public enum PlaybackState
{
    Playing,
    Stopped,
    Starting,
    Stopping,
}
