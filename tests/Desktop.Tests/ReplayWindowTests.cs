/*
 * Builds a small scene in code, records a car being pushed forward, replays the drive and checks a
 * screenshot taken from the riding spectator camera. BuildScene creates the objects and hands the
 * car, the replay manager and the spectator to the Director, whose phases then run the whole
 * sequence from inside the loop. The test supplies the Director's Shoot callback before starting
 * the loop, since phase 3 calls it. Once the loop has ended, the Director's final state is checked
 * first and the picture after it.
 */
using Platform.Cameras;
using Platform.Desktop;
using Platform.Physics;
using Platform.Rendering;

namespace Desktop.Tests;

/// <summary>A short drive recorded and played back in the real window, watched with the ride-along spectator camera.</summary>
public sealed class ReplayWindowTests : WindowTest
{
    private static readonly Color Sky = new(0.53f, 0.72f, 0.90f, 1f);
    private static readonly Color Grass = new(0.36f, 0.52f, 0.30f, 1f);
    private static readonly Color CarRed = new(0.85f, 0.2f, 0.15f, 1f);

    /// <summary>Drives the car for a while, then plays the drive back and watches it riding along.</summary>
    private sealed class Director : Behaviour
    {
        public ReplayManager Manager = null!;
        public ReplayCameraController Spectator = null!;
        public Rigidbody Car = null!;
        public Action Shoot = null!;
        /// <summary>
        /// Counts upwards only: 0 waits, 1 records while pushing the car, 2 has started playback, 3
        /// rides along, 4 has taken the shot and quits.
        /// </summary>
        public int Phase;
        private float _phaseStart;

        protected internal override void FixedUpdate()
        {
            // Pushes only while recording, so playback is not disturbed by the force. 9000 on a
            // mass of 1000 gives 9 units per second squared before any resistance.
            if (Phase == 1) Car.AddForce(new Vector3(0f, 0f, 9000f));
        }

        protected internal override void Update()
        {
            float now = Time.CurrentTime;
            switch (Phase)
            {
                case 0 when now > 0.5f:
                    Manager.Record();
                    Next(now);
                    break;
                case 1 when now - _phaseStart > 3f:
                    // Recording has to stop before the replay starts; the spectator is switched on
                    // in the same update, so the following phases look through it.
                    Manager.StopRecording();
                    Manager.Replay();
                    Spectator.ToggleCamera();
                    Next(now);
                    break;
                case 2 when now - _phaseStart > 0.2f:
                    // Once playback has put the car back at the start of its drive.
                    Spectator.ToggleRide();
                    Next(now);
                    break;
                // Leaves the ride 1.5 seconds before the shot, so the picture shows the car under
                // way in the replay.
                case 3 when now - _phaseStart > 1.5f:
                    Shoot();
                    Next(now);
                    break;
                // Quits on an update after the shot was requested. Phase is not advanced here,
                // which is why the test expects to find it at 4.
                case 4:
                    Application.Quit();
                    break;
            }
        }

        private void Next(float now)
        {
            // Restarting the clock with each phase makes the waits relative: recording that begins
            // at 0.52 stops after 3.52.
            Phase++;
            _phaseStart = now;
        }
    }

    private static Material Lit(string name, Color color) => new("Standard") { Name = name, Color = color };

