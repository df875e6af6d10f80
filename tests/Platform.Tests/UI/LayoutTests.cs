/*
 * Checks the sizes and positions that layout groups, size fitters and aspect fitters give to
 * rectangles. Each test builds a small tree, sets the layout options, steps the scene so that the
 * layout runs, and only then reads the results. Container places its box with the lower left
 * corner at the world origin, so expected values can be worked out by hand, with y growing
 * upwards. Several tests change the tree and step again to prove that the layout is redone.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Anchors and pivot are all at the lower left, so the box covers 0 to size on both axes. A
    /// child at the top of a box 300 high therefore ends at y 300.
    /// </summary>
    private RectTransform Container(Vector2 size)
    {
        var rt = DefaultControls.CreateRect("container", _ui.Canvas.Transform, size);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>
    /// A negative value means "not given". With neither value given no LayoutElement is added, so a
    /// caller can add its own, as the horizontal test does for its fixed child.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, Vector2 size, float preferredHeight = -1f, float flexibleWidth = -1f)
    {
        var rt = DefaultControls.CreateRect(name, parent, size);
        if (preferredHeight >= 0f || flexibleWidth >= 0f)
        {
            var le = rt.GameObject.AddComponent<LayoutElement>();
            le.PreferredHeight = preferredHeight;
            le.FlexibleWidth = flexibleWidth;
        }
        return rt;
    }

    [Fact]
    public void VerticalGroupStacksChildrenFromTheTopWithPaddingAndSpacing()
    {
        var box = Container(new Vector2(200, 300));
        var group = box.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 5, 5);
        group.Spacing = 4;
        group.ChildForceExpandHeight = false;
        var a = Child(box, "a", Vector2.Zero, preferredHeight: 30);
        var b = Child(box, "b", Vector2.Zero, preferredHeight: 50);
        _ui.Step();

        // The top edge is 300 - 5 = 295 and the height 30, giving 265. The next child starts 4
        // lower at 261 and ends at 211. Both span 10 to 190, the box width less the padding,
        // although they were created with no size.
        Assert.Equal(Rect.MinMaxRect(10, 265, 190, 295), UiScene.WorldRect(a));
        Assert.Equal(Rect.MinMaxRect(10, 211, 190, 261), UiScene.WorldRect(b));
        // Padding, both heights and the spacing add up to 94. The box is 300 high, so the
        // preferred height comes from the content and not from the space available.
        Assert.Equal(5 + 30 + 4 + 50 + 5, group.PreferredHeight);
    }

    [Fact]
    public void HorizontalGroupSharesSpareWidthByFlexibleWidth()
    {
        var box = Container(new Vector2(300, 40));
        var group = box.GameObject.AddComponent<HorizontalLayoutGroup>();
        // Without this the fixed child could be given a share of the spare width too, and the
        // widths would no longer follow the flexible values alone.
        group.ChildForceExpandWidth = false;
        var fixedChild = Child(box, "fixed", Vector2.Zero);
        fixedChild.GameObject.AddComponent<LayoutElement>().PreferredWidth = 100;
        var one = Child(box, "one", Vector2.Zero, flexibleWidth: 1);
        var three = Child(box, "three", Vector2.Zero, flexibleWidth: 3);
        _ui.Step();

        Assert.Equal(100f, UiScene.WorldRect(fixedChild).width, 3);
        // The fixed child takes 100 of 300, and the remaining 200 is split 1 to 3 into 50 and 150.
        Assert.Equal(50f, UiScene.WorldRect(one).width, 3);
        Assert.Equal(150f, UiScene.WorldRect(three).width, 3);
        Assert.Equal(150f, UiScene.WorldRect(three).xMin, 3);
        Assert.Equal(40f, UiScene.WorldRect(three).height, 3);
    }

    [Fact]
    public void GroupsLayOutAgainWhenAChildIsSwitchedOffOrAdded()
    {
        var box = Container(new Vector2(100, 300));
        var group = box.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        var a = Child(box, "a", Vector2.Zero, preferredHeight: 40);
        var b = Child(box, "b", Vector2.Zero, preferredHeight: 40);
        _ui.Step();
        // Two rows of 40 below the top at 300: the first ends at 260 and the second at 220.
        Assert.Equal(220f, UiScene.WorldRect(b).yMin, 3);

        a.GameObject.SetActive(false);
        _ui.Step();
        // The inactive child gives up its slot, so b moves up into the first row. The child added
        // next takes the second.
        Assert.Equal(260f, UiScene.WorldRect(b).yMin, 3);

        var c = Child(box, "c", Vector2.Zero, preferredHeight: 40);
        _ui.Step();
        Assert.Equal(220f, UiScene.WorldRect(c).yMin, 3);
    }

    [Fact]
    public void GridFillsRowsOfFixedColumns()
    {
        var box = Container(new Vector2(400, 400));
        var grid = box.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(50, 20);
        grid.Spacing = new Vector2(10, 5);
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        var cells = new List<RectTransform>();
        for (int i = 0; i < 5; i++) cells.Add(Child(box, "cell" + i, Vector2.Zero));
        _ui.Step();

        Assert.Equal(Rect.MinMaxRect(0, 380, 50, 400), UiScene.WorldRect(cells[0]));
        Assert.Equal(Rect.MinMaxRect(120, 380, 170, 400), UiScene.WorldRect(cells[2]));
        // Index 4 is the second column of the second row: x is 50 + 10 = 60, and the top is 400 -
        // 20 - 5 = 375.
        Assert.Equal(Rect.MinMaxRect(60, 355, 110, 375), UiScene.WorldRect(cells[4]));
        // Five cells in three columns need two rows, so 2 × 20 plus one gap of 5.
        Assert.Equal(45f, grid.PreferredHeight, 3);
    }

    [Fact]
    public void ContentSizeFitterGrowsWithItsChildren()
    {
        var box = Container(new Vector2(200, 10));
        var group = box.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        var fitter = box.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 4; i++) Child(box, "row" + i, Vector2.Zero, preferredHeight: 25);
        _ui.Step();
        // Four rows of 25 replace the starting height of 10. The fitter sits on the same object as
        // the group and takes its preferred height.
        Assert.Equal(100f, box.Rect.height, 3);

        Child(box, "row4", Vector2.Zero, preferredHeight: 25);
        _ui.Step();
        Assert.Equal(125f, box.Rect.height, 3);
    }

    [Fact]
    public void TextSizesItsElementThroughAFitter()
    {
        var text = DefaultControls.CreateText(_ui.Canvas.Transform, "Hello", 20);
        var fitter = text.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        _ui.Step();
        // Headless text measures 0.55 × size per character.
        Assert.Equal(5 * 0.55f * 20, text.RectTransform.Rect.width, 3);
        // One line of text is as high as its font size.
        Assert.Equal(20f, text.RectTransform.Rect.height, 3);

        text.Value = "Hello there";
        _ui.Step();
        Assert.Equal(11 * 0.55f * 20, text.RectTransform.Rect.width, 3);
    }

    [Theory]
    [InlineData(AspectRatioFitter.AspectMode.FitInParent, 2f, 400f, 200f)]
    [InlineData(AspectRatioFitter.AspectMode.EnvelopeParent, 2f, 600f, 300f)]
    [InlineData(AspectRatioFitter.AspectMode.FitInParent, 0.5f, 150f, 300f)]
    public void AspectRatioFitterFitsOrCoversItsParent(AspectRatioFitter.AspectMode mode, float ratio, float width, float height)
    {
        var box = Container(new Vector2(400, 300));
        var rt = DefaultControls.CreateRect("picture", box, new Vector2(10, 10));
        var fitter = rt.GameObject.AddComponent<AspectRatioFitter>();
        fitter.AspectRatio = ratio;
        fitter.Mode = mode;
        _ui.Step();
        Assert.Equal(width, rt.Rect.width, 3);
        Assert.Equal(height, rt.Rect.height, 3);
    }

    /// <summary>
    /// Draws nothing and gives each character an advance of 10, whatever the font or size, so its
    /// widths differ from the headless measure.
    /// </summary>
    private sealed class WideFontRenderer : ICanvasRenderer, ITextMeasurer
    {
        public void Draw(DrawList list) { }
        public float Advance(Font font, int fontSize, char c) => 10f;
    }

    [Fact]
    public void InstallingARendererThatMeasuresLaysTextOutAgain()
    {
        var text = DefaultControls.CreateText(_ui.Canvas.Transform, "abcd", 20);
        text.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        _ui.Step();
        Assert.Equal(44f, text.RectTransform.Rect.width, 3);
        // Neither the text nor its size changes here. The width goes from 4 × 0.55 × 20 = 44 to 4
        // × 10 = 40 only because the installed measurer is different, so text measured earlier
        // must not be kept.
        CanvasSystem.Renderer = new WideFontRenderer();
        _ui.Step();
        Assert.Equal(40f, text.RectTransform.Rect.width, 3);
    }
}
