namespace Platform.Desktop;

/// <summary>How the desktop window opens.</summary>
public sealed class DesktopHostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Car Game";
    public bool VSync { get; init; } = true;
    public bool Resizable { get; init; } = true;
    /// <summary>When set, every frame advances the game by exactly this many seconds (window tests), whatever the real frame took.</summary>
    public float? FixedFrameTime { get; init; }
    /// <summary>Opens the window without showing it.</summary>
    public bool Hidden { get; init; }
}
