using Platform.UI;

namespace Quillmar.Tests.Utilities.UI;

public sealed class SelectionAndScrollingTests : IDisposable
{
    private readonly UiRig _rig = new();
    private readonly Sprite _idle = new(null, new Rect(0, 0, 1, 1), default, "idle");
    private readonly Sprite _chosen = new(null, new Rect(0, 0, 1, 1), default, "chosen");
    private readonly Sprite _pressed = new(null, new Rect(0, 0, 1, 1), default, "pressed");

    public void Dispose() => _rig.Dispose();

    private PersistentSelectable Member(string name, string group, Vector2 at, bool startSelected = false)
    {
        var rt = _rig.Rect(name, at, new Vector2(80, 40));
        using (WakeBatch.Begin())
        {
            rt.GameObject.AddComponent<Image>();
            var member = rt.GameObject.AddComponent<PersistentSelectable>();
            member._group = group;
            member._defaultSprite = _idle;
            member._selectedSprite = _chosen;
            member._pressedSprite = _pressed;
            member._startSelected = startSelected;
            return member;
        }
    }

    private static Sprite? Shown(PersistentSelectable s) => s.GetComponent<Image>()!.Sprite;

    [Fact]
    public void SelectablesStaySelectedWithinTheirGroupAndLeaveOtherGroupsAlone()
    {
        var a = Member("A", "Tabs", new Vector2(100, 100), startSelected: true);
        var b = Member("B", "Tabs", new Vector2(200, 100));
        var other = Member("Other", "Layers", new Vector2(300, 100), startSelected: true);
        int aEvents = 0, bEvents = 0;
        a.OnSelected.AddListener(() => aEvents++);
        b.OnSelected.AddListener(() => bEvents++);
        _rig.World.Step();
        Assert.True(a.IsSelected);
        Assert.Same(_chosen, Shown(a));

        // A click on B: pressed while held, then B takes the group and A falls back, quietly.
        _rig.Press(new Vector2(200, 100));
        Assert.Same(_pressed, Shown(b));
        _rig.Release();
        Assert.True(b.IsSelected);
        Assert.False(a.IsSelected);
        Assert.Same(_chosen, Shown(b));
        Assert.Same(_idle, Shown(a));
        Assert.Equal(0, aEvents);
        Assert.Equal(1, bEvents);
        Assert.True(other.IsSelected);

        // Selecting B again raises its event again and keeps it selected.
        b.Select();
        Assert.Equal(2, bEvents);
        Assert.True(b.IsSelected);

        // Deselect is quiet, and the group then has no selected member.
        b.Deselect();
        Assert.Same(_idle, Shown(b));
        Assert.Null(PersistentSelectable._selected["Tabs"]);
        Assert.Equal(2, bEvents);
    }

    [Fact]
    public void AMemberThatWakesSelectedTakesTheGroupAndABlankGroupIsCorrected()
    {
        var a = Member("A", "Tabs", new Vector2(100, 100), startSelected: true);
        var late = Member("Late", "Tabs", new Vector2(200, 100), startSelected: true);
        Assert.False(a.IsSelected);
        Assert.True(late.IsSelected);

        var blank = Member("Blank", "", new Vector2(300, 100));
        Assert.Equal("Default", blank._group);
        Assert.Contains("Group cannot be empty", _rig.World.Errors);
    }

    private (ScrollRect scroll, ScrollRectSnap snap, RectTransform content) SnapList(bool vertical = true, bool horizontal = true)
    {
        // A viewport 200 high at y 300..500 holding ten rows of 50 stacked from the content's top.
        var view = _rig.Rect("List", new Vector2(640, 400), new Vector2(200, 200));
        view.GameObject.AddComponent<Image>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Movement = ScrollRect.MovementType.Unrestricted;
        var content = DefaultControls.CreateRect("Content", view, new Vector2(200, 500));
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        for (int i = 0; i < 10; i++)
        {
            var row = DefaultControls.CreateRect("Row " + i, content, new Vector2(200, 50));
            row.AnchorMin = row.AnchorMax = new Vector2(0.5f, 1f);
            // Centred pivots, so the highlight's scaling leaves each row's centre where it is.
            row.Pivot = new Vector2(0.5f, 0.5f);
            row.AnchoredPosition = new Vector2(0, -25 - 50 * i);
            row.GameObject.AddComponent<Image>();
        }
        scroll.Content = content;
        ScrollRectSnap snap;
        using (WakeBatch.Begin())
        {
            snap = view.GameObject.AddComponent<ScrollRectSnap>();
            snap.scrollRect = scroll;
            snap.snapSpeed = 100f;
            snap._vertical = vertical;
            snap._horizontal = horizontal;
        }
        return (scroll, snap, content);
    }

