/*
 * Checks moving the selection and pressing controls without a pointer, by gamepad and keyboard.
 * The constructor lays out a column of three buttons and one to the side, logs their clicks by
 * name and selects the top one, so each test starts from B0. Tests then tap buttons or keys
 * through the scene helper and compare the selected object or the click log.
 */
using Platform.Input;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class NavigationTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly Button[] _column = new Button[3];
    private readonly Button _side;
    private readonly List<string> _clicks = new();

    public NavigationTests()
    {
        for (int i = 0; i < 3; i++)
        {
            _column[i] = DefaultControls.CreateButton(_ui.Canvas.Transform, "B" + i, "B" + i);
            // The column lies at y 100, 40 and -20. The side button shares y 40 with the middle
            // one, so left and right lead between those two.
            _column[i].RectTransform.AnchoredPosition = new Vector2(0, 100 - 60 * i);
            // The loop variable is shared by all the lambdas, so capturing it directly would make
            // each of them log "B3".
            string n = "B" + i;
            _column[i].OnClick.AddListener(() => _clicks.Add(n));
        }
        _side = DefaultControls.CreateButton(_ui.Canvas.Transform, "Side", "Side");
        _side.RectTransform.AnchoredPosition = new Vector2(250, 40);
        _side.OnClick.AddListener(() => _clicks.Add("Side"));
        _ui.EventSystem.FirstSelectedGameObject = _column[0].GameObject;
        // This step makes the event system pick up the first selected object. Tests rely on B0
        // being selected from here on.
        _ui.Step();
    }

    public void Dispose() => _ui.Dispose();

    private GameObject? Selected => _ui.EventSystem.CurrentSelectedGameObject;

    [Fact]
    public void TheDpadMovesTheSelectionAndSouthClicks()
    {
        Assert.Same(_column[0].GameObject, Selected);
        _ui.Tap(GamepadButton.DpadDown);
        Assert.Same(_column[1].GameObject, Selected);
        _ui.Tap(GamepadButton.DpadDown);
        _ui.Tap(GamepadButton.DpadDown);
        // The third press finds nothing further down, so the selection stays on the last button
        // and does not wrap around.
        Assert.Same(_column[2].GameObject, Selected);
        _ui.Tap(GamepadButton.DpadUp);
        _ui.Tap(GamepadButton.DpadRight);
        Assert.Same(_side.GameObject, Selected);
        _ui.Tap(GamepadButton.South);
        _ui.Tap(GamepadButton.DpadLeft);
        _ui.Tap(GamepadButton.South);
        Assert.Equal(["Side", "B1"], _clicks);
        Assert.Equal(SelectionState.Selected, _column[1].CurrentSelectionState);
    }

    [Fact]
    public void AHeldStickRepeatsAfterADelay()
    {
        // The stick is set once and left tilted. The first move comes at once, no second one
        // within 0.3, and one has come by 0.6. B2 is the end of the column, so further repeats
        // would not show.
        _ui.Gamepad.SetLeftStick(new Vector2(0, -1));
        _ui.Step();
        Assert.Same(_column[1].GameObject, Selected);
        _ui.World.Run(0.3f);
        Assert.Same(_column[1].GameObject, Selected);
        _ui.World.Run(0.3f);
        Assert.Same(_column[2].GameObject, Selected);
        _ui.Gamepad.SetLeftStick(Vector2.Zero);
        _ui.Step();
    }

    [Fact]
    public void KeyboardArrowsTabAndEnterWorkToo()
    {
        _ui.Tap(Key.DownArrow);
        Assert.Same(_column[1].GameObject, Selected);
        _ui.Tap(Key.Tab);
        Assert.Same(_column[2].GameObject, Selected);
        _ui.Keyboard.SetKey(Key.LeftShift, true);
        _ui.Tap(Key.Tab);
        _ui.Keyboard.SetKey(Key.LeftShift, false);
        Assert.Same(_column[1].GameObject, Selected);
        _ui.Tap(Key.Enter);
        Assert.Equal(["B1"], _clicks);
    }

    [Fact]
    public void NavigationSkipsControlsThatCannotBeUsed()
    {
        _column[1].Interactable = false;
        _ui.Tap(GamepadButton.DpadDown);
        // The move passes over the disabled middle button to the next usable one below, and does
        // not stop at B0.
        Assert.Same(_column[2].GameObject, Selected);
        _ui.Tap(GamepadButton.South);
        Assert.Equal(["B2"], _clicks);
    }

    [Fact]
    public void ExplicitNavigationFollowsTheGivenNeighbours()
    {
        // By position, down from B0 would lead to B1. The explicit neighbour overrides that.
        _column[0].Navigation = new Platform.UI.Navigation { NavigationMode = Platform.UI.Navigation.Mode.Explicit, SelectOnDown = _side };
        _ui.Tap(GamepadButton.DpadDown);
        Assert.Same(_side.GameObject, Selected);
    }

    [Fact]
    public void WithNothingSelectedTheFirstMovePicksAStart()
    {
        _ui.EventSystem.FirstSelectedGameObject = null;
        _ui.EventSystem.SetSelectedGameObject(null);
        // This move is used up by choosing B0 as the start. Only the next one goes down the
        // column.
        _ui.Tap(GamepadButton.DpadDown);
        Assert.Same(_column[0].GameObject, Selected);
        _ui.Tap(GamepadButton.DpadDown);
        Assert.Same(_column[1].GameObject, Selected);
    }

    private sealed class CancelCounter : Behaviour, ICancelHandler
    {
        public int Count;
        public void OnCancel(BaseEventData eventData) => Count++;
    }

    [Fact]
    public void EastAndEscapeCancel()
    {
        // The counter sits on the selected button, since that is where cancel events are sent. The
        // two taps must add exactly one each.
        var counter = _column[0].GameObject.AddComponent<CancelCounter>();
        _ui.Tap(GamepadButton.East);
        _ui.Tap(Key.Escape);
        Assert.Equal(2, counter.Count);
    }
}
