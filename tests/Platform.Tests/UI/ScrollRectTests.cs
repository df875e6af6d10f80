/*
 * Drives a scroll view of 30 button rows with a virtual mouse and checks dragging, inertia,
 * elastic and clamped edges, the scrollbar link and cloning. The constructor builds the view and
 * steps once so that layout has run before a test measures anything. Position is read through
 * ContentY, which is 0 at the top and grows as the content moves up, to content height minus
 * viewport height at the bottom. Row clicks are collected in _clicks, which shows whether a
 * gesture counted as a drag or a tap.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class ScrollRectTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly ScrollRect _scroll;
    private readonly List<Button> _rows = new();
    private readonly List<int> _clicks = new();

    public ScrollRectTests()
    {
        _scroll = DefaultControls.CreateScrollView(_ui.Canvas.Transform, new Vector2(300, 200));
        for (int i = 0; i < 30; i++)
        {
            var b = DefaultControls.CreateButton(_scroll.Content, "Row " + i);
            b.GameObject.AddComponent<LayoutElement>().PreferredHeight = 30;
            // A for loop has one variable for all its passes, so without this copy every listener
            // would report 30.
            int n = i;
            b.OnClick.AddListener(() => _clicks.Add(n));
            _rows.Add(b);
        }
        _ui.Step();
    }

    public void Dispose() => _ui.Dispose();

    private float ContentY => _scroll.Content!.AnchoredPosition.Y;

    [Fact]
    public void ContentGrowsToItsRowsAndStartsAtTheTop()
    {
        // 30 rows of 30, 29 gaps of 2, padding 4 above and below.
        Assert.Equal(30 * 30 + 29 * 2 + 8, _scroll.Content!.Rect.height, 2);
        Assert.Equal(0f, ContentY, 3);
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void AFlungDragCoastsWithInertiaAndComesToRestInsideTheBounds()
    {
        var centre = UiScene.Centre(_scroll.RectTransform);
        // A quick upward flick: 120 px in 4 frames.
        _ui.Drag(centre, centre + new Vector2(0, 120), steps: 4);
        float released = ContentY;
        Assert.True(released > 100f, $"content followed the drag ({released})");
        Assert.True(_scroll.Velocity.Y > 0f);

        // No button is held now, so further movement can only come from the remaining velocity.
        _ui.Step(10);
        float coasting = ContentY;
        Assert.True(coasting > released + 20f, $"content coasted on ({released} -> {coasting})");

        _ui.World.Run(6f);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
        float rest = ContentY;
        // Velocity reaching zero is not enough by itself: the position must also hold over further
        // frames, which rules out a leftover spring or snap.
        _ui.Step(5);
        Assert.Equal(rest, ContentY);
        float maxY = _scroll.Content!.Rect.height - _scroll.Viewport!.Rect.height;
        Assert.InRange(rest, 0f, maxY + 0.01f);
        // The press landed on the list, but once the gesture has become a drag no row may treat
        // the release as a click.
        Assert.Empty(_clicks);
    }

    [Fact]
    public void DraggingPastTheTopSpringsBackElastically()
    {
        var centre = UiScene.Centre(_scroll.RectTransform);
        // The content is already at its top, so pulling down by 150 moves it out of bounds to a
        // negative ContentY.
        _ui.Drag(centre, centre - new Vector2(0, 150), steps: 10);
        float stretched = ContentY;
        // The content follows less than the pointer once it is past its edge.
        Assert.InRange(stretched, -149f, -1f);
        _ui.World.Run(2f);
        Assert.Equal(0f, ContentY, 1);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
    }

    [Fact]
    public void ClampedMovementNeverLeavesTheBounds()
    {
        // The same drag as in the elastic case, but here the content must not leave 0 at all.
        _scroll.Movement = ScrollRect.MovementType.Clamped;
        var centre = UiScene.Centre(_scroll.RectTransform);
        _ui.Drag(centre, centre - new Vector2(0, 150), steps: 10);
        Assert.Equal(0f, ContentY, 3);
    }

    [Fact]
    public void NormalizedPositionMovesTheContentAndTheScrollbarFollows()
    {
        // Normalized position runs opposite to ContentY: 1 is the top and 0 the bottom, so 0 must
        // move the content by the full maxY.
        _scroll.VerticalNormalizedPosition = 0f;
        _ui.Step();
        float maxY = _scroll.Content!.Rect.height - _scroll.Viewport!.Rect.height;
        Assert.Equal(maxY, ContentY, 2);
        Assert.Equal(0f, _scroll.VerticalScrollbar!.Value, 3);
        // The handle's share of the track equals the visible share of the content.
        Assert.Equal(_scroll.Viewport.Rect.height / _scroll.Content.Rect.height, _scroll.VerticalScrollbar.Size, 3);
        // The handle fills the bar's width and sits at the bottom of its track.
        var handle = UiScene.WorldRect(_scroll.VerticalScrollbar.HandleRect!);
        var track = UiScene.WorldRect((RectTransform)_scroll.VerticalScrollbar.HandleRect!.Parent!);
        Assert.Equal(track.width, handle.width, 3);
        Assert.Equal(track.yMin, handle.yMin, 3);

        // Now the link is driven the other way, from the bar to the content. Halfway along the bar
        // is half of maxY.
        _scroll.VerticalScrollbar.Value = 0.5f;
        _ui.Step();
        Assert.Equal(maxY / 2f, ContentY, 1);
    }

    [Fact]
    public void ATapOnARowStillClicksIt()
    {
        // Row 1 starts 4 + 30 + 2 = 36 px below the content's top, so it is visible without
        // scrolling. The pointer does not move between press and release, so no drag begins.
        _ui.Click(_rows[1].RectTransform);
        Assert.Equal([1], _clicks);
    }

    [Fact]
    public void ACopiedScrollViewDrivesItsOwnContent()
    {
        // The clone's references to its content and scrollbar must point at its own children. If
        // they still pointed at the source, moving the copy's bar would scroll the first view,
        // which the last assertion rules out.
        var copy = Object.Instantiate(_scroll, _ui.Canvas.Transform, false);
        _ui.Step();
        copy.VerticalScrollbar!.Value = 0f;
        _ui.Step();
        Assert.True(copy.Content!.AnchoredPosition.Y > 100f);
        Assert.NotSame(_scroll.Content, copy.Content);
        Assert.Equal(0f, ContentY, 3);
    }
}