    [Fact]
    public void ASnappingListSettlesOnTheNearestRowAndTheFollowersHighlightIt()
    {
        var (scroll, snap, content) = SnapList();
        var report = scroll.GameObject.AddComponent<HighlightedChildEvent>();
        var reported = new List<int>();
        int initial = -1;
        report._initialSelected.AddListener(i => initial = i);
        report._onHighlightChanged.AddListener(reported.Add);
        var highlight = scroll.GameObject.AddComponent<ScrollHighlight>();
        highlight.content = content;
        highlight.centerReference = scroll.RectTransform;
        highlight.highlightThreshold = 100f;

        // Rows 1 and 2 straddle the centre at first (centres at 425 and 375, centre 400): the earlier wins.
        content.AnchoredPosition = new Vector2(0, 0);
        _rig.World.Steps(2);
        Assert.True(snap.Snapping);
        Assert.Equal(1, initial);

        // Moving at 100 units a second, the 25 units down take a quarter of a second, then the row holds.
        _rig.World.Run(0.5f);
        Assert.Equal(-25f, content.AnchoredPosition.Y, 3);
        var row1 = (RectTransform)content.GetChild(1);
        Assert.Equal(400f, UiRig.Centre(row1).Y, 2);
        Assert.Equal(1f, row1.LocalScale.X, 3);
        Assert.Equal(1f, row1.GetComponent<CanvasGroup>()!.Alpha, 3);
        // A neighbour 50 away is half way to the threshold: scale 0.75.
        Assert.Equal(0.75f, content.GetChild(2).LocalScale.X, 3);
        Assert.Equal(0.5f, content.GetChild(6).LocalScale.X, 3);

        // A snap to row 6 moves it to the centre and the report follows row by row.
        snap.SnapToIndex(6);
        _rig.World.Run(3f);
        Assert.Equal(400f, UiRig.Centre((RectTransform)content.GetChild(6)).Y, 2);
        Assert.Equal([2, 3, 4, 5, 6], reported);
        Assert.Equal(1, initial);

        // Indexes outside the active rows are ignored, and inactive rows do not count.
        content.GetChild(0).GameObject.SetActive(false);
        snap.SnapToIndex(9);
        var target = snap.targetPosition;
        snap.SnapToIndex(-1);
        snap.SnapToIndex(9);
        Assert.Equal(target, snap.targetPosition);
    }

    [Fact]
    public void AReleasedDragSnapsOnlyOnceTheContentIsSlowAndNeverInTheFrameOfRelease()
    {
        var (scroll, snap, content) = SnapList();
        _rig.World.Steps(2);
        snap.OnBeginDrag(new PointerEventData(_rig.Events));
        Assert.False(snap.Snapping);
        content.AnchoredPosition = new Vector2(0, 110);
        _rig.World.Step();
        snap.OnEndDrag(new PointerEventData(_rig.Events));
        content.AnchoredPosition = new Vector2(0, 120);
        _rig.World.Step();
        Assert.False(snap.Snapping);
        // Still fast: 10 units in a 0.02 s frame is 500 units a second.
        content.AnchoredPosition = new Vector2(0, 130);
        _rig.World.Step();
        Assert.False(snap.Snapping);
        _rig.World.Step();
        Assert.True(snap.Snapping);
        _rig.World.Run(1f);
        // Row 4's centre was 5 above the viewport centre; it is centred now.
        Assert.Equal(125f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void WithHorizontalSnappingOffOnlyYMovesAndAPausedFrameChangesNothing()
    {
        var (_, snap, content) = SnapList(horizontal: false);
        content.AnchoredPosition = new Vector2(30, 10);
        _rig.World.Steps(2);
        _rig.World.Run(1f);
        Assert.Equal(30f, content.AnchoredPosition.X, 3);
        Assert.Equal(25f, content.AnchoredPosition.Y, 3);

        // With no frame time nothing is measured or moved, and nothing turns NaN.
        snap.SnapToIndex(5);
        Time.TimeScale = 0f;
        _rig.World.Steps(5);
        Assert.Equal(25f, content.AnchoredPosition.Y, 3);
        Assert.True(float.IsFinite(snap._speed));
        Time.TimeScale = 1f;
        _rig.World.Run(3f);
        Assert.Equal(175f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void ClickingARowSnapsItToTheCentre()
    {
        var (_, snap, content) = SnapList();
        content.AnchoredPosition = new Vector2(0, 25);
        _rig.World.Steps(3);
        // Row 2 is centred at 400; row 3's pivot, at 350, is the one nearest the click.
        _rig.Click(new Vector2(640, 345));
        Assert.True(snap.Snapping);
        _rig.World.Run(2f);
        Assert.Equal(400f, UiRig.Centre((RectTransform)content.GetChild(3)).Y, 2);
    }

    [Fact]
    public void AHighlightThresholdOfZeroLeavesEveryChildAtHalf()
    {
        Assert.Equal(0.5f, 0.5f + 0.5f * ScrollHighlight.Highlight(0f, 0f));
        Assert.Equal(1f, ScrollHighlight.Highlight(0f, 200f));
        Assert.Equal(0f, ScrollHighlight.Highlight(300f, 200f));
    }

    [Fact]
    public void MultipleMenusShowsOnlyTheChosenMenu()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        var stranger = new GameObject("Stranger");
        MultipleMenus menus;
        using (WakeBatch.Begin())
        {
            menus = new GameObject("Menus").AddComponent<MultipleMenus>();
            menus._menus = [a, b];
            menus._defaultMenu = b;
        }
        _rig.World.Step();
        Assert.False(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
        menus.ShowMenu(stranger);
        Assert.False(b.ActiveSelf);
        Assert.True(stranger.ActiveSelf);
    }
}