    [DisplayFact]
    public void AReplayedDriveIsWatchedFromTheRideAlongCamera()
    {
        string shot = Path.Combine(_folder, "replay-ride-along.png");
        Director director;
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            RenderSettings.AmbientLight = new Color(0.32f, 0.35f, 0.42f, 1f);
            director = BuildScene();
            director.Shoot = () => host.TakeScreenshot(shot);
            // The Director normally quits long before the 5000 frames; the limit ends a run that
            // gets stuck, and the phase check below then fails.
            host.Run(_loop, 5000);
        }
        Assert.Equal(4, director.Phase);
        Assert.IsType<ReplayManager.Player>(director.Manager.CurrentState);
        Assert.True(director.Spectator.Riding);
        Assert.True(File.Exists(shot));
        if (Environment.GetEnvironmentVariable("CARGAME_KEEP_SHOTS") is { Length: > 0 } keep) File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), true);

        var png = PngPixels.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // Ratios rather than fixed values let shaded sides of the car count too: (217, 51, 38)
        // passes, and so does a darker (100, 30, 25), but grey never does.
        int red = png.Pixels.Count(p => p.r > 2 * p.g && p.r > 2 * p.b && p.r > 60);
        Assert.True(red > 3000, $"the car covers {red} pixels");
        // 230 and 184 are the blue and green of Sky in bytes: 0.90 and 0.72 times 255, rounded.
        int sky = png.Pixels.Count(p => Math.Abs(p.b - 230) < 20 && Math.Abs(p.g - 184) < 20);
        Assert.True(sky > 10000, $"sky covers {sky} pixels");
        // The control panel darkens a strip along the bottom, right of its buttons.
        var strip = png[1100, png.Height - 50];
        Assert.True(strip.g < 110 && strip.g > 40, $"the panel strip is {strip}");
    }

    private Director BuildScene()
    {
        // Held until the method returns, so the batch ends only after the Director's fields are
        // set.
        using var batch = WakeBatch.Begin();
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quaternions.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 1.1f;

        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().Mesh = Mesh.CreatePlane(600f, 600f, 8);
        ground.AddComponent<MeshRenderer>().SharedMaterial = Lit("Ground", Grass);
        ground.AddComponent<PlaneCollider>();

        var post = Lit("Post", new Color(0.9f, 0.9f, 0.85f, 1f));
        for (int i = 0; i < 12; i++)
        {
            var p = new GameObject("Post " + i);
            // Posts alternate sides every 6 units: post 0 stands at x -4, z 0 and post 11 at x 4,
            // z 66. Height 0.75 is half the post's 1.5, which puts its foot on the ground.
            p.Transform.Position = new Vector3(i % 2 == 0 ? -4f : 4f, 0.75f, i * 6f);
            p.Transform.LocalScale = new Vector3(0.3f, 1.5f, 0.3f);
            p.AddComponent<MeshFilter>().Mesh = Mesh.CreateCube(1f);
            p.AddComponent<MeshRenderer>().SharedMaterial = post;
        }

        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0f, 0.6f, 0f);
        var body = new GameObject("Body");
        body.Transform.SetParent(car.Transform, false);
        // The scale sits on the child, leaving the car's root unscaled; the root's box collider
        // repeats the same size so that shape and picture match.
        body.Transform.LocalScale = new Vector3(1.8f, 1f, 4.2f);
        body.AddComponent<MeshFilter>().Mesh = Mesh.CreateCube(1f);
        body.AddComponent<MeshRenderer>().SharedMaterial = Lit("Car", CarRed);
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 4.2f);
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1000f;
        // Without rotation the car cannot tip or turn, so the push along z keeps it on a straight
        // line between the posts.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        car.AddComponent<ReplayObject>()._id = 1;
        car.AddComponent<ReplayRigidbody>()._id = 1;

        var mainObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var main = mainObject.AddComponent<Camera>();
        main.ClearFlags = CameraClearFlags.SolidColor;
        main.BackgroundColor = Sky;
        mainObject.AddComponent<CameraBrain>().DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.Cut, 0f);
        // The scene's own camera while no replay camera is switched on.
        var chase = new GameObject("Chase Camera");
        chase.Transform.Position = new Vector3(0f, 3f, -10f);
        chase.Transform.LookAt(new Vector3(0f, 0.5f, 0f));
        chase.AddComponent<VirtualCamera>().Priority = 10;

        var replay = ReplaySetup.Build(car.Transform);
        // Starts the spectator 30 units behind the car, so a large car in the picture depends on
        // the ride-along having moved it.
        replay.Spectator!.Transform.Position = new Vector3(0f, 1f, -30f);
        var manager = replay.Manager;
        var spectator = replay.Spectator;

        var director = new GameObject("Director").AddComponent<Director>();
        director.Manager = manager;
        director.Spectator = spectator;
        director.Car = rb;
        return director;
    }
}
