namespace Platform.Services.Ads;

/// <summary>Whether the player is looking at the app.</summary>
public enum AppState
{
    Foreground,
    Background,
}
