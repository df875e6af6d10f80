/*
 * Drives the livery through real windows and checks the outcome by sampling or counting pixels.
 * Each test opens a DesktopHost, sets up what it needs and hands a step function to Run, which
 * calls it at the end of each frame until it returns true. The two scene tests write that step as
 * a small state machine: a stage number picks the next action, and a time called next holds a
 * stage back until the picture has settled. Their screenshots are read after the host is disposed,
 * while the quad test reads its render texture back with the window still open.
 */
using Platform.Desktop;
using Platform.Rendering;
using Quillmar.Scenes;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Garage;

namespace Desktop.Tests;

/// <summary>The livery in the real window: the composed texture worn through the livery shader, the editor, and the painted car out driving.</summary>
public sealed class LiveryWindowTests : WindowTest
{
    /// <summary>
    /// Copy of the running step's stage, kept only so that Run can name it when a test fails. The
    /// quad test has no stages and leaves it at 0.
    /// </summary>
    private int _stage;

    /// <summary>
    /// Needs a host that is already open. The step returns false to be called again next frame and
    /// true to finish; 6000 frames is the ceiling, so a step that never finishes ends in the
    /// assertion below rather than in an endless loop.
    /// </summary>
    private void Run(DesktopHost host, Func<float, bool> step)
    {
        bool done = false;
        _loop.AddHook(LoopPhase.EndOfFrame, _ =>
        {
            // The hook stays on the loop after Quit is called, so a frame that still ends must not
            // run the finished step again.
            if (done) return;
            done = step(Time.TimeSinceLevelLoad);
            if (done) Application.Quit();
        });
        host.Run(_loop, 6000);
        Assert.True(done, $"the window closed before the shots were taken (stage {_stage})");
    }

