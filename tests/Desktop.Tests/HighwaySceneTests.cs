using Platform.Desktop;
using Quillmar.Scenes;

namespace Desktop.Tests;

/// <summary>The highway in the real window: lane traffic round the player's car, by day under a blue sky and by night with lamps lit.</summary>
public sealed class HighwaySceneTests : WindowTest
{
    private PngPixels Shoot(string scene, string file)
    {
        string shot = Path.Combine(_folder, file);
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            SceneManager.LoadScene(scene);
            Assert.Equal(150, host.Run(_loop, 150, shot));
        }
        Keep(shot);
        return PngPixels.Read(shot);
    }

    private static int Count(PngPixels png, Func<Color32, bool> match)
    {
        int n = 0;
        foreach (var p in png.Pixels) if (match(p)) n++;
        return n;
    }

    [DisplayFact]
    public void ByDayTrafficSurroundsThePlayerUnderABlueSky()
    {
        GameScenes.Register();
        var png = Shoot(HighwayScene.Name, "highway-day.png");
        var sky = png[png.Width / 2, 2];
        Assert.True(sky.b > 150 && sky.b > sky.r, $"sky is {sky}");
        // Painted traffic bodies stand out from grey road and green verge: saturated red, blue or yellow pixels.
        int paint = Count(png, p => (p.r > 120 && p.g < 60 && p.b < 60) || (p.b > 90 && p.r < 60 && p.g < 100) || (p.r > 150 && p.g > 110 && p.b < 50));
        Assert.True(paint > 300, $"{paint} painted pixels: no traffic in view");
    }

    [DisplayFact]
    public void ByNightHeadlightsAndTailLampsLightTheRoad()
    {
        BuildSettings.Add(new SceneDefinition("Highway at night", HighwayScene.BuildIndex + 1, scene => HighwayScene.Build(scene, night: true)));
        var png = Shoot("Highway at night", "highway-night.png");
        var sky = png[png.Width / 2, 2];
        Assert.True(sky.r < 30 && sky.g < 30 && sky.b < 40, $"sky is {sky}");
        int red = Count(png, p => p.r > 170 && p.g < 90 && p.b < 90);
        Assert.True(red > 40, $"{red} bright red pixels: no tail lamps");
        int white = Count(png, p => p.r > 220 && p.g > 210 && p.b > 180);
        Assert.True(white > 40, $"{white} near-white pixels: no headlights");
    }
}
