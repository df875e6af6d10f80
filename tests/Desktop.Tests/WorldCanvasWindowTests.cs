using Platform.Desktop;
using Platform.Rendering;
using Platform.UI;

namespace Desktop.Tests;

/// <summary>A canvas standing in the 3D scene, drawn in the real window: where the camera puts it, and hidden behind what stands nearer.</summary>
public sealed class WorldCanvasWindowTests : WindowTest
{
    [DisplayFact]
    public void AWorldCanvasShowsWhereTheCameraSeesItAndBehindNearerSurfaces()
    {
        string shot = Path.Combine(_folder, "world-canvas.png");
        using (var host = new DesktopHost(new DesktopHostOptions { FixedFrameTime = 1f / 60f }))
        {
            Assert.True(host.Open(_loop));
            var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            var camera = cameraObject.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = new Color(0.1f, 0.1f, 0.12f, 1f);
            cameraObject.Transform.Position = new Vector3(0f, 1f, -5f);
            cameraObject.Transform.LookAt(new Vector3(0f, 1f, 0f));

            // A 2 m x 0.5 m white plate facing the camera, and a word above it.
            var sign = DefaultControls.CreateCanvas("Sign");
            sign.RenderMode = CanvasRenderMode.WorldSpace;
            sign.RectTransform.SizeDelta = new Vector2(400f, 100f);
            sign.RectTransform.Position = new Vector3(0f, 1f, 0f);
            sign.RectTransform.LocalScale = new Vector3(0.005f, 0.005f, 0.005f);
            var plate = DefaultControls.CreateImage(sign.Transform, new Vector2(400f, 100f), Color.white, "Plate");
            var word = DefaultControls.CreateText(sign.Transform, "WORLD", 64, new Vector2(400f, 80f));
            word.Color = new Color(1f, 0.85f, 0f, 1f);
            word.Alignment = TextAnchor.MiddleLeft;
            word.RectTransform.AnchoredPosition = new Vector2(0f, 120f);

            // A blue block between the camera and the plate's right half.
            var block = new GameObject("Block");
            block.Transform.Position = new Vector3(0.5f, 1f, -1f);
            block.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
            block.AddComponent<MeshFilter>().Mesh = Mesh.CreateCube(1f);
            block.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit") { Color = new Color(0.1f, 0.2f, 0.9f, 1f) };

            host.Run(_loop, 10, shot);
        }
        var png = PngPixels.Read(Keep(shot));
        var left = png[560, 360];
        Assert.True(left.r > 230 && left.g > 230 && left.b > 230, $"the plate's left half is {left}");
        var right = png[700, 360];
        Assert.True(right.b > 150 && right.r < 80, $"the block in front of the plate's right half is {right}");
        // Plate edges: 1 m either side of the middle at 5 m is about 125 px.
        Assert.True(png[500, 360].r < 60, $"beyond the plate's left edge is {png[500, 360]}");
        Assert.True(png[560, 315].r < 60, $"above the plate is {png[560, 315]}");
        // The word's yellow lies above the plate, starting at its left edge.
        int yellow = 0, yellowLeft = 0;
        for (int y = 250; y < 330; y++)
            for (int x = 500; x < 780; x++)
            {
                var p = png[x, y];
                if (p.r > 180 && p.g > 140 && p.b < 90) { yellow++; if (x < 640) yellowLeft++; }
            }
        Assert.True(yellow > 300, $"only {yellow} yellow pixels of the word");
        Assert.True(yellowLeft > yellow / 2, $"the word starts at the left ({yellowLeft} of {yellow} on the left): is it mirrored?");
    }
}
