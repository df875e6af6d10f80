/*
 * Checks how anchors, pivot, size and offsets turn into world corners, how the canvas scaler picks
 * its factor, and how a RectTransform takes over from a plain transform. Most tests build a rect
 * through Element, change it or the screen, then read it back through UiScene.WorldRect.
 * Coordinates are screen pixels with y up, on the 1280×720 screen that UiScene sets up unless a
 * test resizes it. xUnit makes a new instance for each case, so every case gets its own scene.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Parents the rect directly to the canvas, so the anchors are fractions of the whole canvas.
    /// The zero size given at creation is replaced by SizeDelta, which is added to the span between
    /// the anchors: it is the full size when the anchors coincide and a margin when they are apart.
    /// </summary>
    private RectTransform Element(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = DefaultControls.CreateRect("e", _ui.Canvas.Transform, Vector2.Zero);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Columns are anchorMin, anchorMax, pivot, position, size, screen width, screen height and the
    /// expected rect. In the first row the anchor is at (1920, 1080), the offset puts the pivot at
    /// (1910, 1070), and the 100×50 size extends left and down from there to (1810, 1020). In the
    /// bar row the width is 1920 - 10 = 1910, centred by the 0.5 pivot, which gives 5 to 1915.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, int, int, Rect> Layouts => new()
    {
        // Top-right corner, pivot at its own top-right, 10 px in from both edges.
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(100, 50), 1920, 1080, Rect.MinMaxRect(1810, 1020, 1910, 1070) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(100, 50), 800, 600, Rect.MinMaxRect(690, 540, 790, 590) },
        // Centred, pivot in the middle, moved right.
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(50, 0), new(200, 100), 1000, 500, Rect.MinMaxRect(450, 200, 650, 300) },
        // Bottom-left pivot at the bottom-left anchor.
        { new(0, 0), new(0, 0), new(0, 0), new(20, 30), new(40, 40), 1920, 1080, Rect.MinMaxRect(20, 30, 60, 70) },
        // Stretched over the whole width, 20 px tall bar at the bottom, 5 px margins left and right.
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 0), new(-10, 20), 1920, 1080, Rect.MinMaxRect(5, 0, 1915, 20) },
        // Stretched over everything with a 10 px inset.
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-20, -20), 640, 480, Rect.MinMaxRect(10, 10, 630, 470) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void AnchorsAndPivotPlaceTheRectWhenTheScreenResizes(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, int width, int height, Rect expected)
    {
        var rt = Element(anchorMin, anchorMax, pivot, position, size);
        // The rect exists before the resize, so the case covers a relayout and not just a first
        // layout. The canvas is given a frame to take up the new size before the corners are read.
        Screen.SetSize(width, height);
        _ui.Step();
        var r = UiScene.WorldRect(rt);
        Assert.Equal(expected.xMin, r.xMin, 3);
        Assert.Equal(expected.yMin, r.yMin, 3);
        Assert.Equal(expected.xMax, r.xMax, 3);
        Assert.Equal(expected.yMax, r.yMax, 3);
        // The resize may move the world rect but must leave the stored offset from the anchor as
        // it was.
        Assert.Equal(position, rt.AnchoredPosition);
    }

    [Fact]
    public void ChildrenKeepTheirAnchorsWhenTheParentChangesSize()
    {
        var panel = Element(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 200));
        var child = DefaultControls.CreateRect("c", panel, new Vector2(20, 20));
        child.AnchorMin = child.AnchorMax = new Vector2(1, 1);
        child.Pivot = new Vector2(1, 1);
        child.AnchoredPosition = Vector2.Zero;
        // The 200×200 panel is centred on (640, 360), so its top-right corner, where the child is
        // pinned, is at (740, 460). At 400×300 the corner moves to (640 + 200, 360 + 150) = (840,
        // 510). No frame is stepped in between, so the corners have to follow the size change at
        // once.
        Assert.Equal(new Vector2(740, 460), UiScene.WorldRect(child).max);
        panel.SizeDelta = new Vector2(400, 300);
        Assert.Equal(new Vector2(840, 510), UiScene.WorldRect(child).max);
        Assert.Equal(Vector2.Zero, child.AnchoredPosition);
    }

    [Fact]
    public void OffsetsAndInsetsAreAnotherViewOfTheSameRect()
    {
        // With the anchors at opposite corners, OffsetMin is measured from the canvas's
        // bottom-left and OffsetMax from its top-right. That gives a right edge of 1280 - 30 =
        // 1250 and a top edge of 720 - 40 = 680.
        var rt = Element(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(Rect.MinMaxRect(10, 20, 1250, 680), UiScene.WorldRect(rt));
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);

        // An inset of 100 from the top puts the upper edge at 720 - 100 = 620, and the size of 50
        // replaces the stretched height.
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 100, 50);
        var r = UiScene.WorldRect(rt);
        Assert.Equal(620f, r.yMax, 3);
        Assert.Equal(50f, r.height, 3);
    }

    [Fact]
    public void RotationAndScaleTurnTheWorldCorners()
    {
        var rt = Element(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50));
        // Scaling makes the rect 200×100, so the bottom-left corner is (-100, -50) from the pivot.
        // A quarter turn maps (x, y) to (-y, x), which gives (50, -100) and the world point (690,
        // 260).
        rt.LocalScale = new Vector3(2, 2, 1);
        rt.LocalEulerAngles = new Vector3(0, 0, 90);
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        // Counter-clockwise quarter turn about the centre: the bottom-left corner moves to the bottom-right.
        Assert.Equal(640f + 50f, c[0].X, 3);
        Assert.Equal(360f - 100f, c[0].Y, 3);
    }

    /// <summary>
    /// The width and height ratios against 1280×720 decide the scale. For 2560×720 they are 2 and
    /// 1: a match of 0.5 gives their geometric mean, √2, Expand takes the smaller and Shrink the
    /// larger. The 0 passed with Expand must have no effect, as matching the width would give 2.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 1920, 1080, 1.5f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 1280, 1440, 2f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 2560, 720, 1.41421354f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Expand, 0f, 2560, 720, 1f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Shrink, 0f, 2560, 720, 2f)]
    public void ScalerSizesTheCanvasFromTheReferenceResolution(CanvasScaler.ScreenMatchMode mode, float match, int width, int height, float expectedScale)
    {
        var scaler = _ui.Canvas.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchMode = mode;
        scaler.MatchWidthOrHeight = match;
        var rt = Element(Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(100, 100));
        Screen.SetSize(width, height);
        _ui.Step();
        Assert.Equal(expectedScale, _ui.Canvas.ScaleFactor, 4);
        var r = UiScene.WorldRect(rt);
        // Corners come out in screen pixels after scaling, so a rect pinned to the top-right ends
        // exactly at the screen size, while its 100 units of width grow by the factor.
        Assert.Equal(width, r.xMax, 2);
        Assert.Equal(height, r.yMax, 2);
        Assert.Equal(100f * expectedScale, r.width, 2);
    }

    [Fact]
    public void AddingARectTransformReplacesThePlainTransform()
    {
        var go = new GameObject("plain");
        go.Transform.LocalPosition = new Vector3(5, 6, 0);
        // The new component has to become the object's transform, not sit beside it, and carry the
        // old local position over as its anchored position.
        var rt = go.AddComponent<RectTransform>();
        Assert.Same(rt, go.Transform);
        Assert.Equal(new Vector2(5, 6), rt.AnchoredPosition);
    }
}
