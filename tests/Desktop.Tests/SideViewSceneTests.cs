using Platform.Desktop;
using Quillmar.Scenes;

namespace Desktop.Tests;

/// <summary>The side-view 2D driving test scene in the real window.</summary>
public sealed class SideViewSceneTests : WindowTest
{
    [DisplayFact]
    public void TheSideViewCarStandsOnTheRoadSeenFromTheSide()
    {
        BuildSettings.Add(SideViewScene.Definition);
        string shot = Environment.GetEnvironmentVariable("SIDEVIEW_SHOT") is { Length: > 0 } keep ? keep : Path.Combine(_folder, "side-view.png");
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            SceneManager.LoadScene(SideViewScene.Name);
            // The host ends the loop when it returns, so look at the wheels at the end of each frame.
            int grounded = -1;
            _loop.AddHook(LoopPhase.EndOfFrame, _ => grounded = Object.FindObjectsByType<Quillmar.Vehicles.Wheel2DController>().Count(w => w.IsGrounded()));
            Assert.Equal(90, host.Run(_loop, 90, shot));
            Assert.Equal(2, grounded);
        }

        var png = PngPixels.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        var top = png[png.Width / 2, 0];
        Color32 sky = SideViewScene.SkyColor;
        Assert.True(Math.Abs(top.r - sky.r) < 14 && Math.Abs(top.g - sky.g) < 14 && Math.Abs(top.b - sky.b) < 14, $"top is {top}");
        // The car's blue paint fills a good part of the middle of the picture, with dark tyres below it.
        int paint = 0, dark = 0;
        for (int y = png.Height / 4; y < png.Height * 3 / 4; y++)
            for (int x = png.Width / 5; x < png.Width * 4 / 5; x++)
            {
                var p = png[x, y];
                if (p.b > 90 && p.b > p.r * 2 && p.b > p.g * 1.5f) paint++;
                if (p.r < 30 && p.g < 30 && p.b < 30) dark++;
            }
        Assert.True(paint > 8000, $"only {paint} paint pixels");
        Assert.True(dark > 1500, $"only {dark} tyre pixels");
    }
}
