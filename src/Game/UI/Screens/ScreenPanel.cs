namespace Quillmar.UI;

/// <summary>
/// Marks a panel that Escape (gamepad Start) closes before the pause menu opens: the gallery, the options, the
/// music and replay panels. A full-screen one also takes the car's controls away while it is open.
/// </summary>
public sealed class ScreenPanel : Behaviour
{
    private static readonly List<ScreenPanel> s_open = new();

    static ScreenPanel() => EngineLoop.AddResetHook(s_open.Clear);

    /// <summary>True for a panel that covers the game, so driving stops while it is up.</summary>
    internal bool _fullScreen;

    /// <summary>True while a full-screen panel is open.</summary>
    public static bool AnyFullScreenOpen
    {
        get
        {
            foreach (var panel in s_open)
                if (panel._fullScreen) return true;
            return false;
        }
    }

    public static int OpenCount => s_open.Count;

    protected internal override void OnEnable()
    {
        s_open.Remove(this);
        s_open.Add(this);
    }

    protected internal override void OnDisable() => s_open.Remove(this);

    /// <summary>Hides the panel opened last; false when none is open.</summary>
    public static bool CloseTopmost()
    {
        if (s_open.Count == 0) return false;
        s_open[^1].GameObject.SetActive(false);
        return true;
    }
}
