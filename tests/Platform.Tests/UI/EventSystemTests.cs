/*
 * Checks how pointer input on a headless UI scene is turned into events: which element under the
 * pointer is hit, what blocks or passes it, and which handlers then run in which order. Tests
 * build widgets on the scene's canvas or on an extra one, drive the pointer through the scene's
 * click, drag and move helpers, and compare what was recorded with an exact list. Clicks are
 * recorded by listeners from ButtonAt, while the nested Recorder logs raw pointer and drag
 * callbacks. Positions are screen points, with (640, 360) as the middle where centred elements
 * lie.
 */
using Platform.Input;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class EventSystemTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one starts with its own
    /// scene and Dispose tears it down afterwards.
    /// </summary>
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Makes a button that appends its name to the log when clicked, so the log shows both who was
    /// clicked and in what order. The centre is given as a screen point and turned into an offset
    /// from the middle: (660, 360) becomes (20, 0). That holds for a parent that is itself centred
    /// on the screen.
    /// </summary>
    private static Button ButtonAt(Transform parent, string name, Vector2 centre, Vector2 size, List<string> log)
    {
        var b = DefaultControls.CreateButton(parent, name, name);
        b.RectTransform.SizeDelta = size;
        b.RectTransform.AnchoredPosition = centre - new Vector2(640, 360);
        b.OnClick.AddListener(() => log.Add(name));
        return b;
    }

    [Fact]
    public void AClickOnOverlappingWidgetsReachesOnlyTheTopmost()
    {
        var log = new List<string>();
        ButtonAt(_ui.Canvas.Transform, "back", new(640, 360), new(200, 200), log);
        ButtonAt(_ui.Canvas.Transform, "front", new(660, 360), new(100, 100), log);
        // Back spans x 540 to 740 and front 610 to 710, so 650 lies on both and 560 further down
        // lies on back alone.
        _ui.Click(new Vector2(650, 360));
        Assert.Equal(["front"], log);

        // Where only the back one lies, it gets the click.
        _ui.Click(new Vector2(560, 360));
        Assert.Equal(["front", "back"], log);
    }

    [Fact]
    public void LaterSiblingsDrawAndCatchOnTopUntilReordered()
    {
        var log = new List<string>();
        var first = ButtonAt(_ui.Canvas.Transform, "first", new(640, 360), new(100, 100), log);
        ButtonAt(_ui.Canvas.Transform, "second", new(640, 360), new(100, 100), log);
        _ui.Click(new Vector2(640, 360));
        // The two buttons cover the same area, so sibling order alone decides the hit. Moving the
        // first to the end puts it on top for the second click.
        first.Transform.SetAsLastSibling();
        _ui.Click(new Vector2(640, 360));
        Assert.Equal(["second", "first"], log);
    }

    [Fact]
    public void ACanvasWithAHigherSortingOrderBlocksTheOnesBelow()
    {
        var log = new List<string>();
        ButtonAt(_ui.Canvas.Transform, "game", new(640, 360), new(200, 100), log);
        var overlay = DefaultControls.CreateCanvas("Fade", 999);
        // The panel has no click handler and is half transparent, yet it still has to swallow the
        // click. Being hit is enough to block what lies below.
        var fade = DefaultControls.CreatePanel(overlay.Transform, new Color(0, 0, 0, 0.5f), "FadeImage");
        _ui.Click(new Vector2(640, 360));
        Assert.Empty(log);

        // Without its raycaster the overlay no longer catches the pointer.
        Object.DestroyImmediate(overlay.GetComponent<GraphicRaycaster>());
        _ui.Click(new Vector2(640, 360));
        Assert.Equal(["game"], log);
        // The fade is still active and enabled, which shows that the click got through because the
        // raycaster was gone and not because the panel had been switched off.
        Assert.True(fade.IsActiveAndEnabled);
    }

    [Fact]
    public void ALowerSortingOrderDoesNotBlockEvenWhenCreatedLater()
    {
        var log = new List<string>();
        // Raised above the 0 of the canvas made next, so that sorting order and creation order
        // disagree and the test shows which one wins.
        _ui.Canvas.SortingOrder = 10;
        ButtonAt(_ui.Canvas.Transform, "top", new(640, 360), new(200, 100), log);
        var under = DefaultControls.CreateCanvas("Under", 0);
        ButtonAt(under.Transform, "under", new(640, 360), new(200, 100), log);
        _ui.Click(new Vector2(640, 360));
        Assert.Equal(["top"], log);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ANonInteractableGroupAnywhereAboveAButtonBlocksItsClick(int groupLevel)
    {
        var log = new List<string>();
        var outer = DefaultControls.CreateRect("outer", _ui.Canvas.Transform, new Vector2(400, 400));
        var inner = DefaultControls.CreateRect("inner", outer, new Vector2(400, 400));
        var button = ButtonAt(inner, "b", new(640, 360), new(100, 40), log);
        button.RectTransform.AnchoredPosition = Vector2.Zero;
        // Level 0 puts the group on the grandparent, 1 on the parent and 2 on the button itself.
        // The result must be the same for all three.
        Transform host = groupLevel switch { 0 => outer, 1 => inner, _ => button.Transform };
        var group = host.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        _ui.Click(new Vector2(640, 360));
        Assert.Empty(log);
        Assert.False(button.IsInteractable());
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);

        // The same button has to work again once the flag is back, without being rebuilt or
        // re-enabled by hand.
        group.Interactable = true;
        _ui.Click(new Vector2(640, 360));
        Assert.Equal(["b"], log);
    }

    [Fact]
    public void AGroupThatDoesNotBlockRaycastsLetsThePointerThrough()
    {
        var log = new List<string>();
        ButtonAt(_ui.Canvas.Transform, "below", new(640, 360), new(200, 100), log);
        var cover = DefaultControls.CreatePanel(_ui.Canvas.Transform, new Color(1, 1, 1, 0.2f), "cover");
        // The cover is the later sibling and would take the click. With BlocksRaycasts off on its
        // group it is still drawn but no longer hit, so the button beneath gets the click.
        cover.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        _ui.Click(new Vector2(640, 360));
        Assert.Equal(["below"], log);
    }

    /// <summary>
    /// Rejects every screen point, which makes the element it sits on, and the children of that
    /// element, transparent to the pointer.
    /// </summary>
    private sealed class PassThrough : Behaviour, ICanvasRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint) => false;
    }

    [Fact]
    public void ARaycastFilterCanLetTheElementAndItsChildrenPass()
    {
        var log = new List<string>();
        ButtonAt(_ui.Canvas.Transform, "below", new(640, 360), new(200, 100), log);
        var cover = DefaultControls.CreatePanel(_ui.Canvas.Transform, Color.white, "cover");
        var child = DefaultControls.CreatePanel(cover.Transform, Color.white, "child");
        // The filter is added to the cover only. The child has none of its own, so its absence
        // from the hits shows that a parent's filter applies to its descendants too.
        cover.GameObject.AddComponent<PassThrough>();
        var hits = new List<RaycastResult>();
        _ui.EventSystem.RaycastAll(new PointerEventData(_ui.EventSystem) { Position = new Vector2(640, 360) }, hits);
        Assert.DoesNotContain(hits, h => h.GameObject == cover.GameObject || h.GameObject == child.GameObject);
        _ui.Click(new Vector2(640, 360));
        Assert.Equal(["below"], log);
    }

    [Fact]
    public void RaycastAllListsEveryTargetTopmostFirst()
    {
        var back = DefaultControls.CreatePanel(_ui.Canvas.Transform, Color.white, "back");
        var front = DefaultControls.CreateImage(_ui.Canvas.Transform, new Vector2(100, 100), Color.white, "front");
        var other = DefaultControls.CreateCanvas("Top", 5);
        var top = DefaultControls.CreateImage(other.Transform, new Vector2(50, 50), Color.white, "top");
        // Created after "top" on the same canvas with the same size, so it would head the list if
        // it were a target. Its absence from the expected result proves that RaycastTarget is
        // honoured.
        var noTarget = DefaultControls.CreateImage(other.Transform, new Vector2(50, 50), Color.white, "decor");
        noTarget.RaycastTarget = false;
        _ui.Step();
        var hits = new List<RaycastResult>();
        _ui.EventSystem.RaycastAll(new PointerEventData(_ui.EventSystem) { Position = new Vector2(640, 360) }, hits);
        // Canvas order comes first, then sibling order: top is on the canvas with order 5, and
        // front is a later sibling than back.
        Assert.Equal([top.GameObject, front.GameObject, back.GameObject], hits.Select(h => h.GameObject));
    }

    /// <summary>
    /// Logs pointer and drag callbacks by short name in the order they arrive. Moves are only
    /// counted, because their number depends on how many steps a gesture takes.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerMoveHandler
    {
        public readonly List<string> Events = new();
        public int Moves;
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        /// <summary>
        /// Collapses a run of drag callbacks into one entry, so the expected lists don't depend on
        /// the step count. Reading the last entry needs a non-empty list, which holds because
        /// "begin" is logged before the first drag.
        /// </summary>
        public void OnDrag(PointerEventData e) { if (Events[^1] != "drag") Events.Add("drag"); }
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
        public void OnPointerMove(PointerEventData e) => Moves++;
    }

    [Fact]
    public void EveryHandlerComponentOnTheTargetGetsTheEvent()
    {
        var image = DefaultControls.CreateImage(_ui.Canvas.Transform, new Vector2(100, 100), Color.white);
        var a = image.GameObject.AddComponent<Recorder>();
        var b = image.GameObject.AddComponent<Recorder>();
        _ui.Click(new Vector2(640, 360));
        Assert.Equal(["enter", "down", "up", "click"], a.Events);
        Assert.Equal(a.Events, b.Events);
    }

    [Fact]
    public void APressThatMovesPastTheThresholdBeginsADrag()
    {
        var image = DefaultControls.CreateImage(_ui.Canvas.Transform, new Vector2(300, 300), Color.white);
        var r = image.GameObject.AddComponent<Recorder>();
        // Five pixels in all stay under the drag threshold, while the 80 pixels of the second
        // gesture go past it.
        _ui.Drag(new Vector2(600, 360), new Vector2(605, 360), steps: 5);
        Assert.DoesNotContain("begin", r.Events);
        r.Events.Clear();
        _ui.Drag(new Vector2(600, 360), new Vector2(680, 360), steps: 8);
        // There is no "enter", since the pointer never left the image after the first gesture. The
        // image spans x 490 to 790, so the release at 680 is still on it and gives a click as
        // well, placed between "up" and "end".
        Assert.Equal(["down", "begin", "drag", "up", "click", "end"], r.Events);
        Assert.True(r.Moves >= 8);

        _ui.MoveTo(new Vector2(10, 10));
        Assert.Equal("exit", r.Events[^1]);
    }

    /// <summary>
    /// Passes a drag on as soon as it begins. Target must be set before the gesture starts.
    /// </summary>
    private sealed class HandOver : Behaviour, IBeginDragHandler, IDragHandler
    {
        public GameObject? Target;
        public void OnBeginDrag(PointerEventData e)
        {
            // Redirecting PointerDrag sends the later drag and end events to Target. The begin
            // event is already being delivered here, so Target has to be given its own by hand or
            // it would see a drag that never began.
            e.PointerDrag = Target;
            ExecuteEvents.Execute(Target, e, ExecuteEvents.BeginDragHandler);
        }
        public void OnDrag(PointerEventData e) { }
    }

    [Fact]
    public void ABeginDragHandlerCanHandTheDragToAnotherObject()
    {
        var below = DefaultControls.CreateImage(_ui.Canvas.Transform, new Vector2(300, 300), Color.white, "below");
        var belowRecorder = below.GameObject.AddComponent<Recorder>();
        var above = DefaultControls.CreateImage(_ui.Canvas.Transform, new Vector2(300, 300), Color.white, "above");
        above.GameObject.AddComponent<HandOver>().Target = below.GameObject;
        _ui.Drag(new Vector2(600, 360), new Vector2(680, 360), steps: 8);
        // The lower image gets no "enter" or "down", because the upper one covers it entirely.
        // What it logs comes from the hand-over alone.
        Assert.Equal(["begin", "drag", "end"], belowRecorder.Events);
    }

    [Fact]
    public void AMaskKeepsThePointerFromHiddenParts()
    {
        var log = new List<string>();
        var viewport = DefaultControls.CreateRect("viewport", _ui.Canvas.Transform, new Vector2(100, 100));
        viewport.GameObject.AddComponent<RectMask2D>();
        var inside = ButtonAt(viewport, "b", new(640, 360), new(100, 300), log);
        inside.RectTransform.AnchoredPosition = Vector2.Zero;
        // The viewport shows y 310 to 410, while the button reaches from 210 to 510. So 480 is on
        // the button but masked, and 400 is on its visible part.
        _ui.Click(new Vector2(640, 480));
        Assert.Empty(log);
        _ui.Click(new Vector2(640, 400));
        Assert.Equal(["b"], log);
    }

    [Fact]
    public void EventTriggerForwardsPointerDownAndUpWithTheirData()
    {
        var image = DefaultControls.CreateImage(_ui.Canvas.Transform, new Vector2(100, 100), Color.white);
        var trigger = image.GameObject.AddComponent<EventTrigger>();
        var ids = new List<int>();
        trigger.Add(EventTriggerType.PointerDown, d => ids.Add(((PointerEventData)d).PointerId));
        // Negating the id on release tells the two callbacks apart in one list.
        trigger.Add(EventTriggerType.PointerUp, d => ids.Add(-((PointerEventData)d).PointerId));
        _ui.Click(new Vector2(640, 360));
        Assert.Equal([PointerEventData.MouseLeftId, -PointerEventData.MouseLeftId], ids);
        // Given the equality above, this also pins that MouseLeftId is neither 1 nor -1.
        Assert.DoesNotContain(-1, ids);
    }

    [Fact]
    public void ScrollGoesToTheScrollHandlerUnderThePointer()
    {
        var scroll = DefaultControls.CreateScrollView(_ui.Canvas.Transform, new Vector2(200, 200));
        // Twenty rows of height 20 make 400 units of content in a view 200 high, which leaves room
        // to scroll.
        for (int i = 0; i < 20; i++) DefaultControls.CreateText(scroll.Content, "Row " + i).GameObject.AddComponent<LayoutElement>().PreferredHeight = 20;
        _ui.MoveTo(new Vector2(620, 360));
        var before = scroll.Content!.AnchoredPosition.Y;
        _ui.Mouse.AddScroll(new Vector2(0, -2));
        _ui.Step(30);
        // Scrolling by -2 moves the content up by 40, so one unit of wheel movement is worth 20
        // units of content.
        Assert.Equal(before + 40f, scroll.Content.AnchoredPosition.Y, 2);
    }
}
