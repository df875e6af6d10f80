/*
 * Checks that canvases in world space are handed to the 3D pass through CanvasSystem.WorldDraws
 * and stay out of the overlay's draw list. WorldCanvas builds a placed, turned and scaled canvas,
 * the test adds graphics and steps a frame, and the lists made in that frame are then inspected.
 * Geometry is verified by taking list coordinates through ListToWorld and comparing them with the
 * corners that the RectTransforms report.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class WorldCanvasTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The canvas is 200×50 units before scaling, so a scale of 0.01 makes it 2×0.5 in the world.
    /// Yaw turns it about the y axis, in degrees.
    /// </summary>
    private static Canvas WorldCanvas(Vector3 position, float yaw, float scale)
    {
        var canvas = DefaultControls.CreateCanvas("Sign");
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        var rt = canvas.RectTransform;
        rt.SizeDelta = new Vector2(200f, 50f);
        rt.Position = position;
        rt.Rotation = Quaternions.Euler(0f, yaw, 0f);
        rt.LocalScale = new Vector3(scale, scale, scale);
        return canvas;
    }

    [Fact]
    public void AWorldCanvasIsListedForThe3DPassInItsOwnPlaneAndLeftOutOfTheOverlay()
    {
        var canvas = WorldCanvas(new Vector3(10f, 2f, 5f), 90f, 0.01f);
        var image = DefaultControls.CreateImage(canvas.Transform, new Vector2(100f, 20f), Color.white, "Plate");
        image.RectTransform.AnchoredPosition = new Vector2(30f, -10f);
        var label = DefaultControls.CreateText(canvas.Transform, "Hi", 20, new Vector2(100f, 30f));
        _ui.Step();

        // The scene's own canvas has nothing on it, so any command here would have leaked from the
        // world canvas.
        Assert.Empty(CanvasSystem.LastDrawList.Commands.ToArray());
        var draw = Assert.Single(CanvasSystem.WorldDraws);
        Assert.Same(canvas, draw.Canvas);
        var list = draw.List;
        var triangles = list.Commands.ToArray().Single(c => c.Kind == DrawCommandKind.Triangles);
        Span<Vector3> corners = stackalloc Vector3[4];
        image.RectTransform.GetWorldCorners(corners);
        // List vertices are flat 2D points in the canvas plane. They get z = 0 before the matrix
        // moves them into the world.
        var placed = list.Vertices.ToArray().Select(v => Vector3.Transform(new Vector3(v.Position, 0f), draw.ListToWorld)).ToArray();
        Assert.Equal(4, placed.Length);
        // Looks for each corner among all the vertices, so the test does not depend on the order
        // in which the quad is written. Its two triangles account for the 6 indices.
        foreach (var corner in corners.ToArray())
            Assert.Contains(placed, p => Vector3.Distance(p, corner) < 1e-4f);
        Assert.Equal(6, triangles.IndexCount);

        // Text space goes through the text's own matrix, then the same plane.
        var text = list.Commands.ToArray().Single(c => c.Kind == DrawCommandKind.Text);
        var run = list.TextRuns[text.RunStart];
        Assert.Equal("Hi", run.Text.Substring(run.Start, run.Length));
        // The order matters: TextTransform first takes the run's position into list space, and
        // only then can ListToWorld place it.
        var origin = Vector3.Transform(new Vector3(Vector2.Transform(run.Position, text.TextTransform), 0f), draw.ListToWorld);
        label.RectTransform.GetWorldCorners(corners);
        // The first line starts at the top-left of the text's rect (upper-left alignment).
        Assert.True(Vector3.Distance(origin, corners[1]) < 1e-3f, $"{origin} vs {corners[1]}");
    }

    [Fact]
    public void OnlyEnabledRootWorldCanvasesAreListed()
    {
        var shown = WorldCanvas(Vector3.Zero, 0f, 1f);
        DefaultControls.CreateText(shown.Transform, "shown", 20);
        var hidden = WorldCanvas(Vector3.One, 0f, 1f);
        // The text gives the hidden canvas something to draw, so its absence from the list is due
        // to its state and not to being empty.
        DefaultControls.CreateText(hidden.Transform, "hidden", 20);
        hidden.GameObject.SetActive(false);
        _ui.Step();
        Assert.Same(shown, Assert.Single(CanvasSystem.WorldDraws).Canvas);

        // Swaps the roles and uses the other switch, a disabled component instead of an inactive
        // object. Either one must take a canvas off the list by the next frame.
        shown.Enabled = false;
        hidden.GameObject.SetActive(true);
        _ui.Step();
        Assert.Same(hidden, Assert.Single(CanvasSystem.WorldDraws).Canvas);
    }
}
