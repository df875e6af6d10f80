namespace Platform.Desktop;

/// <summary>Conversions from Raylib's gamepad axes to the platform's conventions.</summary>
internal static class GamepadAxes
{
    /// <summary>Raylib reports stick y positive downwards; the platform wants it up.</summary>
    public static Vector2 Stick(float x, float y) => new(x, -y);

    /// <summary>Raylib reports a trigger from -1 (released) to 1 (fully pulled); the platform wants 0..1.</summary>
    public static float Trigger(float raw) => float.IsFinite(raw) ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;
}
