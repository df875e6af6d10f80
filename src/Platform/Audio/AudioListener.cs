using Platform.Core;

namespace Platform.Audio;

/// <summary>The ears of the scene: 3D sources and middleware events are attenuated and panned against the last enabled listener.</summary>
public sealed class AudioListener : Behaviour
{
    private static AudioListener? s_current;
    private static readonly List<AudioListener> s_enabled = new();

    static AudioListener() => EngineLoop.AddResetHook(ClearCurrent);

    /// <summary>The listener in use, or null.</summary>
    public static AudioListener? Current => s_current is not null && Exists(s_current) ? s_current : null;

    protected internal override void OnEnable()
    {
        s_enabled.Remove(this);
        s_enabled.Add(this);
        s_current = this;
    }

    protected internal override void OnDisable()
    {
        s_enabled.Remove(this);
        if (s_current == this) s_current = s_enabled.Count > 0 ? s_enabled[^1] : null;
    }

    internal static void ClearCurrent()
    {
        s_current = null;
        s_enabled.Clear();
    }
}
