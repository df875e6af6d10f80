/*
 * Opens a real window, runs a few frames of the engine loop and judges the saved screenshot by its
 * pixels. Each test opens a DesktopHost on the loop that WindowTest made, loads or builds a scene
 * once Open has succeeded, and calls Run with a frame count and a path in the test's own folder.
 * The PNG is read back after the host is disposed, and its bytes are compared with the colours the
 * scene was given. Pixel positions count from the top-left corner.
 */
using Platform.Desktop;
using Platform.Rendering;
using Quillmar.Scenes;

namespace Desktop.Tests;

/// <summary>The real window under a display: frames draw, screenshots show the scene the right way up.</summary>
public sealed class WindowTests : WindowTest
{
    /// <summary>
    /// Compares red, green and blue as bytes and ignores alpha. The limit is inclusive: with 12, a
    /// channel of 243 still matches 255 and 242 does not.
    /// </summary>
    private static bool Near(Color32 a, Color b, int tolerance = 12)
    {
        Color32 c = b;
        return Math.Abs(a.r - c.r) <= tolerance && Math.Abs(a.g - c.g) <= tolerance && Math.Abs(a.b - c.b) <= tolerance;
    }

    [DisplayFact]
    public void TheDrivingSceneShowsTheCarOnTheRoadUnderTheSky()
    {
        GameScenes.Register();
        string shot = Path.Combine(_folder, "first-scene.png");
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            SceneManager.LoadScene(FirstScene.Name);
            // Run returns the number of frames it ran, so 60 also shows that nothing ended the
            // loop early.
            Assert.Equal(60, host.Run(_loop, 60, shot));
        }

        var png = PngPixels.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // A window that was only cleared would give one colour, so 20 is a floor for a scene that
        // was really drawn.
        var distinct = new HashSet<Color32>(png.Pixels);
        Assert.True(distinct.Count >= 20, $"only {distinct.Count} colours: the picture is flat");

        // First row is the top: sky above; lit grass beside the road, the grey road below.
        Assert.True(Near(png[png.Width / 2, 0], FirstScene.SkyColor), $"top is {png[png.Width / 2, 0]}");
        // Row 396 of 720, a little under the middle, 4 pixels from the left edge. Green must be
        // the strongest channel and above 60, so black ground fails.
        var grass = png[4, png.Height * 11 / 20];
        Assert.True(grass.g > grass.r && grass.g > grass.b && grass.g > 60, $"beside the road is {grass}, not lit ground");
        // Bottom row, a quarter of the way across (x = 320). Grey means neighbouring channels less
        // than 16 apart, and the limit on green keeps a bright grey from passing.
        var road = png[png.Width / 4, png.Height - 1];
        Assert.True(Math.Abs(road.r - road.g) < 16 && Math.Abs(road.g - road.b) < 16 && road.g < 120, $"below is {road}, not the road");

