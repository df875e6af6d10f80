namespace Platform.Core;

/// <summary>The window or display: size, resolutions, orientation and sleep timeout.</summary>
public static class Screen
{
    /// <summary>The value of SleepTimeout that keeps the display awake.</summary>
    public const int NeverSleep = -1;

    static Screen() => EngineLoop.AddResetHook(() =>
    {
        Width = 1280;
        Height = 720;
        Orientation = ScreenOrientation.LandscapeLeft;
        SleepTimeout = -2;
        Resolutions = [new Resolution(1280, 720, 60)];
        Resized = null;
        RequestedResolution = null;
        FullScreen = false;
    });

    public static int Width { get; private set; } = 1280;
    public static int Height { get; private set; } = 720;
    public static float Dpi { get; set; } = 96f;
    public static bool FullScreen { get; set; }
    public static ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;
    public static bool AutorotateToPortrait { get; set; }
    public static bool AutorotateToPortraitUpsideDown { get; set; }
    public static bool AutorotateToLandscapeLeft { get; set; } = true;
    public static bool AutorotateToLandscapeRight { get; set; } = true;
    /// <summary>Seconds before the display sleeps; NeverSleep keeps it on, -2 is the system setting.</summary>
    public static int SleepTimeout { get; set; } = -2;
    public static Resolution CurrentResolution => new(Width, Height, 60);
    public static Resolution[] Resolutions { get; internal set; } = [new Resolution(1280, 720, 60)];

    /// <summary>A window size asked for by the game; the host applies it at the next frame and clears it.</summary>
    public static Resolution? RequestedResolution { get; private set; }

    /// <summary>Asks the host for a window of this size, keeping or changing full screen.</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) return;
        FullScreen = fullScreen;
        RequestedResolution = new Resolution(width, height, 60);
    }

    /// <summary>Called by the host once it has applied the requested size.</summary>
    public static void ClearRequestedResolution() => RequestedResolution = null;

    /// <summary>Raised after the host changed the size.</summary>
    public static event Action<int, int>? Resized;

    /// <summary>Called by the host (or a test) when the window size changes.</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke(width, height);
    }
}
