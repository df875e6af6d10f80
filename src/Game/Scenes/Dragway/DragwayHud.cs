/*
 * Runs the dragway's overlay and the way into the next race. Create builds the canvas, a results
 * panel per lane, the status line, the restart button and the loader, and fills in the fields.
 * Start hides the button and listens for the end of the race and for an invalid run; both lead to
 * Offer, which sets _over and reveals the button. From then on Update also accepts Enter or the
 * pad, and like the button they end in RaceAgain, which reloads the scene.
 */
using Platform.Input;
using Platform.UI;
using Quillmar.Pellux.Dragway;
using Quillmar.Utilities;

namespace Quillmar.Scenes;

/// <summary>
/// The dragway's screen: both lanes' results, a line telling the player what to do next, and, once the
/// player's run is over, "Race again" (button, Enter or the gamepad's south button) which restarts the scene.
/// </summary>
public sealed class DragwayHud : Behaviour
{
    public const string RaceAgainLabel = "Race again";

    internal DragPlayerInput? _player;
    internal DragRaceManager? _manager;
    internal Text? _statusText;
    internal Button? _raceAgain;
    internal SceneLoader? _loader;
    /// <summary>
    /// Set once by Offer and never cleared: the reload brings a new HUD that starts at false.
    /// </summary>
    private bool _over;

    /// <summary>The line of advice shown now.</summary>
    public string Status => _statusText?.Value ?? "";

    /// <summary>True once the player's run is over and "Race again" is offered.</summary>
    public bool RaceOver => _over;

    protected internal override void Start()
    {
        _raceAgain?.GameObject.SetActive(false);
        _raceAgain?.OnClick.AddListener(RaceAgain);
        _manager?.OnRaceFinished.AddListener(Offer);
        // An invalid run offers the restart at once, without waiting for the race to finish.
        _player?.Invalidated.AddListener(Offer);
    }

    protected internal override void Update()
    {
        // Refreshed each frame from the driver's state. Once the run is over that outranks the
        // state, and without a player the line stays empty until then.
        if (_statusText is not null) _statusText.Value = Advice(_player?.CurrentState, _over);
        // Keeps Enter and the south button from restarting a race that is still being driven.
        if (!_over) return;
        var keys = Keyboard.Current;
        var pad = Gamepad.Current;
        if ((keys is not null && keys.WasPressedThisFrame(Key.Enter)) || (pad is not null && pad.WasPressedThisFrame(GamepadButton.South))) RaceAgain();
    }

    /// <summary>Restarts the scene: a driver runs one race per life.</summary>
    public void RaceAgain()
    {
        // Prefers the loader, which Create sets up with a fade; a HUD without one loads the scene
        // directly.
        if (_loader is not null) _loader.Load();
        else SceneManager.LoadScene(DragwayScene.Name);
    }

    private void Offer()
    {
        // Both events can arrive in one run, an invalid start followed by the race's end; the
        // second changes nothing.
        if (_over) return;
        _over = true;
        _raceAgain?.GameObject.SetActive(true);
    }

    /// <summary>What the player should do in each part of the run.</summary>
    internal static string Advice(DragDriver.State? state, bool over) => state switch
    {
        _ when over => "Race again: Enter / gamepad A",
        DragDriver.WarmupState => "Warm the tyres: hold the throttle",
        DragDriver.LineupState => "Rolling up to the line",
        DragDriver.StagedState { Ready: true } => "Launch (Space / gamepad X) on green!",
        DragDriver.StagedState => "Staged - rev it and watch the tree",
        DragDriver.DriveState => "Shift up R / RB, down F / LB",
        DragDriver.InvalidState => "Run invalid",
        DragDriver.FinishState => "Finished - waiting for the verdict",
        _ => "",
    };

