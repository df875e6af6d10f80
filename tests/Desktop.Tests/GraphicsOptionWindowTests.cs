/*
 * Checks graphics settings by their effect on real frames. The first test runs one scripted
 * sequence keyed to a frame counter: shots with shadows, without them and at half render scale,
 * then a timing block for each quality level. The second builds a small scene by hand, with a
 * mirror and the options screen, and looks for their colours in one shot. Pictures are compared by
 * the two pixel counters after the host is disposed.
 */
using System.Diagnostics;
using Platform.Desktop;
using Platform.Rendering;
using Quillmar.Scenes;

namespace Desktop.Tests;

/// <summary>The graphics options in the real window: the sun's shadows on and off, half render scale, and frame time per quality level.</summary>
public sealed class GraphicsOptionWindowTests : WindowTest
{
    /// <summary>
    /// Counts pixels whose red, green and blue differences add up to more than the threshold, so
    /// small noise is ignored: a change of 8 in each channel gives 24 and does not count, 9 in each
    /// gives 27 and does. Both pictures must have the same size, since they are walked by one
    /// index.
    /// </summary>
    private static int Differing(PngPixels a, PngPixels b, int threshold = 24)
    {
        int n = 0;
        for (int i = 0; i < a.Pixels.Length; i++)
        {
            var p = a.Pixels[i];
            var q = b.Pixels[i];
            if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > threshold) n++;
        }
        return n;
    }

    // Hard steps between neighbours: a picture drawn at half size and scaled up spreads each step over two pixels.
    // The 3D view only: the driving read-out in the lower part is canvas text, drawn at full size at any render scale.
    private static int HardEdges(PngPixels a)
    {
        int n = 0;
        for (int y = 0; y < a.Height * 2 / 3; y++)
            for (int x = 1; x < a.Width; x++)
            {
                var p = a[x, y];
                var q = a[x - 1, y];
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 120) n++;
            }
        return n;
    }

    [DisplayFact]
    public void ShadowsAndRenderScaleShowInTheWindowAndEachQualityLevelIsTimed()
    {
        GameScenes.Register();
        string shadowsOn = Path.Combine(_folder, "graphics-shadows-on.png");
        string shadowsOff = Path.Combine(_folder, "graphics-shadows-off.png");
        string halfScale = Path.Combine(_folder, "graphics-render-scale-half.png");
        var frameTimes = new double[QualitySettings.Names.Count];
        bool hadShadows = false, hadNoShadows = true;
        (int, int) halfSize = default;
        // Vertical sync is off and the target rate below is set far up, so the timings reflect the
        // work per frame and not the display's refresh.
        using (var host = new DesktopHost(new DesktopHostOptions { VSync = false }))
        {
            Assert.True(host.Open(_loop));
            Application.TargetFrameRate = 1000;
            SceneManager.LoadScene(GameScenes.DrivingIndex);
            // Pins the level the shadow shots rely on, whatever level was active before.
            QualitySettings.SetQualityLevel(2);
            int frame = 0;
            var clock = new Stopwatch();
            const int TimedFrames = 60;
            _loop.AddHook(LoopPhase.EndOfFrame, _ =>
            {
                frame++;
                var pipeline = QualitySettings.RenderPipeline!;
                switch (frame)
                {
                    case 20:
                        hadShadows = host.Backend!.LastViewHadShadows;
                        host.TakeScreenshot(shadowsOn);
                        break;
                    // Changes are made at the end of a frame and so first show in the next one.
                    // Set here, the new distance has frames 22 to 24 to take effect before the
                    // shot.
                    case 21:
                        pipeline.ShadowDistance = 0f;
                        break;
                    case 24:
                        hadNoShadows = !host.Backend!.LastViewHadShadows;
                        host.TakeScreenshot(shadowsOff);
                        break;
                    case 25:
                        // Shadows come back together with the half scale, so their edges are
                        // present in both pictures that HardEdges compares.
                        pipeline.ShadowDistance = 80f;
                        pipeline.RenderScale = 0.5f;
                        break;
                    case 28:
                        halfSize = host.Backend!.LastScenePictureSize;
                        host.TakeScreenshot(halfScale);
                        break;
                    case 29:
                        // Full scale must be back before timing starts at frame 40, or the levels
                        // would be timed on a smaller picture.
                        pipeline.RenderScale = 1f;
                        break;
                }
                // Then each quality level for 10 frames of warm-up and TimedFrames timed ones.
                int timing = frame - 40;
                if (timing < 0) return;
                // Each level takes a block of 70 frames. At frame 190 timing is 150, which gives
                // level 2 and within 10: the warm-up of the third level is over and its clock
                // starts.
                int level = timing / (TimedFrames + 10), within = timing % (TimedFrames + 10);
                // Past the last level there is no slot left in frameTimes, so the run ends here.
                if (level >= frameTimes.Length)
                {
                    Application.Quit();
                    return;
                }
                if (within == 0) QualitySettings.SetQualityLevel(level);
                if (within == 10) clock.Restart();
                // The clock starts at the end of frame 10 of the block and is read at the end of
                // frame 69. That spans 59 frame intervals, hence the division by one less than
                // TimedFrames.
                if (within == 10 + TimedFrames - 1) frameTimes[level] = clock.Elapsed.TotalMilliseconds / (TimedFrames - 1);
            });
            // Leaves one block more than the script needs. With three levels the hook quits at
            // frame 250 and the limit is 320.
            host.Run(_loop, 40 + (TimedFrames + 10) * (frameTimes.Length + 1));
        }

        for (int i = 0; i < frameTimes.Length; i++)
            Console.WriteLine($"frame time at quality {QualitySettings.Names[i]}: {frameTimes[i]:F2} ms");

        var on = PngPixels.Read(Keep(shadowsOn));
        var off = PngPixels.Read(Keep(shadowsOff));
        var half = PngPixels.Read(Keep(halfScale));
        Assert.True(hadShadows, "the sun drew no shadow map at the High level");
        Assert.True(hadNoShadows, "a shadow distance of 0 still drew a shadow map");
        int shaded = Differing(on, off);
        Assert.True(shaded > 500, $"only {shaded} pixels change when shadows go off");
        // Whole-number halves of the full screenshot's size, which shows that the scene itself was
        // drawn smaller and not just blurred.
        Assert.Equal((on.Width / 2, on.Height / 2), halfSize);
        int sharp = HardEdges(on), soft = HardEdges(half);
        Console.WriteLine($"hard edges: {sharp} at full scale, {soft} at half scale");
        // Asks for a clear drop and not just any: with 10,000 hard edges at full scale, the
        // half-scale picture must stay below 7,000.
        Assert.True(soft < sharp * 0.7, $"the half-scale picture ({soft} hard edges) is not coarser than the full one ({sharp})");
    }

    [DisplayFact]
    public void TheOptionsScreenAndAMirrorShowInTheWindow()
    {
        string shot = Path.Combine(_folder, "graphics-options-and-mirror.png");
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.BackgroundColor = new Color(0.5f, 0.7f, 0.9f, 1f);
            cam.ClearFlags = CameraClearFlags.SolidColor;
            // Stands 8 m in front of the mirror at z = 0 and looks along +Z, which leaves the box
            // at z = -10 at its back.
            cam.Transform.Position = new Vector3(0f, 2f, -8f);
            cam.Transform.Rotation = Quaternions.Euler(8f, 0f, 0f);
            var sun = new GameObject("Sun").AddComponent<Light>();
            sun.Type = LightType.Directional;
            sun.Transform.Rotation = Quaternions.Euler(50f, 30f, 0f);
            var ground = new GameObject("Ground");
            ground.AddComponent<MeshFilter>().Mesh = Mesh.CreatePlane(60f, 60f, 4);
            ground.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard") { Color = new Color(0.35f, 0.5f, 0.3f, 1f) };
            var box = new GameObject("Box");
            box.Transform.Position = new Vector3(3f, 0.5f, -10f); // behind the camera: only the mirror shows it
            box.AddComponent<MeshFilter>().Mesh = Mesh.CreateCube(1f);
            box.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard") { Color = new Color(0.9f, 0.2f, 0.15f, 1f) };
            var mirror = new GameObject("Mirror");
            mirror.Transform.Position = new Vector3(2f, 1.5f, 0f);
            // A plane lies flat with its face along local Y. Turning local Y to world -Z stands it
            // upright, facing the camera and the box.
            mirror.Transform.Rotation = Quaternions.LookRotation(Vector3.UnitY, -Vector3.UnitZ);
            mirror.AddComponent<MeshFilter>().Mesh = Mesh.CreatePlane(3f, 3f);
            mirror.AddComponent<MeshRenderer>().SharedMaterial = new Material("Mirror");
            mirror.AddComponent<Quillmar.Mirror.MirrorRenderer>();
            // Built before the options screen, which takes this volume as its argument.
            var volume = new GameObject("Volume").AddComponent<PostProcessVolume>();
            volume.Profile.Add<Vignette>().Intensity = 0.5f;
            var options = Quillmar.UI.Options.GraphicsOptionsScreen.Build(volume);
            // Panel to the left and without the dimming backdrop, so the mirror on the right can be checked.
            options.Transform.Find("Backdrop")!.GameObject.SetActive(false);
            ((Platform.UI.RectTransform)options.Transform.Find("Options")!).AnchoredPosition = new Vector2(-300f, 0f);
            // Runs for 30 frames and saves the picture to the given path, so no hook is needed.
            host.Run(_loop, 30, shot);
        }
        var png = PngPixels.Read(Keep(shot));
        int light = png.Pixels.Count(p => p.r > 200 && p.g > 200 && p.b > 200);
        Assert.True(light > 300, $"only {light} light pixels: the options screen's text is missing");
        // The box is behind the camera, so red on the right can only come from the mirror.
        int red = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = png.Width * 52 / 100; x < png.Width; x++)
                if (png[x, y].r > 150 && png[x, y].g < 90) red++;
        Assert.True(red > 50, $"only {red} red pixels in the mirror's half");
    }
}
