using Quillmar.UI;
using Quillmar.UI.Options;

namespace Quillmar.Scenes;

/// <summary>
/// What every scene of the game has without building it: the player's settings (loaded and put into effect at
/// start) and the pause menu. Made once, with the first scene that loads, and kept across scene changes.
/// </summary>
public static class GameShell
{
    private static SettingsApplier? s_settings;
    private static PauseMenu? s_menu;

    static GameShell() => EngineLoop.AddResetHook(() => (s_settings, s_menu) = (null, null));

    public static SettingsApplier? Settings => Object.Exists(s_settings) ? s_settings : null;

    public static PauseMenu? Menu => Object.Exists(s_menu) ? s_menu : null;

    /// <summary>Makes the settings and the pause menu when they are not there yet.</summary>
    public static void Place()
    {
        if (!Object.Exists(s_settings))
        {
            s_settings = SettingsApplier.Create();
            Object.DontDestroyOnLoad(s_settings.GameObject);
        }
        if (!Object.Exists(s_menu))
        {
            s_menu = PauseMenu.Create();
            Object.DontDestroyOnLoad(s_menu.GameObject);
        }
    }
}
