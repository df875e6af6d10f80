using Platform.Desktop;
using Quillmar.Scenes;

namespace Desktop.Tests;

/// <summary>The car's cameras and a trackside camera in the real window, each frame saved for a person to look at.</summary>
public sealed class CameraRigWindowTests : WindowTest
{
    private static bool IsCarRed(Color32 p) => p.r > 90 && p.r > 2 * p.g && p.r > 2 * p.b;

    private static float RedShare(PngPixels png, int fromRow = 0)
    {
        int red = 0, all = 0;
        for (int y = fromRow; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++, all++)
                if (IsCarRed(png[x, y])) red++;
        return (float)red / all;
    }

    private static bool IsGround(Color32 p)
        => (Math.Abs(p.r - p.g) < 16 && Math.Abs(p.g - p.b) < 16 && p.g < 120) || (p.g > p.r + 10 && p.g > p.b + 10);

    private static float GroundShare(PngPixels png)
    {
        int ground = 0, all = 0;
        for (int y = png.Height / 2; y < png.Height * 2 / 3; y += 4)
            for (int x = 0; x < png.Width; x += 4, all++)
                if (IsGround(png[x, y])) ground++;
        return (float)ground / all;
    }

    [DisplayFact]
    public void TheChaseHoodBumperOrbitAndTracksideCamerasEachShowTheCar()
    {
        string[] names = ["chase", "hood", "bumper", "orbit", "trackside"];
        var paths = names.Select(n => Path.Combine(_folder, $"camera-{n}.png")).ToArray();
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            var scene = CameraTestScene.Build();
            var director = new GameObject("Director").AddComponent<ShotDirector>();
            director.Host = host;
            director.Paths = paths;
            director.Show = i => scene.Rig.Switcher.SwitchCamera(i);
            host.Run(_loop, 1200);
            Assert.True(director.Done, "not every camera was shown");
        }

        var shots = paths.Select(p => PngPixels.Read(Keep(p))).ToArray();
        foreach (var (png, name) in shots.Zip(names))
        {
            Assert.Equal((1280, 720), (png.Width, png.Height));
            // Every camera looks at the scene, so below the horizon (above the hood's bonnet) lie road and grass.
            Assert.True(GroundShare(png) > 0.3f, $"{name}: only {GroundShare(png):P0} below the horizon is road or grass");
        }
        // Chase and trackside aim at the car: it stands in the middle of the picture.
        Assert.True(IsCarRed(shots[0][640, 440]), $"chase: the middle is {shots[0][640, 440]}, not the car");
        Assert.True(IsCarRed(shots[4][640, 330]), $"trackside: the middle is {shots[4][640, 330]}, not the car");
        // Chase and orbit: the whole car fills a good part of the picture.
        Assert.True(RedShare(shots[0]) > 0.01f, $"chase shows {RedShare(shots[0]):P1} car");
        Assert.True(RedShare(shots[3]) > 0.02f, $"orbit shows {RedShare(shots[3]):P1} car");
        // Hood: the bonnet in the lower part of the picture, the road ahead above it.
        Assert.True(RedShare(shots[1], fromRow: 720 * 2 / 3) > 0.05f, $"hood shows {RedShare(shots[1], 480):P1} bonnet");
        Assert.True(RedShare(shots[1]) < RedShare(shots[1], 480), "the bonnet belongs at the bottom");
        // Bumper: from the nose the car itself is out of sight.
        Assert.True(RedShare(shots[2]) < 0.01f, $"bumper shows {RedShare(shots[2]):P1} car");
        // Trackside: the car seen from a spot beside the road, zoomed to a steady size.
        Assert.True(RedShare(shots[4]) > 0.003f, $"trackside shows {RedShare(shots[4]):P2} car");
    }
}
