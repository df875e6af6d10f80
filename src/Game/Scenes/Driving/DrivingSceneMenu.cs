using Platform.Input;
using Platform.UI;
using Quillmar.UI;

namespace Quillmar.Scenes;

/// <summary>The driving scene's screen keys: gallery (F1), music panel (F2), replay panel (F4) and graphics options (F5) and the scene selection (F6, where online sessions start); letters belong to the car.</summary>
public sealed class DrivingSceneMenu : Behaviour
{
    internal Canvas? _music;
    internal Canvas? _replay;
    internal Func<Canvas>? _openGallery;
    internal Func<Canvas>? _openOptions;
    private Canvas? _gallery;
    private Canvas? _options;

    // Escape closes these before it opens the pause menu; the gallery and the options cover the road, so they stop the car.
    protected internal override void Awake()
    {
        if (_music is not null) Panel(_music, fullScreen: false);
        if (_replay is not null) Panel(_replay, fullScreen: false);
    }

    private static void Panel(Canvas canvas, bool fullScreen)
    {
        var panel = canvas.GetComponent<ScreenPanel>() ?? canvas.GameObject.AddComponent<ScreenPanel>();
        panel._fullScreen = fullScreen;
    }

    protected internal override void Update()
    {
        var keys = Keyboard.Current;
        // Under the pause menu the panels would open out of sight.
        if (keys is null || GameShell.Menu is { IsOpen: true }) return;
        if (keys.WasPressedThisFrame(Key.F1)) _gallery = Toggle(_gallery, _openGallery);
        if (keys.WasPressedThisFrame(Key.F5)) _options = Toggle(_options, _openOptions);
        if (keys.WasPressedThisFrame(Key.F2) && _music is not null) Flip(_music);
        if (keys.WasPressedThisFrame(Key.F4) && _replay is not null) Flip(_replay);
        if (keys.WasPressedThisFrame(Key.F6) && BuildSettings.Find(SelectorScene.Name) is not null) SceneManager.LoadSceneAsync(SelectorScene.Name);
    }

    private static void Flip(Canvas canvas) => canvas.GameObject.SetActive(!canvas.GameObject.ActiveSelf);

    // Screens are built the first time they are asked for, then shown and hidden.
    private static Canvas? Toggle(Canvas? screen, Func<Canvas>? open)
    {
        if (screen is not null && Object.Exists(screen))
        {
            Flip(screen);
            return screen;
        }
        var opened = open?.Invoke();
        if (opened is not null) Panel(opened, fullScreen: true);
        return opened;
    }
}
