/*
 * Process runs one frame of input in a fixed order: start selection, the update call on the
 * selected object, mouse, Tab, directional move, then submit and cancel. ProcessMouse casts once,
 * shares the top hit among the data of the three buttons, and takes each through press and drag
 * handling. Those data objects live in _mouse across frames, because a release is judged against
 * what the press stored. Events go out through ExecuteEvents, and selection changes only in
 * SetSelectedGameObject, which refuses to be re-entered.
 */
using Platform.Core;
using Platform.Input;

namespace Platform.UI;

/// <summary>
/// Turns the mouse, keyboard and gamepad into interface events once per frame: pointer enter, exit, down, up, click,
/// move, drag and scroll on the topmost graphic under the pointer, and navigation (arrows, d-pad, left stick, Tab),
/// submit (Enter, gamepad south) and cancel (Escape, gamepad east) on the selected object. The mouse's window position
/// (y down) is converted here, once, into canvas space (y up from the bottom-left).
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>
    /// Ordered by when each system was enabled; the last entry is Current, so disabling it hands
    /// input back to the one enabled before it.
    /// </summary>
    private static readonly List<EventSystem> s_systems = new();

    /// <summary>
    /// The list is static and would otherwise carry its entries past a reset, leaving Current
    /// pointing at an old system.
    /// </summary>
    static EventSystem() => EngineLoop.AddResetHook(() => s_systems.Clear());

    /// <summary>
    /// Compared with a strict less-than, so a stick at exactly 0.5 already counts as a direction.
    /// </summary>
    private const float StickThreshold = 0.5f;
    /// <summary>
    /// Seconds of unscaled time. A direction held from 10.0 moves at once, again at about 10.5,
    /// then about every 0.1 after that.
    /// </summary>
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.1f;
    private const float DoubleClickTime = 0.3f;

    /// <summary>
    /// Indexed by button number (0 left, 1 right, 2 middle). An entry is null until the first mouse
    /// frame fills it.
    /// </summary>
    private readonly PointerEventData[] _mouse = new PointerEventData[3];
    private readonly List<RaycastResult> _raycastResults = new();
    private BaseEventData? _baseData;
    private AxisEventData? _axisData;
    private GameObject? _selected;
    private GameObject? _firstSelected;
    private bool _selecting;
    private bool _startSelectionDone;
    private bool _hasLastMouse;
    private Vector2 _lastMousePosition;
    private MoveDirection _lastMoveDir = MoveDirection.None;
    private float _nextMoveTime;

    /// <summary>The event system that processes input: the most recently enabled one.</summary>
    public static EventSystem? Current => s_systems.Count > 0 ? s_systems[^1] : null;

    /// <summary>Selected at the next frame when nothing is (and when navigation begins with nothing selected).</summary>
    public GameObject? FirstSelectedGameObject
    {
        get => _firstSelected;
        // Assigning re-arms the start selection, so Process tries once more on its next run, even
        // if the same object is assigned again.
        set { _firstSelected = value; _startSelectionDone = false; }
    }

    /// <summary>Whether keyboard and gamepad navigation, submit and cancel are sent.</summary>
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>
    /// The action whose press is cancel; none: Escape and gamepad East. A game whose Escape or East mean something
    /// else (a pause menu, a horn) names its own, so that each key has one owner.
    /// </summary>
    public Platform.Input.Actions.InputAction? CancelAction { get; set; }

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>The object that navigation, submit and typing go to.</summary>
    public GameObject? CurrentSelectedGameObject => Object.Exists(_selected) ? _selected : null;

    /// <summary>True while a selection change is being delivered.</summary>
    public bool AlreadySelecting => _selecting;

    /// <summary>Makes an object the selected one: the old one gets deselect, the new one select.</summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? eventData = null)
    {
        // A select or deselect handler that calls back into this method ends here: the nested
        // request is logged and dropped, not queued.
        if (_selecting)
        {
            Log.Error($"Attempting to select {selected?.Name ?? "nothing"} while already selecting an object.", this);
            return;
        }
        _selecting = true;
        try
        {
            var current = CurrentSelectedGameObject;
            // Reselecting the same object sends no events. A destroyed selection reads as null
            // here, so it gets no deselect call. The finally block clears the flag on this early
            // return too.
            if (ReferenceEquals(current, selected)) return;
            var data = eventData ?? BaseData();
            ExecuteEvents.Execute(current, data, ExecuteEvents.DeselectHandler);
            // Assigned between the two calls: a deselect handler still sees the old object as
            // current, while a select handler already sees the new one.
            _selected = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.SelectHandler);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>Every graphic under the pointer on every canvas with a raycaster, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        // The caller's list is overwritten. One sort runs after all raycasters have reported, so
        // hits from different canvases are ranked together and index 0 is the topmost.
        results.Clear();
        CanvasSystem.RefreshOrder();
        var raycasters = CanvasSystem.Raycasters;
        for (int i = 0; i < raycasters.Count; i++)
            if (raycasters[i].IsActiveAndEnabled) raycasters[i].Raycast(eventData, results);
        results.Sort(RaycastResultComparer.Comparison);
    }

    /// <summary>True when the mouse is over an interface graphic that catches it.</summary>
    public bool IsPointerOverGameObject() => _mouse[0] is { } m && m.PointerEnter is not null;

    /// <summary>The mouse's event data for a button (left, right, middle), as of the last processed frame.</summary>
    public PointerEventData? GetMousePointerData(PointerEventData.InputButton button) => _mouse[(int)button];

    protected internal override void OnEnable()
    {
        // Removing first keeps an instance from being listed twice and puts it at the end, which
        // makes it Current.
        s_systems.Remove(this);
        s_systems.Add(this);
        CanvasSystem.EnsureAttached();
    }

    protected internal override void OnDisable()
    {
        // A null target sends exit to whatever each button's data still lists as hovered and
        // forgets it, so no object stays highlighted by a system that has stopped.
        s_systems.Remove(this);
        for (int i = 0; i < _mouse.Length; i++)
            if (_mouse[i] is { } data) HandlePointerExitAndEnter(data, null);
    }

    private BaseEventData BaseData()
    {
        // One instance is reset and reused for each call, so a handler must not keep the data
        // after it returns.
        _baseData ??= new BaseEventData(this);
        _baseData.Reset();
        return _baseData;
    }

    private AxisEventData AxisData(Vector2 move, MoveDirection dir)
    {
        _axisData ??= new AxisEventData(this);
        _axisData.Reset();
        _axisData.MoveVector = move;
        _axisData.MoveDir = dir;
        return _axisData;
    }

    /// <summary>One frame of input: typing to the selected object, then the pointer, then navigation.</summary>
    internal void Process()
    {
        // The flag is set before the attempt, so each assignment gets one try. Clearing the
        // selection later does not bring the first object back here; SendMove and ProcessTab do
        // that.
        if (!_startSelectionDone)
        {
            _startSelectionDone = true;
            if (Object.Exists(FirstSelectedGameObject) && CurrentSelectedGameObject is null) SetSelectedGameObject(FirstSelectedGameObject);
        }
        // A selected object that marks its update data as used, as a typing field might,
        // suppresses move, submit and cancel for this frame. Mouse and Tab are not affected.
        bool used = false;
        if (CurrentSelectedGameObject is { } selected)
        {
            var data = BaseData();
            ExecuteEvents.Execute(selected, data, ExecuteEvents.UpdateSelectedHandler);
            used = data.Used;
        }
        if (InputSystem.Mouse is { } mouse) ProcessMouse(mouse);
        if (!SendNavigationEvents) return;
        ProcessTab();
        // SendMove also reports true when it has just picked a starting object, so an Enter in the
        // same frame does not submit an object the user had not yet seen selected.
        if (!used) used = SendMove();
        if (!used) SendSubmitAndCancel();
    }

    private void ProcessMouse(Mouse mouse)
    {
        var raw = mouse.Position;
        // Flips y: on a screen 1080 high, a raw y of 100 becomes 980.
        var position = new Vector2(raw.X, Screen.Height - raw.Y);
        // The first frame has no earlier position; without the zero, the distance from the origin
        // would look like a movement.
        var delta = _hasLastMouse ? position - _lastMousePosition : Vector2.Zero;
        _hasLastMouse = true;
        _lastMousePosition = position;

        var left = MouseData(0, PointerEventData.MouseLeftId);
        left.Position = position;
        left.Delta = delta;
        left.ScrollDelta = mouse.Scroll;
        left.Button = PointerEventData.InputButton.Left;
        // One cast serves all three buttons, since they share a position.
        RaycastAll(left, _raycastResults);
        var hit = _raycastResults.Count > 0 ? _raycastResults[0] : default;
        left.PointerCurrentRaycast = hit;

        for (int b = 1; b < 3; b++)
        {
            var d = MouseData(b, b == 1 ? PointerEventData.MouseRightId : PointerEventData.MouseMiddleId);
            d.Position = position;
            d.Delta = delta;
            // The wheel is reported through the left button's data only.
            d.ScrollDelta = Vector2.Zero;
            d.Button = (PointerEventData.InputButton)b;
            d.PointerCurrentRaycast = hit;
        }

        // Press handling comes before drag handling, so a release ends the drag and clears
        // PointerDrag first, and no drag event follows the end-drag event.
        ProcessPress(left, mouse.WasPressedThisFrame(MouseButton.Left), mouse.WasReleasedThisFrame(MouseButton.Left));
        ProcessMove(left);
        ProcessDrag(left);
        ProcessPress(_mouse[1]!, mouse.WasPressedThisFrame(MouseButton.Right), mouse.WasReleasedThisFrame(MouseButton.Right));
        ProcessDrag(_mouse[1]!);
        ProcessPress(_mouse[2]!, mouse.WasPressedThisFrame(MouseButton.Middle), mouse.WasReleasedThisFrame(MouseButton.Middle));
        ProcessDrag(_mouse[2]!);

        if (left.IsScrolling())
        {
            var target = ExecuteEvents.GetEventHandler<IScrollHandler>(hit.GameObject);
            ExecuteEvents.ExecuteHierarchy(target, left, ExecuteEvents.ScrollHandler);
        }
    }

    private PointerEventData MouseData(int index, int id)
    {
        // Kept for the life of the system and reset each frame. The press, drag and hover logic
        // relies on Reset leaving PointerPress, PointerDrag, Dragging, PointerEnter and Hovered as
        // they were.
        var d = _mouse[index] ??= new PointerEventData(this) { PointerId = id };
        d.Reset();
        return d;
    }

    /// <summary>
    /// Both flags can be true in one frame; the press block then runs first, so a fast tap still
    /// yields down, up and click.
    /// </summary>
    private void ProcessPress(PointerEventData data, bool pressed, bool released)
    {
        var over = data.PointerCurrentRaycast.GameObject;
        if (pressed)
        {
            data.EligibleForClick = true;
            // Hides the movement that led up to the press from the handlers, and from the move and
            // drag steps that follow in this frame.
            data.Delta = Vector2.Zero;
            data.Dragging = false;
            // Restored to true before the potential-drag event below, whose handler may turn it
            // off to have the drag begin with the first movement.
            data.UseDragThreshold = true;
            data.PressPosition = data.Position;
            data.PointerPressRaycast = data.PointerCurrentRaycast;

            // Pressing outside the selected object, or on empty space, clears the selection.
            // Nothing here selects the pressed object; that is left to its handlers.
            var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
            if (!ReferenceEquals(selectHandler, CurrentSelectedGameObject)) SetSelectedGameObject(null, data);

            var lastPress = data.PointerPress;
            var newPressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDownHandler);
            var newClick = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            // An object that handles clicks but has no pointer-down handler in its hierarchy still
            // becomes the pressed one.
            newPressed ??= newClick;
            float now = Time.UnscaledTime;
            if (newPressed is not null && ReferenceEquals(newPressed, lastPress) && now - data.ClickTime < DoubleClickTime) data.ClickCount++;
            else data.ClickCount = 1;
            data.ClickTime = now;
            data.PointerPress = newPressed;
            data.RawPointerPress = over;
            data.PointerClick = newClick;
            data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            if (data.PointerDrag is not null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDragHandler);
        }
        if (released)
        {
            // The order matters: up, click and drop run while PointerDrag and Dragging are still
            // set, so a drop target can read what is being dragged. End-drag comes after them.
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            // A click needs the same click handler under the pointer at press and release.
            // Pressing a button's label and releasing on its icon counts, because both resolve to
            // the button.
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            if (data.PointerClick is not null && ReferenceEquals(data.PointerClick, clickHandler) && data.EligibleForClick)
                ExecuteEvents.Execute(data.PointerClick, data, ExecuteEvents.PointerClickHandler);
            if (data.PointerDrag is not null && data.Dragging) ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.DropHandler);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
            data.PointerClick = null;
            if (data.Dragging && data.PointerDrag is not null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
            data.Dragging = false;
            data.PointerDrag = null;
            // Going through null sends exit to the whole hovered chain before the new one is
            // entered, so ancestors shared by both get an exit and an enter as well.
            if (!ReferenceEquals(over, data.PointerEnter))
            {
                HandlePointerExitAndEnter(data, null);
                HandlePointerExitAndEnter(data, over);
            }
        }
    }

    private void ProcessMove(PointerEventData data)
    {
        // Hover is updated first, so the move event below goes to the objects now under the
        // pointer and their ancestors.
        HandlePointerExitAndEnter(data, data.PointerCurrentRaycast.GameObject);
        if (!data.IsPointerMoving()) return;
        var hovered = data.Hovered;
        for (int i = 0; i < hovered.Count; i++) ExecuteEvents.Execute(hovered[i], data, ExecuteEvents.PointerMoveHandler);
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (!data.IsPointerMoving() || data.PointerDrag is null) return;
        // Distance is measured from the press point, not per frame, and squared on both sides to
        // avoid a root. With a threshold of 10, an offset of (6, 8) gives 100 >= 100 and starts
        // the drag.
        if (!data.Dragging && (!data.UseDragThreshold || (data.PressPosition - data.Position).LengthSquared() >= PixelDragThreshold * PixelDragThreshold))
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
        }
        // Checked again because a begin-drag handler may have cleared PointerDrag to refuse the
        // drag.
        if (!data.Dragging || data.PointerDrag is null) return;
        // When the dragged object is not the pressed one, such as a button inside a scrolling
        // list, the pressed one gets its up event now and loses its click. If they are the same
        // object, the click stays possible.
        if (!ReferenceEquals(data.PointerPress, data.PointerDrag))
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    // Exit goes to the old objects up to the common ancestor, enter to the new ones up to it.
    private static void HandlePointerExitAndEnter(PointerEventData data, GameObject? newEnter)
    {
        // With no old or no new object there is no shared ancestor to spare, so everything hovered
        // gets exit.
        if (newEnter is null || data.PointerEnter is null)
        {
            var hovered = data.Hovered;
            for (int i = 0; i < hovered.Count; i++) ExecuteEvents.Execute(hovered[i], data, ExecuteEvents.PointerExitHandler);
            hovered.Clear();
            if (newEnter is null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (ReferenceEquals(data.PointerEnter, newEnter)) return;
        // Moving from A to B, both children of Panel, gives Panel: A gets exit, B gets enter, and
        // Panel gets neither. Moving from A to Panel itself sends only A's exit.
        var common = CommonRoot(data.PointerEnter, newEnter);
        if (data.PointerEnter is not null)
        {
            for (var t = data.PointerEnter.Transform; t is not null; t = t.Parent)
            {
                if (common is not null && ReferenceEquals(common.Transform, t)) break;
                ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerExitHandler);
                data.Hovered.Remove(t.GameObject);
            }
        }
        data.PointerEnter = newEnter;
        // Runs from the innermost object outwards and stops below the common ancestor, whose chain
        // is already in Hovered; with no common ancestor it reaches the root.
        for (var t = newEnter.Transform; t is not null && !ReferenceEquals(t.GameObject, common); t = t.Parent)
        {
            ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerEnterHandler);
            data.Hovered.Add(t.GameObject);
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        // Starts at the objects themselves, so if one contains the other, the container is
        // returned. Scanning a's chain from the bottom makes the first match the nearest.
        for (var ta = a.Transform; ta is not null; ta = ta.Parent)
            for (var tb = b.Transform; tb is not null; tb = tb.Parent)
                if (ReferenceEquals(ta, tb)) return ta.GameObject;
        return null;
    }

    /// <summary>
    /// Returns whether the frame's input is spent. A held direction waiting for its repeat returns
    /// false, so submit and cancel still work meanwhile.
    /// </summary>
    private bool SendMove()
    {
        var keyboard = InputSystem.Keyboard;
        var pad = InputSystem.CurrentGamepad;
        float x = 0f, y = 0f;
        bool edge = false;
        if (keyboard is not null)
        {
            if (keyboard.IsPressed(Key.RightArrow)) x += 1f;
            if (keyboard.IsPressed(Key.LeftArrow)) x -= 1f;
            if (keyboard.IsPressed(Key.UpArrow)) y += 1f;
            if (keyboard.IsPressed(Key.DownArrow)) y -= 1f;
            // A new key press bypasses the repeat timer, so quick taps in one direction each move.
            edge |= keyboard.WasPressedThisFrame(Key.RightArrow) || keyboard.WasPressedThisFrame(Key.LeftArrow)
                || keyboard.WasPressedThisFrame(Key.UpArrow) || keyboard.WasPressedThisFrame(Key.DownArrow);
        }
        if (pad is not null)
        {
            if (pad.IsPressed(GamepadButton.DpadRight)) x += 1f;
            if (pad.IsPressed(GamepadButton.DpadLeft)) x -= 1f;
            if (pad.IsPressed(GamepadButton.DpadUp)) y += 1f;
            if (pad.IsPressed(GamepadButton.DpadDown)) y -= 1f;
            edge |= pad.WasPressedThisFrame(GamepadButton.DpadRight) || pad.WasPressedThisFrame(GamepadButton.DpadLeft)
                || pad.WasPressedThisFrame(GamepadButton.DpadUp) || pad.WasPressedThisFrame(GamepadButton.DpadDown);
            var stick = pad.LeftStick;
            // Per axis, the stick replaces the digital value only when it is larger: 0.8 does not
            // override a held arrow's 1, but does override 0.
            if (MathF.Abs(stick.X) > MathF.Abs(x)) x = stick.X;
            if (MathF.Abs(stick.Y) > MathF.Abs(y)) y = stick.Y;
        }
        var dir = DirectionOf(x, y);
        if (dir == MoveDirection.None)
        {
            // Forgetting the direction makes the next push count as fresh, even if it is the same
            // way as before.
            _lastMoveDir = MoveDirection.None;
            return false;
        }
        float now = Time.UnscaledTime;
        bool fresh = edge || dir != _lastMoveDir;
        if (!fresh && now < _nextMoveTime) return false;
        _nextMoveTime = now + (fresh ? RepeatDelay : RepeatInterval);
        _lastMoveDir = dir;
        var selected = CurrentSelectedGameObject;
        if (selected is null)
        {
            // The first move with nothing selected only picks a starting point.
            var first = Object.Exists(FirstSelectedGameObject) && FirstSelectedGameObject!.ActiveInHierarchy ? FirstSelectedGameObject : Selectable.FirstInteractable()?.GameObject;
            if (first is not null) SetSelectedGameObject(first);
            return true;
        }
        var data = AxisData(new Vector2(x, y), dir);
        ExecuteEvents.Execute(selected, data, ExecuteEvents.MoveHandler);
        return data.Used;
    }

    private static MoveDirection DirectionOf(float x, float y)
    {
        if (MathF.Abs(x) < StickThreshold && MathF.Abs(y) < StickThreshold) return MoveDirection.None;
        // The larger axis wins and a tie goes to vertical: (0.6, 0.2) is Right, (0.7, 0.7) is Up.
        if (MathF.Abs(x) > MathF.Abs(y)) return x > 0f ? MoveDirection.Right : MoveDirection.Left;
        return y > 0f ? MoveDirection.Up : MoveDirection.Down;
    }

    private void ProcessTab()
    {
        var keyboard = InputSystem.Keyboard;
        if (keyboard is null || !keyboard.WasPressedThisFrame(Key.Tab)) return;
        bool back = keyboard.IsPressed(Key.LeftShift) || keyboard.IsPressed(Key.RightShift);
        var current = CurrentSelectedGameObject?.GetComponent<Selectable>();
        Selectable? next;
        // A selected object without a Selectable counts as no selection. Otherwise Tab tries down,
        // then right, and with Shift up, then left; if neither leads anywhere the selection stays.
        if (current is null) next = Object.Exists(FirstSelectedGameObject) ? FirstSelectedGameObject!.GetComponent<Selectable>() : Selectable.FirstInteractable();
        else next = back ? current.FindSelectableOnUp() ?? current.FindSelectableOnLeft() : current.FindSelectableOnDown() ?? current.FindSelectableOnRight();
        if (next is not null) SetSelectedGameObject(next.GameObject);
    }

    private void SendSubmitAndCancel()
    {
        var selected = CurrentSelectedGameObject;
        // Without a selection neither event is sent, whatever was pressed.
        if (selected is null) return;
        var keyboard = InputSystem.Keyboard;
        var pad = InputSystem.CurrentGamepad;
        bool submit = (keyboard is not null && (keyboard.WasPressedThisFrame(Key.Enter) || keyboard.WasPressedThisFrame(Key.NumpadEnter)))
            || (pad is not null && pad.WasPressedThisFrame(GamepadButton.South));
        bool cancel = CancelAction is { } action
            ? action.WasPressedThisFrame()
            : (keyboard is not null && keyboard.WasPressedThisFrame(Key.Escape)) || (pad is not null && pad.WasPressedThisFrame(GamepadButton.East));
        if (submit) ExecuteEvents.Execute(selected, BaseData(), ExecuteEvents.SubmitHandler);
        // The selection is read again because the submit handler may have cleared or changed it;
        // cancel goes to the object selected now, with freshly reset data.
        if (cancel && CurrentSelectedGameObject is { } still) ExecuteEvents.Execute(still, BaseData(), ExecuteEvents.CancelHandler);
    }
}