    /// <summary>Builds the screen for the two lanes.</summary>
    public static DragwayHud Create(DragRaceLine playerLane, DragVehicleOutputs? playerOutputs, DragRaceLine computerLane, DragVehicleOutputs? computerOutputs, DragPlayerInput? player, DragRaceManager manager)
    {
        // The button needs an event system to receive clicks, but the scene may already have one,
        // so another is made only if none is found.
        if (Object.FindFirstObjectByType<EventSystem>() is null) DefaultControls.CreateEventSystem();
        var canvas = DefaultControls.CreateCanvas("Dragway HUD", sortingOrder: 12);
        // The component is added first and its fields are filled below, so Start has to run after
        // this method for its listeners to attach.
        var hud = canvas.GameObject.AddComponent<DragwayHud>();
        hud._player = player;
        hud._manager = manager;
        // With no player driver both lanes are computer-driven and both panels say so. The last
        // argument is the screen side, 0 for left and 1 for right.
        Panel(canvas.Transform, player is null ? "Computer" : "You", playerLane, playerOutputs, 0f);
        Panel(canvas.Transform, "Computer", computerLane, computerOutputs, 1f);

        hud._statusText = DefaultControls.CreateText(canvas.Transform, "", 26, new Vector2(700f, 40f), "Status");
        hud._statusText.Color = Color.white;
        hud._statusText.Alignment = TextAnchor.MiddleCenter;
        hud._statusText.RaycastTarget = false;
        var sr = hud._statusText.RectTransform;
        sr.AnchorMin = sr.AnchorMax = sr.Pivot = new Vector2(0.5f, 1f);
        sr.AnchoredPosition = new Vector2(0f, -20f);

        hud._raceAgain = DefaultControls.CreateButton(canvas.Transform, RaceAgainLabel, "Race Again");
        var br = hud._raceAgain.GetComponent<RectTransform>()!;
        br.SizeDelta = new Vector2(240f, 56f);
        br.AnchorMin = br.AnchorMax = br.Pivot = new Vector2(0.5f, 0.5f);
        br.AnchoredPosition = new Vector2(0f, -40f);
        if (hud._raceAgain.GetComponentInChildren<Text>() is { } label) label.FontSize = 24;

        var loader = canvas.GameObject.AddComponent<SingleSceneLoader>();
        loader._targetScene = DragwayScene.Name;
        loader._fadeDuration = new(0.3f);
        hud._loader = loader;
        return hud;
    }

    /// <summary>
    /// Side serves as both anchor and pivot X, so the panel hugs that screen edge; the 16 pixel
    /// margin changes sign to point inward.
    /// </summary>
    private static DragLanePanel Panel(Transform canvas, string title, DragRaceLine lane, DragVehicleOutputs? outputs, float side)
    {
        var image = DefaultControls.CreateImage(canvas, new Vector2(330f, 222f), new Color(0f, 0f, 0f, 0.6f), title + " Results");
        var rt = image.RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(side, 1f);
        rt.AnchoredPosition = new Vector2(side < 0.5f ? 16f : -16f, -70f);
        var panel = image.GameObject.AddComponent<DragLanePanel>();
        panel._title = title;
        panel._lane = lane;
        panel._outputs = outputs;
        // Rows run from 0 for the title to 6 for the verdict. Row 6 ends 216 below the top, just
        // inside the panel's 222, so another row needs a taller panel.
        panel._titleText = Line(image.Transform, "Title", 24, 0);
        panel._reactionText = Line(image.Transform, "Reaction", 18, 1);
        panel._accelerationText = Line(image.Transform, "Acceleration", 18, 2);
        // Slot i has to be the mark whose RaceLength value is i, since DragLanePanel looks the
        // lines up that way.
        for (int i = 0; i < 3; i++) panel._markTexts[i] = Line(image.Transform, "Mark", 18, 3 + i);
        panel._resultText = Line(image.Transform, "Result", 24, 6);
        panel._resultText.Color = new Color(1f, 0.85f, 0.2f, 1f);
        return panel;
    }

    /// <summary>
    /// Anchored across the panel's full top edge, so the width follows the panel less 14 at both
    /// sides, and the zero width passed at creation does not matter.
    /// </summary>
    private static Text Line(Transform panel, string name, int fontSize, int row)
    {
        var text = DefaultControls.CreateText(panel, "", fontSize, new Vector2(0f, 28f), name);
        text.Color = Color.white;
        text.Alignment = TextAnchor.MiddleLeft;
        text.RaycastTarget = false;
        var rt = text.RectTransform;
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        // Rows are 30 apart and 28 high: row 3 runs from -98 to -126.
        float top = -8f - row * 30f;
        rt.OffsetMin = new Vector2(14f, top - 28f);
        rt.OffsetMax = new Vector2(-14f, top);
        return text;
    }
}