        // The car sits in the middle of the picture, behind it the red obstacles.
        int car = 0, red = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var p = png[x, y];
                // At 1280 wide the middle third is x from 427 to 852. Blue must lead red by more
                // than 30 and green by more than 15, so grey road does not count.
                if (x > png.Width / 3 && x < png.Width * 2 / 3 && p.b > p.r + 30 && p.b > p.g + 15) car++;
                // Red has to be over twice each other channel. The floor of 60 drops near-black
                // pixels, where a ratio means little: (3, 1, 1) would otherwise count.
                if (p.r > 2 * p.g && p.r > 2 * p.b && p.r > 60) red++;
            }
        Assert.True(car > 3000, $"only {car} pixels of the car's paint in the middle");
        Assert.True(red > 200, $"only {red} pixels of the obstacles");
    }

    [DisplayFact]
    public void ATexturedQuadAppearsWhereTheCameraSaysAndTheRightWayRound()
    {
        // Top-left red, top-right yellow, bottom-left blue, bottom-right green.
        var texture = new Texture2D(2, 2) { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
        // Row 0 of SetPixel is the top of the picture while V grows upwards: the quad's point
        // (-0.5, 0.5) has UV (0.25, 0.75) and is expected to show texel (0, 0), red.
        texture.SetPixel(0, 0, Color.red);
        texture.SetPixel(1, 0, Color.yellow);
        texture.SetPixel(0, 1, Color.blue);
        texture.SetPixel(1, 1, Color.green);
        texture.Apply();
        var material = new Material("Unlit");
        material.MainTexture = texture;

        var quad = new Mesh("quad")
        {
            Vertices = [new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0)],
            Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
        };
        // Both triangles run clockwise as seen from the camera, which stays at the origin and
        // looks along +Z.
        quad.SetTriangles([0, 1, 2, 0, 2, 3], 0);

        string shot = Path.Combine(_folder, "quad.png");
        // Declared outside the using block because At still projects points through it after the
        // host is disposed.
        Camera camera;
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            var go = new GameObject("quad");
            // Off centre in both directions, so a picture flipped as a whole would move the quad
            // as well as swap its colours.
            go.Transform.Position = new Vector3(0.3f, 0.2f, 3f);
            go.AddComponent<MeshFilter>().Mesh = quad;
            go.AddComponent<MeshRenderer>().SharedMaterial = material;
            camera = new GameObject("camera").AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.black;
            host.Run(_loop, 3, shot);
        }

        var png = PngPixels.Read(shot);
        Color32 At(float x, float y)
        {
            // Points half a unit from the quad's centre fall in the middle of one texel's quarter,
            // clear of the borders where cutting to whole pixels could pick the neighbour.
            var s = camera.WorldToScreenPoint(new Vector3(0.3f + x, 0.2f + y, 3f));
            return png[(int)s.X, (int)s.Y];
        }
        Assert.True(Near(At(-0.5f, 0.5f), Color.red), $"top-left is {At(-0.5f, 0.5f)}");
        Assert.True(Near(At(0.5f, 0.5f), Color.yellow), $"top-right is {At(0.5f, 0.5f)}");
        Assert.True(Near(At(-0.5f, -0.5f), Color.blue), $"bottom-left is {At(-0.5f, -0.5f)}");
        Assert.True(Near(At(0.5f, -0.5f), Color.green), $"bottom-right is {At(0.5f, -0.5f)}");
        // The quad ends 1 unit from its centre, so 1.3 lies just outside its right edge.
        Assert.True(Near(At(1.3f, 0f), Color.black), "outside the quad is background");
    }

    [DisplayFact]
    public void AMeshOfMoreVerticesThanSixteenBitIndicesReachDrawsWhole()
    {
        string shot = Path.Combine(_folder, "big.png");
        var plane = Mesh.CreatePlane(6f, 6f, 300);
        // 300 cells a side make 301 x 301 vertices. The check keeps the test from passing on a
        // mesh that one 16-bit index range could cover.
        Assert.True(plane.VertexCount > ushort.MaxValue);
        var white = new Material("Unlit") { Color = Color.white };

        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            var go = new GameObject("big");
            go.Transform.Position = new Vector3(0f, 0f, 2f);
            go.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
            go.AddComponent<MeshFilter>().Mesh = plane;
            go.AddComponent<MeshRenderer>().SharedMaterial = white;
            var camera = new GameObject("camera").AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.black;
            host.Run(_loop, 2, shot);
            // 90,601 vertices go up in two pieces of at most 65,535.
            Assert.Equal(2, host.Backend!.DrawCalls);
        }

        var png = PngPixels.Read(shot);
        // The plane (turned to face the camera) covers the whole view: no black left top, middle or bottom.
        foreach (var y in new[] { 5, png.Height / 2, png.Height - 6 })
            foreach (var x in new[] { 5, png.Width / 2, png.Width - 6 })
                Assert.True(Near(png[x, y], Color.white), $"({x}, {y}) is {png[x, y]}");
    }

    [DisplayFact]
    public void TwoDimensionalDrawingInALaterRenderHookLandsOnTopOfTheScene()
    {
        GameScenes.Register();
        string shot = Path.Combine(_folder, "overlay.png");
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            SceneManager.LoadScene(FirstScene.Name);
            // As the canvas does: a render hook after the 3D pass, in pixels from the top-left.
            _loop.AddHook(LoopPhase.Render, _ => Raylib_cs.Raylib.DrawRectangle(600, 300, 80, 60, new Raylib_cs.Color(255, 0, 255, 255)), 100);
            host.Run(_loop, 3, shot);
        }

        var png = PngPixels.Read(shot);
        // The rectangle covers x 600 to 679 and y 300 to 359, so (640, 330) is inside it and row
        // 380 is below it.
        Assert.True(Near(png[640, 330], Color.magenta), $"overlay centre is {png[640, 330]}");
        Assert.False(Near(png[640, 380], Color.magenta), "the overlay is only 60 pixels tall");
        Assert.True(Near(png[640, 10], FirstScene.SkyColor), "the scene is still drawn around it");
    }
}
