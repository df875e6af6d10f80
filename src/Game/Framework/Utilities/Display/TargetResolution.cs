/*
 * Computes a smaller resolution with the screen's own aspect ratio at Awake and applies it unless
 * the screen is smaller on either axis.
 */
namespace Quillmar.Utilities;

/// <summary>Lowers the render resolution towards a desired size, matched on width or height, when the screen is larger.</summary>
public sealed class TargetResolution : Behaviour
{
    internal (int Width, int Height) _desiredResolution = (1920, 1080);
    internal float _match;

    protected internal override void Awake()
    {
        var (width, height) = Compute(Screen.Width, Screen.Height, _desiredResolution, _match);
        if (Screen.Width < width || Screen.Height < height) return;
        Log.Info("New Screen Resolution: " + width + "x" + height);
        Screen.SetResolution(width, height, Screen.FullScreen);
    }

    internal static (int Width, int Height) Compute(int screenWidth, int screenHeight, (int Width, int Height) desired, float match)
    {
        float aspect = (float)screenWidth / screenHeight;
        float m = Math.Clamp(match, 0f, 1f);
        float w = desired.Width, h = desired.Height;
        // Match 0 keeps the desired width, 1 the desired height, and values between blend both
        // sides without changing the aspect. A 2560x1600 screen with 1920x1080 desired gives
        // 1920x1200 at 0 and 1728x1080 at 1.
        return ((int)Math.Round(w + (aspect * h - w) * m, MidpointRounding.ToEven),
                (int)Math.Round(h + (w / aspect - h) * (1f - m), MidpointRounding.ToEven));
    }
}
