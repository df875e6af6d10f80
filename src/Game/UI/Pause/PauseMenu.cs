using Platform.Rendering;
using Platform.UI;
using Quillmar.UI.Options;
using Quillmar.Utilities;

namespace Quillmar.UI;

/// <summary>
/// The pause menu over any scene: Escape or gamepad Start first closes the panel opened last, and with none open
/// brings up the menu, which stops game time (and with it the sound) while it is up: Resume, Options, Restart scene,
/// one button per scene of the build settings, and Quit.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public const string CanvasName = "Pause Menu";
    public const int SortingOrder = 900;

    private static readonly Color Backdrop = new(0.02f, 0.03f, 0.05f, 0.7f);
    private static readonly Color PanelColor = new(0.16f, 0.18f, 0.23f, 0.97f);

    internal Canvas? _canvas;
    internal RectTransform? _panel;
    internal RectTransform? _sceneList;
    internal Button? _resume;
    internal Button? _options;
    internal InterfaceInputActions? _actions;
    private Canvas? _optionsScreen;
    private int _listedScenes = -1;

    public bool IsOpen => _canvas is not null && _canvas.GameObject.ActiveSelf;

    protected internal override void Awake() => _actions = new InterfaceInputActions();

    protected internal override void OnEnable() => _actions?.Pause.Enable();

    protected internal override void OnDisable() => _actions?.Disable();

    protected internal override void OnDestroy()
    {
        _actions?.Dispose();
        _actions = null;
    }

    protected internal override void Update()
    {
        if (_actions is null) return;
        // East is the horn while driving and the way back while the car's controls are taken away.
        bool menus = ScreenPanel.AnyFullScreenOpen;
        if (menus && !_actions.Cancel.Enabled) _actions.Cancel.Enable();
        else if (!menus && _actions.Cancel.Enabled) _actions.Cancel.Disable();
        if (EventSystem.Current is { } events && events.CancelAction != _actions.Cancel) events.CancelAction = _actions.Cancel;

        // Back from the options screen opened over the menu.
        if (IsOpen && _panel is not null && !_panel.GameObject.ActiveSelf && !(Object.Exists(_optionsScreen) && _optionsScreen!.GameObject.ActiveSelf))
        {
            _panel.GameObject.SetActive(true);
            Select(_options);
        }

        // Escape in a text field gives the text back; it is not a request to pause.
        if (_actions.Pause.WasPressedThisFrame() && !Typing() && !ScreenPanel.CloseTopmost()) Open();
    }

    /// <summary>Shows the menu and pauses the game.</summary>
    public void Open()
    {
        if (_canvas is null || _panel is null) return;
        if (_listedScenes != BuildSettings.Scenes.Count) ListScenes();
        _panel.GameObject.SetActive(true);
        _canvas.GameObject.SetActive(true);
        Select(_resume);
    }

    /// <summary>Hides the menu; game time runs again.</summary>
    public void Resume()
    {
        if (Object.Exists(_optionsScreen)) _optionsScreen!.GameObject.SetActive(false);
        _canvas?.GameObject.SetActive(false);
    }

    /// <summary>Opens the options screen over the menu, which stays paused beneath it.</summary>
    public void ShowOptions()
    {
        if (Object.Exists(_optionsScreen)) _optionsScreen!.GameObject.SetActive(true);
        else
        {
            _optionsScreen = GraphicsOptionsScreen.Build(PostProcessVolume.Current, SortingOrder + 10);
            CancelClosesPanel.AddTo(_optionsScreen.Transform);
        }
        _panel?.GameObject.SetActive(false);
        var first = _optionsScreen!.GetComponentInChildren<Selectable>();
        if (first is not null) Select(first);
    }

    /// <summary>Loads the active scene again.</summary>
    public void RestartScene() => LoadScene(SceneManager.GetActiveScene().Name);

    /// <summary>Leaves the menu and loads the named scene in place of everything loaded.</summary>
    public void LoadScene(string name)
    {
        Resume();
        // Queued, so the scene changes between frames and not in the middle of the click that asked for it.
        SceneManager.LoadSceneAsync(name);
    }

    public void Quit()
    {
        Resume();
        Application.Quit();
    }

    private static bool Typing() => InputField.IsTyping;

    private static void Select(Selectable? control)
    {
        if (control is not null) ScreenCanvas.Events().SetSelectedGameObject(control.GameObject);
    }

    private void ListScenes()
    {
        if (_sceneList is null) return;
        foreach (var old in _sceneList.GetComponentsInChildren<Button>(true)) Object.Destroy(old.GameObject);
        var scenes = new List<SceneDefinition>(BuildSettings.Scenes);
        scenes.Sort((a, b) => a.BuildIndex.CompareTo(b.BuildIndex));
        foreach (var scene in scenes)
        {
            string name = scene.Name;
            // The online scene only makes sense inside a session, which the selection screen starts.
            if (name == Quillmar.Scenes.OnlineScene.Name) continue;
            var button = MenuButton(_sceneList, name, "Scene " + name, 36);
            button.OnClick.AddListener(() => LoadScene(name));
        }
        _listedScenes = BuildSettings.Scenes.Count;
    }

    private static Button MenuButton(RectTransform column, string label, string name, float height)
    {
        var button = DefaultControls.CreateButton(column, label, name);
        ScreenCanvas.Height(button.RectTransform, height);
        button.GameObject.AddComponent<CancelClosesPanel>();
        return button;
    }

    /// <summary>Builds the menu (hidden) on a canvas of its own under a new object; the caller decides whether it outlives the scene.</summary>
    public static PauseMenu Create()
    {
        var root = new GameObject("Interface");
        var menu = root.AddComponent<PauseMenu>();
        // The paused game is silent too: the master bus follows the time scale.
        root.AddComponent<Quillmar.Sound.SoundPauseController>();
        var canvas = ScreenCanvas.Create(CanvasName, SortingOrder);
        canvas.Transform.SetParent(root.Transform, false);
        var go = canvas.GameObject;
        go.SetActive(false);
        using (WakeBatch.Begin())
        {
            go.AddComponent<ScreenPanel>()._fullScreen = true;
            go.AddComponent<GamePause>()._onEnablePause = true;
        }
        DefaultControls.CreatePanel(canvas.Transform, Backdrop, "Backdrop");

        var panel = DefaultControls.CreateRect("Menu", canvas.Transform, new Vector2(760, 500));
        panel.GameObject.AddComponent<Image>().Color = PanelColor;
        var title = DefaultControls.CreateText(panel, "Paused", 34, new Vector2(700, 50), "Title");
        title.Color = ScreenCanvas.Light;
        ScreenCanvas.Place(title.RectTransform, new Vector2(0, 1), new Vector2(30, -18), new Vector2(0, 1));

        var actions = Column(panel, "Actions", new Vector2(30, -86), 300);
        var resume = MenuButton(actions, "Resume", "Resume", 48);
        var options = MenuButton(actions, "Options", "Options", 48);
        var restart = MenuButton(actions, "Restart scene", "Restart", 48);
        var quit = MenuButton(actions, "Quit", "Quit", 48);

        var scenesTitle = DefaultControls.CreateText(panel, "Scenes", 22, new Vector2(370, 30), "Scenes Title");
        scenesTitle.Color = ScreenCanvas.Light;
        ScreenCanvas.Place(scenesTitle.RectTransform, new Vector2(0, 1), new Vector2(370, -82), new Vector2(0, 1));
        // Two columns of scene buttons, so every registered scene fits on the panel.
        var scenes = DefaultControls.CreateRect("Scenes", panel, new Vector2(360, 380));
        ScreenCanvas.Place(scenes, new Vector2(0, 1), new Vector2(370, -118), new Vector2(0, 1));
        var grid = scenes.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(175, 32);
        grid.Spacing = new Vector2(10, 6);
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.ConstraintCount = 2;

        menu._canvas = canvas;
        menu._panel = panel;
        menu._sceneList = scenes;
        menu._resume = resume;
        menu._options = options;
        resume.OnClick.AddPersistentListener(menu.Resume, menu);
        options.OnClick.AddPersistentListener(menu.ShowOptions, menu);
        restart.OnClick.AddPersistentListener(menu.RestartScene, menu);
        quit.OnClick.AddPersistentListener(menu.Quit, menu);
        menu.ListScenes();
        return menu;
    }

    private static RectTransform Column(RectTransform panel, string name, Vector2 topLeft, float width)
    {
        var column = DefaultControls.CreateRect(name, panel, new Vector2(width, 380));
        ScreenCanvas.Place(column, new Vector2(0, 1), topLeft, new Vector2(0, 1));
        var layout = column.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10;
        layout.ChildForceExpandHeight = false;
        return column;
    }
}
