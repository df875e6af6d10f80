/*
 * Builds small UI scenes, steps them once or more and inspects the draw list that results:
 * commands, vertices, indices and text runs. What is checked is therefore what a renderer would
 * receive, not the state of the controls. The scene's canvas fills a 1280 × 720 window, so a
 * control left at its default place is centred on (640, 360). Window coordinates have y running
 * down, whereas layout positions have y running up. CanvasSystem holds the last list and the
 * renderer statically, so a test must read the list after its own step.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class DrawListTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    private sealed class CountingRenderer : ICanvasRenderer
    {
        /// <summary>
        /// Adds up over the frames, while Commands holds the figure of the latest one.
        /// </summary>
        public int Frames;
        public int Commands;
        public void Draw(DrawList list) { Frames++; Commands = list.Commands.Length; }
    }

    /// <summary>
    /// The red channel serves as a label that can be read back from the vertices.
    /// </summary>
    private static Color32 C(byte r) => new(r, 0, 0, 255);

    /// <summary>
    /// Steps by 6 because a plain image is one quad of two triangles, and takes the label from its
    /// first vertex. It does not suit sliced, filled or custom meshes, which have other index
    /// counts.
    /// </summary>
    private static List<byte> RedsInDrawOrder(DrawList list)
    {
        var reds = new List<byte>();
        foreach (var c in list.Commands)
            if (c.Kind == DrawCommandKind.Triangles)
                for (int i = c.IndexStart; i < c.IndexStart + c.IndexCount; i += 6)
                    reds.Add(list.Vertices[list.Indices[i]].Color.r);
        return reds;
    }

    [Fact]
    public void CanvasesDrawInSortingOrderAndChildrenAfterTheirParents()
    {
        // The canvas with the highest order is made first and the lowest last, so drawing in order
        // of creation would give a different list.
        var top = DefaultControls.CreateCanvas("Top", 5);
        DefaultControls.CreateImage(top.Transform, new(10, 10), C(50), "top");
        var parent = DefaultControls.CreateImage(_ui.Canvas.Transform, new(10, 10), C(10), "parent");
        DefaultControls.CreateImage(parent.Transform, new(10, 10), C(20), "child");
        DefaultControls.CreateImage(_ui.Canvas.Transform, new(10, 10), C(30), "sibling");
        var below = DefaultControls.CreateCanvas("Below", -1);
        DefaultControls.CreateImage(below.Transform, new(10, 10), C(1), "below");
        var renderer = new CountingRenderer();
        CanvasSystem.Renderer = renderer;
        _ui.Step();
        Assert.Equal([1, 10, 20, 30, 50], RedsInDrawOrder(CanvasSystem.LastDrawList));
        // One step hands the renderer a single list holding the three canvases together.
        Assert.Equal(1, renderer.Frames);
        // Untextured quads with the same clip are one batch.
        Assert.Equal(1, renderer.Commands);
    }

    [Fact]
    public void WindowCoordinatesRunDownFromTheTopLeft()
    {
        var image = DefaultControls.CreateImage(_ui.Canvas.Transform, new(100, 20), Color.white);
        image.RectTransform.AnchorMin = image.RectTransform.AnchorMax = new Vector2(0, 1);
        image.RectTransform.Pivot = new Vector2(0, 1);
        // Anchored to the top left with y running up, -5 means 5 below the top edge. In the window
        // the image then spans y from 5 to 25.
        image.RectTransform.AnchoredPosition = new Vector2(5, -5);
        _ui.Step();
        var v = CanvasSystem.LastDrawList.Vertices;
        Assert.Equal(5f, v.ToArray().Min(x => x.Position.X), 3);
        Assert.Equal(5f, v.ToArray().Min(x => x.Position.Y), 3);
        Assert.Equal(25f, v.ToArray().Max(x => x.Position.Y), 3);
    }

    [Fact]
    public void AMaskClipsItsChildrenAndDropsThoseOutside()
    {
        var viewport = DefaultControls.CreateRect("viewport", _ui.Canvas.Transform, new Vector2(100, 100));
        viewport.GameObject.AddComponent<RectMask2D>();
        // Twice as high as the mask, so it sticks out above and below and needs the clip.
        var inside = DefaultControls.CreateImage(viewport, new(50, 200), C(1), "inside");
        var outside = DefaultControls.CreateImage(viewport, new(50, 50), C(2), "outside");
        // Raised by 300, it spans 275 to 325 above the centre while the mask ends at 50, so no
        // part of it can show.
        outside.RectTransform.AnchoredPosition = new Vector2(0, 300);
        _ui.Step();
        var list = CanvasSystem.LastDrawList;
        Assert.Equal([1], RedsInDrawOrder(list));
        var cmd = list.Commands[0];
        Assert.True(cmd.Clipped);
        // The 100 × 100 viewport round the window's centre, (640, 360) ± 50.
        Assert.Equal(Rect.MinMaxRect(590, 310, 690, 410), cmd.ClipRect);
        // A graphic left out of the list keeps its place in the depth order.
        Assert.Equal(inside.Depth + 1, outside.Depth);
    }

    [Fact]
    public void GroupAlphaMultipliesIntoTheVertices()
    {
        var panel = DefaultControls.CreatePanel(_ui.Canvas.Transform, new Color(1, 1, 1, 0.5f));
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        _ui.Step();
        // 0.5 × 0.5 = 0.25, and 0.25 × 255 = 63.75 rounds to 64.
        Assert.Equal(64, CanvasSystem.LastDrawList.Vertices[0].Color.a);
    }

    [Fact]
    public void ColourTagsSplitTextIntoColouredRuns()
    {
        var text = DefaultControls.CreateText(_ui.Canvas.Transform, "Lap <color=#FF0000>3</color>/5", 20, new Vector2(400, 40));
        text.Color = Color.white;
        _ui.Step();
        var list = CanvasSystem.LastDrawList;
        var runs = list.TextRuns.ToArray();
        // A run is a slice of a text given by start and length; no slice may contain any of the
        // markup.
        Assert.Equal(["Lap ", "3", "/5"], runs.Select(r => r.Text.Substring(r.Start, r.Length)));
        Assert.Equal(new Color32(255, 0, 0, 255), runs[1].Color);
        Assert.Equal(new Color32(255, 255, 255, 255), runs[2].Color);
        // Markup takes no room: "3" starts right after "Lap ".
        Assert.Equal(runs[0].Position.X + 4 * 0.55f * 20, runs[1].Position.X, 3);
        var cmd = list.Commands.ToArray().Single(c => c.Kind == DrawCommandKind.Text);
        Assert.Equal(20, cmd.FontSize);
        // The change of colour does not break the batch: three runs share one command.
        Assert.Equal(3, cmd.RunCount);
    }

    [Theory]
    [InlineData(HorizontalWrapMode.Wrap, VerticalWrapMode.Overflow, 3)]
    [InlineData(HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, 2)]
    [InlineData(HorizontalWrapMode.Overflow, VerticalWrapMode.Truncate, 1)]
    public void TextWrapsAtWordsAndHidesLinesBelowTheRect(HorizontalWrapMode wrap, VerticalWrapMode overflow, int lines)
    {
        // 11 units per character: "alpha beta" is 110 wide and the rect 100, so each word takes a line; two lines fit its height.
        var text = DefaultControls.CreateText(_ui.Canvas.Transform, "alpha beta gamma", 20, new Vector2(100, 45));
        text.FontSize = 20;
        text.HorizontalOverflow = wrap;
        text.VerticalOverflow = overflow;
        text.LineSpacing = 1f;
        _ui.Step();
        Assert.Equal(lines, text.LineCount);
    }

    [Fact]
    public void CentredTextSitsInTheMiddleOfItsRect()
    {
        var text = DefaultControls.CreateText(_ui.Canvas.Transform, "abcd", 20, new Vector2(200, 100));
        text.Alignment = TextAnchor.MiddleCenter;
        _ui.Step();
        var run = CanvasSystem.LastDrawList.TextRuns[0];
        // 44 wide in a 200 wide rect centred on the pivot; 20 high in 100.
        Assert.Equal(-22f, run.Position.X, 3);
        Assert.Equal(-10f, run.Position.Y, 3);
        var cmd = CanvasSystem.LastDrawList.Commands[0];
        // Run positions are in the text's own frame, relative to its pivot, and reach the window
        // through the command's transform: (-22, -10) becomes (618, 350).
        var window = Vector2.Transform(run.Position, cmd.TextTransform);
        Assert.Equal(new Vector2(640 - 22, 360 - 10), window);
    }

    [Theory]
    // Radial fills sweep an angle; on a square the quarter turns cover quarters of the area.
    [InlineData(Image.FillMethodKind.Radial360, 0.25f, 0.25f)]
    [InlineData(Image.FillMethodKind.Radial360, 0.75f, 0.75f)]
    [InlineData(Image.FillMethodKind.Radial180, 0.5f, 0.5f)]
    [InlineData(Image.FillMethodKind.Radial90, 0.5f, 0.5f)]
    [InlineData(Image.FillMethodKind.Horizontal, 0.3f, 0.3f)]
    [InlineData(Image.FillMethodKind.Vertical, 0.75f, 0.75f)]
    public void AFilledImageCoversItsFillAmountOfTheRect(Image.FillMethodKind method, float amount, float area)
    {
        var image = DefaultControls.CreateImage(_ui.Canvas.Transform, new(100, 100), Color.white);
        image.Type = Image.ImageType.Filled;
        image.FillMethod = method;
        image.FillAmount = amount;
        _ui.Step();
        var list = CanvasSystem.LastDrawList;
        float covered = 0f;
        var idx = list.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var a = list.Vertices[idx[i]].Position;
            var b = list.Vertices[idx[i + 1]].Position;
            var c = list.Vertices[idx[i + 2]].Position;
            // Half the cross product of two edges is a triangle's area; the absolute value makes
            // its winding irrelevant. Overlapping triangles would count twice and push the sum
            // past the expected area, so the fill must also be free of overlaps.
            covered += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        Assert.Equal(area * 100 * 100, covered, 1);
    }

    [Fact]
    public void ASlicedImageKeepsItsBordersAndStretchesTheMiddle()
    {
        var texture = new TestTexture(32, 32);
        var image = DefaultControls.CreateImage(_ui.Canvas.Transform, new(200, 100), Color.white);
        image.Sprite = Sprite.Create(texture, new Vector4(8, 8, 8, 8));
        image.Type = Image.ImageType.Sliced;
        _ui.Step();
        var list = CanvasSystem.LastDrawList;
        // Nine patches of four vertices each, with none shared between neighbours.
        Assert.Equal(9 * 4, list.Vertices.Length);
        Assert.Same(texture, list.Commands[0].Texture);
        var xs = list.Vertices.ToArray().Select(v => v.Position.X).Distinct().Order().ToArray();
        // The image spans 540 to 740 and the borders keep their 8 units at either end, so the
        // sprite's 16 wide middle is stretched to 184.
        Assert.Equal([540f, 548f, 732f, 740f], xs);
    }

    /// <summary>
    /// Has a size and no pixels, which is enough for layout and for checking that the very same
    /// object reaches the command.
    /// </summary>
    private sealed class TestTexture(int w, int h) : IUiTexture
    {
        public int Width => w;
        public int Height => h;
    }

    private sealed class Zigzag : Graphic
    {
        public int Points = 3;
        protected override void OnPopulateMesh(VertexHelper vh)
        {
            vh.Clear();
            for (int i = 0; i < Points; i++)
            {
                vh.AddVert(new Vector3(i * 10, 0, 0), Color, new Vector2(i / (float)Points, 0));
                vh.AddVert(new Vector3(i * 10, 5, 0), Color, new Vector2(i / (float)Points, 1));
                // From the second point on, the strip is closed back to the pair before: k - 2 and
                // k - 1 are the previous bottom and top, k and k + 1 the current ones. The first
                // point has no pair behind it.
                if (i > 0) { int k = 2 * i; vh.AddTriangle(k - 1, k - 2, k + 1); vh.AddTriangle(k, k + 1, k - 2); }
            }
        }
    }

    [Fact]
    public void ACustomMeshIsRebuiltOnlyWhenMarkedDirty()
    {
        var go = new GameObject("line", typeof(RectTransform));
        go.Transform.SetParent(_ui.Canvas.Transform, false);
        var line = go.AddComponent<Zigzag>();
        _ui.Step();
        Assert.Equal(6, CanvasSystem.LastDrawList.Vertices.Length);
        // Points is a plain field, so nothing notices the change, and the next step must still
        // show the old 3 × 2 vertices.
        line.Points = 5;
        _ui.Step();
        Assert.Equal(6, CanvasSystem.LastDrawList.Vertices.Length);
        line.SetVerticesDirty();
        _ui.Step();
        Assert.Equal(10, CanvasSystem.LastDrawList.Vertices.Length);
        // Five points make four quads of six indices.
        Assert.Equal(24, CanvasSystem.LastDrawList.Indices.Length);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.5f)]
    public void CrossFadesFollowGameTimeUnlessTheyIgnoreTheTimeScale(bool ignoreTimeScale, float expectedAlpha)
    {
        var image = DefaultControls.CreateImage(_ui.Canvas.Transform, new(10, 10), Color.white);
        // Fades to nothing over one second, counted either in game time or in real time.
        image.CrossFadeAlpha(0f, 1f, ignoreTimeScale);
        Time.TimeScale = 0f;
        _ui.World.Run(0.5f);
        // Half a second with time standing still: the fade that ignores the scale is halfway, the
        // other has not begun.
        Assert.Equal(ignoreTimeScale ? expectedAlpha : 1f, image.RendererColor.a, 2);
        Time.TimeScale = 1f;
        _ui.World.Run(1.1f);
        Assert.Equal(0f, image.RendererColor.a, 3);
        // An image faded out completely adds no vertices at all, rather than transparent ones.
        Assert.Empty(CanvasSystem.LastDrawList.Vertices.ToArray());
    }

    [Fact]
    public void ARawImageShowsItsUvRectOfTheTexture()
    {
        var go = new GameObject("raw", typeof(RectTransform));
        go.Transform.SetParent(_ui.Canvas.Transform, false);
        var raw = go.AddComponent<RawImage>();
        var texture = new TestTexture(256, 128);
        raw.Texture = texture;
        raw.UvRect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        // Has to follow the UvRect, because the size is that part of the texture: 256 × 0.5 by 128
        // × 0.5 gives 128 × 64.
        raw.SetNativeSize();
        _ui.Step();
        var list = CanvasSystem.LastDrawList;
        Assert.Same(texture, list.Commands[0].Texture);
        Assert.Equal(new Vector2(128, 64), raw.RectTransform.SizeDelta);
        var us = list.Vertices.ToArray().Select(v => v.Uv.X).Distinct().Order();
        var vs = list.Vertices.ToArray().Select(v => v.Uv.Y).Distinct().Order();
        Assert.Equal([0.5f, 1f], us);
        Assert.Equal([0f, 0.5f], vs);
    }

    [Fact]
    public void EachTextAnimatesItsOwnCopyOfTheFontMaterial()
    {
        var a = DefaultControls.CreateText(_ui.Canvas.Transform, "a", 20);
        var b = DefaultControls.CreateText(_ui.Canvas.Transform, "b", 20);
        Assert.True(a.FontMaterial.HasProperty("_GlowPower"));
        a.FontMaterial.SetFloat("_GlowPower", 0.75f);
        // Reading the other text's value shows that the write did not land in a material the two
        // share.
        Assert.Equal(0f, b.FontMaterial.GetFloat("_GlowPower"));
        Assert.False(a.FontMaterial.HasProperty("_NoSuchThing"));
        _ui.Step();
        var texts = CanvasSystem.LastDrawList.Commands.ToArray().Where(c => c.Kind == DrawCommandKind.Text).ToArray();
        // The first text created is drawn first, so index 0 is a. The two commands must carry
        // their own materials for the renderer to see the difference.
        Assert.Equal(0.75f, texts[0].Material!.GetFloat("_GlowPower"));
        Assert.Equal(0f, texts[1].Material!.GetFloat("_GlowPower"));
    }
}
