using Platform.Desktop;
using Quillmar.Scenes;

namespace Desktop.Tests;

/// <summary>The night traffic straight in the real window: dark sky, glowing lamps, a skid mark on the road.</summary>
public sealed class TrafficSceneTests : WindowTest
{
    /// <summary>Where a copy of the last screenshot is kept for people to look at (the test folder itself is removed).</summary>
    public static string KeptShot => Path.Combine(Path.GetTempPath(), "cargame-traffic-night.png");

    [DisplayFact]
    public void AtNightHeadlightsBrakeLampsAndASkidMarkShow()
    {
        BuildSettings.Add(TrafficTestScene.Definition);
        string shot = Path.Combine(_folder, "night.png");
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            SceneManager.LoadScene(TrafficTestScene.Name);
            Assert.Equal(90, host.Run(_loop, 90, shot));
        }
        File.Copy(shot, KeptShot, true);
        var png = PngPixels.Read(shot);

        // Night: the sky at the top is close to black.
        var sky = png[png.Width / 2, 2];
        Assert.True(sky.r < 30 && sky.g < 30 && sky.b < 40, $"sky is {sky}");

        // Brake lamps: saturated red glow.
        int red = png.Pixels.Count(p => p.r > 170 && p.g < 90 && p.b < 90);
        Assert.True(red > 40, $"{red} bright red pixels: no brake lamps");

        // Headlights of the oncoming cars: near-white glare.
        int white = png.Pixels.Count(p => p.r > 220 && p.g > 210 && p.b > 180);
        Assert.True(white > 40, $"{white} near-white pixels: no headlights");

        // The skid mark darkens the asphalt in the lower middle of the picture.
        int dark = 0, asphalt = 0;
        for (int y = png.Height * 3 / 4; y < png.Height - 4; y++)
            for (int x = png.Width / 4; x < png.Width * 3 / 4; x++)
            {
                var p = png[x, y];
                if (p.r < 12 && p.g < 12 && p.b < 14) dark++;
                else if (p.r > 20 && Math.Abs(p.r - p.g) < 8) asphalt++;
            }
        Assert.True(dark > 200, $"{dark} near-black road pixels: no skid mark ({asphalt} asphalt)");
    }
}
