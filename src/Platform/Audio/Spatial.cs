using Platform.Core;

namespace Platform.Audio;

/// <summary>Distance attenuation and panning against the listener, shared by engine sources and middleware events.</summary>
internal static class Spatial
{
    private const float Sqrt2 = 1.41421356f;

    public static float Attenuation(float distance, float minDistance, float maxDistance, AudioRolloffMode mode, AnimationCurve? custom)
    {
        float min = MathF.Max(minDistance, 0.0001f);
        float max = MathF.Max(maxDistance, min);
        switch (mode)
        {
            case AudioRolloffMode.Linear:
                if (max <= min) return distance <= min ? 1f : 0f;
                return 1f - Math.Clamp((distance - min) / (max - min), 0f, 1f);
            case AudioRolloffMode.Custom:
                return custom is null ? 1f : Math.Clamp(custom.Evaluate(distance / max), 0f, 1f);
            default:
                return min / Math.Clamp(distance, min, max);
        }
    }

    /// <summary>-1 (left of the listener) .. 1 (right); 0 when the listener is absent or at the source.</summary>
    public static float Pan(Vector3 source, Vector3 listenerPosition, Vector3 listenerRight)
    {
        var to = source - listenerPosition;
        float len = to.Length();
        if (len < 1e-5f) return 0f;
        return Math.Clamp(Vector3.Dot(to / len, listenerRight), -1f, 1f);
    }

    /// <summary>Constant-power left and right gains for a pan; both 1 at the centre.</summary>
    public static void PanGains(float pan, out float left, out float right)
    {
        float theta = (Math.Clamp(pan, -1f, 1f) + 1f) * (MathF.PI / 4f);
        left = MathF.Cos(theta) * Sqrt2;
        right = MathF.Sin(theta) * Sqrt2;
    }

    /// <summary>Stereo balance gains for a 2D pan: the far side fades, the near side stays at 1.</summary>
    public static void BalanceGains(float pan, out float left, out float right)
    {
        pan = Math.Clamp(pan, -1f, 1f);
        left = pan > 0f ? 1f - pan : 1f;
        right = pan < 0f ? 1f + pan : 1f;
    }

    /// <summary>Linear gain of a level in dB; -80 dB and below is silence.</summary>
    public static float DbToGain(float db) => db <= -80f ? 0f : MathF.Pow(10f, db / 20f);
}
