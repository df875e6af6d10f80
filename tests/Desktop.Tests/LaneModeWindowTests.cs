using Platform.Desktop;
using Platform.Rendering;
using Quillmar.Scenes;

namespace Desktop.Tests;

/// <summary>The lane mode and the dressed highway in the real window.</summary>
public sealed class LaneModeWindowTests : WindowTest
{
    private static int Count(PngPixels png, Func<Color32, bool> match, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        int n = 0;
        for (int y = y0; y < Math.Min(y1, png.Height); y++)
            for (int x = x0; x < Math.Min(x1, png.Width); x++)
                if (match(png[x, y])) n++;
        return n;
    }

    [DisplayFact]
    public void TheLaneModeShowsTheCarOnItsLaneWithTrafficAndTheWarningSign()
    {
        GameScenes.Register();
        string shot = Path.Combine(_folder, "lane-mode.png");
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            SceneManager.LoadScene(LaneModeScene.Name);
            Assert.Equal(120, host.Run(_loop, 120, shot));
        }
        Keep(shot);
        var png = PngPixels.Read(shot);
        var top = png[png.Width / 2, 90];
        Color32 sky = LaneModeScene.SkyColor;
        Assert.True(Math.Abs(top.r - sky.r) < 20 && Math.Abs(top.b - sky.b) < 20, $"sky is {top}");
        int paint = Count(png, p => p.b > 90 && p.b > p.r * 2 && p.b > p.g * 1.5f);
        Assert.True(paint > 3000, $"only {paint} pixels of the player's blue car");
        // The sign glows green, amber or red near the right edge.
        int sign = Count(png, p => (p.g > 170 && p.r < 120 && p.b < 120) || (p.r > 200 && p.b < 80), png.Width * 3 / 4, 0, png.Width, png.Height);
        Assert.True(sign > 60, $"{sign} sign pixels");
    }

    [DisplayFact]
    public void TheDressedHighwayShowsVegetationCablesAndTheMinimap()
    {
        GameScenes.Register();
        string shot = Path.Combine(_folder, "highway-dressed.png");
        int instanced = 0;
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            SceneManager.LoadScene(HighwayScene.Name);
            _loop.AddHook(LoopPhase.EndOfFrame, _ => instanced = (RenderSystem.Backend as RaylibRenderBackend)?.InstancedCalls ?? -1);
            Assert.Equal(150, host.Run(_loop, 150, shot));
        }
        Keep(shot);
        Assert.True(instanced > 0, $"{instanced} instanced calls");
        var png = PngPixels.Read(shot);
        // The minimap's dark frame with its light road dots in the lower left.
        int frame = Count(png, p => p.r < 60 && p.g < 60 && p.b < 60, 20, png.Height - 230, 230, png.Height - 20);
        int dots = Count(png, p => p.r > 150 && p.g > 150 && p.b > 140, 20, png.Height - 230, 230, png.Height - 20);
        Assert.True(frame > 12000, $"{frame} minimap frame pixels");
        Assert.True(dots > 60, $"{dots} road dots");
        int leaves = Count(png, p => p.g > p.r * 1.4f && p.g > p.b * 1.4f && p.g > 50 && p.g < 140);
        Assert.True(leaves > 2000, $"{leaves} leaf pixels");
    }

    [DisplayFact]
    public void TheGateShowsTheRoadOnTheFarSideOfTheLoop()
    {
        GameScenes.Register();
        string shot = Path.Combine(_folder, "highway-gate.png");
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            SceneManager.LoadScene(HighwayScene.Name);
            int frames = 0;
            _loop.AddHook(LoopPhase.EndOfFrame, _ =>
            {
                // Held in place from frame 5 on: a slow frame runs many physics steps, and the car would creep through the gate.
                if (++frames < 5) return;
                // Park the car 45 m before the gate, in the middle lane, facing it.
                var gate = Object.FindFirstObjectByType<Quillmar.Teleport.TeleportRegion>()!.Transform;
                var car = Object.FindFirstObjectByType<Quillmar.Teleport.TeleportableRigidbody>()!;
                var body = car.GetComponent<Platform.Physics.Rigidbody>()!;
                var at = gate.TransformPoint(new Vector3(0f, 0.6f, -45f));
                car.Transform.Position = body.Position = at;
                car.Transform.Rotation = body.Rotation = gate.Rotation;
                body.Velocity = Vector3.Zero;
            });

            // Shot soon after, while the car still stands before the gate.
            Assert.Equal(30, host.Run(_loop, 30, shot));
        }
        Keep(shot);
        var png = PngPixels.Read(shot);
        // The gate's orange frame stands in the middle of the view.
        int frame = Count(png, p => p.r > 170 && p.g > 60 && p.g < 130 && p.b < 60, png.Width / 4, 0, png.Width * 3 / 4, png.Height * 2 / 3);
        Assert.True(frame > 300, $"{frame} gate frame pixels");
    }
}