    [DisplayFact]
    public void AComposedDecalShowsOnTheQuadWhereItWasProjectedAndThePaintElsewhere()
    {
        Texture2D? seen = null;
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            var quad = new GameObject("Quad");
            quad.AddComponent<MeshFilter>().Mesh = LiveryRig.Quad();
            // Pure blue paint under a pure red decal lets two colour channels decide each sample.
            quad.AddComponent<MeshRenderer>().SharedMaterial = new Material(LiveryController.DefaultTargetShader) { Name = "Paint", Color = new Color(0f, 0f, 1f, 1f) };
            var (_, group) = LiveryRig.Editor(quad, LiveryRig.WhiteLibrary(), 256);
            // Add builds the layer from JSON and the cast fixes its expected type: an answer of
            // another type fails here.
            var layer = (DecalModel)group.Add("{\"DecalId\":\"white\"}")!;
            layer.Target = Vector3.Zero;
            layer.Direction = Vector3.UnitZ;
            layer.Scale = new Vector2(0.5f, 0.5f);
            layer.Color = new Color(1f, 0f, 0f, 1f);

            // Lit flat: full ambient, no sun, so the picture shows the colours as composed.
            RenderSettings.AmbientLight = Color.white;
            var target = new RenderTexture(64, 64, 24) { Name = "Read Back" };
            var cam = new GameObject("Camera").AddComponent<Camera>();
            // From 6 units away with a 30 degree view, half the picture spans 6 x tan 15°, about
            // 1.6 units, over 32 pixels. The edge sample at (32, 12) lies 20 pixels off the
            // centre, so it looks about 1 unit away from the decal's middle.
            cam.Transform.Position = new Vector3(0f, 0f, 6f);
            cam.Transform.LookAt(Vector3.Zero);
            cam.FieldOfView = 30f;
            cam.TargetTexture = target;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = Color.black;
            Run(host, t =>
            {
                // Nothing is read before frame 10, which leaves time for composing and drawing.
                // After that ReadPixels decides: false means another try next frame with a new
                // texture.
                if (Time.FrameCount < 10) return false;
                seen = new Texture2D(64, 64);
                return target.ReadPixels(seen);
            });
        }
        Assert.NotNull(seen);
        var centre = (Color32)seen!.GetPixel(32, 32);
        var edge = (Color32)seen.GetPixel(32, 12);
        Assert.True(centre.r > 200 && centre.b < 60, $"the decal's red at the centre, not {centre}");
        Assert.True(edge.b > 200 && edge.r < 60, $"the paint's blue beside the decal, not {edge}");
    }

    /// <summary>
    /// Looked up afresh at each use, so it follows the loaded scene; it works only while a
    /// GroupModel exists there.
    /// </summary>
    private static GroupModel Group => Object.FindFirstObjectByType<GroupModel>()!;

    /// <summary>
    /// Sets the orbit angles directly, without mouse input. The step runs at the end of a frame, so
    /// the new view shows from the next frame on.
    /// </summary>
    private static void Aim(float yaw, float pitch)
    {
        var orbit = Object.FindFirstObjectByType<LiveryOrbitCamera>()!;
        orbit._yaw = yaw;
        orbit._pitch = pitch;
    }

    /// <summary>
    /// Follows one car through three scenes: bought at the dealer, painted with a star from one
    /// side and a number and a text from another, saved, then driven. The saved picture must carry
    /// the purchase's id as its file name, and the car must have finished loading its livery.
    /// </summary>
    [DisplayFact]
    public void TheEditorPaintsThreeLayersAndTheCarWearsThemOutDriving()
    {
        GameScenes.Register();
        string editorShot = Path.Combine(_folder, "livery-editor.png");
        string drivingShot = Path.Combine(_folder, "livery-driving.png");
        string? purchase = null;
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            // The cash has to cover the dealer's car, since Owned[0] is read right after the
            // purchase.
            GarageData.Ensure(startingCash: 60_000);
            SceneManager.LoadScene(DealerScene.Name);
            int stage = 0;
            // An absolute reading of t, not a duration: set at t = 1.6 with 0.3 added, it holds
            // the next stage back until t passes 1.9.
            float next = 0f;
            Run(host, t =>
            {
                _stage = stage;
                switch (stage)
                {
                    case 0 when t > 1f:
                        var dealer = Object.FindFirstObjectByType<DealerManager>()!;
                        dealer.Purchase();
                        purchase = GarageData.Instance!.Owned[0];
                        SceneManager.LoadScene(LiveryScene.Name);
                        stage = 1;
                        return false;
                    // The scene's name is checked as well as the time, so the step cannot act on
                    // the dealer's scene if the new one is not active yet.
                    case 1 when SceneManager.GetActiveScene().Name == LiveryScene.Name && t > 1.5f:
                        Aim(90f, 12f);
                        stage = 2;
                        return false;
                    case 2:
                        var star = (ProjectionModel)Group.Add("{\"DecalId\":\"star\"}")!;
                        star.Color = new Color(0.9f, 0.1f, 0.1f, 1f);
                        star.Scale = new Vector2(0.5f, 0.5f);
                        next = t + 0.3f;
                        stage = 3;
                        return false;
                    case 3 when t > next:
                        Aim(180f, 10f);
                        stage = 4;
                        return false;
                    // Has no time guard and so runs one frame after Aim, when the camera has had a
                    // frame to take up its new angles.
                    case 4:
                        var number = (ProjectionModel)Group.Add("{\"DecalId\":\"7\"}")!;
                        number.Color = new Color(0.1f, 0.3f, 1f, 1f);
                        number.Scale = new Vector2(0.3f, 0.3f);
                        number.Offset = new Vector2(0f, 0.35f);
                        var text = (TextModel)Group.Add("{\"FontId\":\"sans\",\"Id\":\"text\"}")!;
                        text.Text = "QUILL";
                        text.FontStyle = TextModel.Bold;
                        text.Color = new Color(0.05f, 0.05f, 0.3f, 1f);
                        text.Offset = new Vector2(0f, -0.05f);
                        text.Scale = new Vector2(0.7f, 0.7f);
                        stage = 5;
                        next = t + 0.5f;
                        return false;
                    // The order matters: the picture and the save both need the editor's scene, so
                    // they come before the driving scene is loaded.
                    case 5 when t > next:
                        host.TakeScreenshot(editorShot);
                        Object.FindFirstObjectByType<LiverySaver>()!.Save();
                        SceneManager.LoadScene(FirstScene.Name);
                        stage = 6;
                        return false;
                    case 6 when SceneManager.GetActiveScene().Name == FirstScene.Name && t > 2f:
                        host.TakeScreenshot(drivingShot);
                        var car = Object.FindFirstObjectByType<PlayerInputs>()!.GameObject;
                        // A livery still loading here would mean that the driving picture was
                        // taken before the paint was complete.
                        Assert.False(car.GetComponent<VehicleLivery>()!.Loading);
                        return true;
                    // A stage whose guard does not hold yet lands here and waits for another
                    // frame.
                    default:
                        return false;
                }
            });
        }
        Assert.True(File.Exists(Path.Combine(_folder, "Livery", purchase + ".png")));
        var editor = PngPixels.Read(Keep(editorShot));
        // A blank frame holds a single colour, so 50 different ones show that something was drawn,
        // though not what.
        Assert.True(new HashSet<Color32>(editor.Pixels).Count >= 50, "the editor is hardly drawn");
        var driving = PngPixels.Read(Keep(drivingShot));
        Assert.True(new HashSet<Color32>(driving.Pixels).Count >= 50, "the driving scene is hardly drawn");
    }

    /// <summary>
    /// Counts orange-yellow pixels between one fifth and three quarters of the width and of the
    /// height; in a 1280 x 720 picture that is x 256 to 959 and y 144 to 539. A pixel of (230, 160,
    /// 40) counts, while (230, 230, 40) is too yellow.
    /// </summary>
    private static int AccentPixels(PngPixels shot)
    {
        // The wire frame's colour, in the picture's left two thirds where the car stands (the panels sit at the edges).
        int n = 0;
        for (int y = shot.Height / 5; y < shot.Height * 3 / 4; y++)
            for (int x = shot.Width / 5; x < shot.Width * 3 / 4; x++)
            {
                var c = shot[x, y];
                if (c.r > 200 && c.g > 130 && c.g < 210 && c.b < 80) n++;
            }
        return n;
    }

    /// <summary>
    /// Takes two pictures from the same camera angle, with and without a selected layer, so that
    /// scenery of a similar colour counts in both and only the wire frame makes the difference.
    /// </summary>
    [DisplayFact]
    public void TheSelectedLayersBeamShowsAsAWireFrameOfThickLines()
    {
        GameScenes.Register();
        string withLines = Path.Combine(_folder, "livery-projection-lines.png");
        string without = Path.Combine(_folder, "livery-no-selection.png");
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            var garage = GarageData.Ensure();
            string id = OwnedCars.NewPurchaseId();
            // Hands the garage a car without a visit to the dealer: the preference ties the new
            // purchase id to a catalogue entry, and both are in place before the livery scene
            // loads.
            IPreferenceManager.Instance!.Set(id + OwnedCars.IdSuffix, GarageCatalogue.Collection._vehicles[0]._id);
            garage.Owned.Add(id);
            SceneManager.LoadScene(LiveryScene.Name);
            int stage = 0;
            float next = 0f;
            Run(host, t =>
            {
                _stage = stage;
                switch (stage)
                {
                    case 0 when t > 1.5f:
                        Aim(40f, 14f);
                        var star = (ProjectionModel)Group.Add("{\"DecalId\":\"star\"}")!;
                        star.Color = new Color(0.1f, 0.4f, 0.95f, 1f);
                        star.FarPlane = 2f;
                        next = t + 0.6f;
                        stage = 1;
                        return false;
                    case 1 when t > next:
                        // The camera turns a little, so the beam is seen from aside.
                        Aim(70f, 20f);
                        next = t + 0.4f;
                        stage = 2;
                        return false;
                    case 2 when t > next:
                        host.TakeScreenshot(withLines);
                        // Only the selection is dropped. The star is not removed, so its paint
                        // does not account for the difference between the pictures.
                        Object.FindFirstObjectByType<LiveryController>()!.Select(null);
                        next = t + 0.4f;
                        stage = 3;
                        return false;
                    case 3 when t > next:
                        host.TakeScreenshot(without);
                        return true;
                    default:
                        return false;
                }
            });
        }
        var lines = PngPixels.Read(Keep(withLines));
        var none = PngPixels.Read(Keep(without));
        Assert.True(new HashSet<Color32>(lines.Pixels).Count >= 50, "the editor is hardly drawn");
        int seen = AccentPixels(lines), bare = AccentPixels(none);
        // The margin is relative: 1200 pixels against 800 pass, 1000 against 800 do not.
        Assert.True(seen > bare + 300, $"the wire frame adds {seen - bare} pixels of its colour");
    }
}
