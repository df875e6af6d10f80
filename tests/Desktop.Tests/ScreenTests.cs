using Platform.Desktop;
using Platform.Rendering;
using Quillmar.Scenes;

namespace Desktop.Tests;

/// <summary>The game's own screens in the real window: the intro hands over to the driving scene; the widget screen shows text and controls.</summary>
public sealed class ScreenTests : WindowTest
{
    private static bool Near(Color32 a, Color32 b, int tolerance = 12)
        => Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;

    private static bool IsLight(Color32 p) => p.r > 220 && p.g > 220 && p.b > 220;

    private static bool IsBlue(Color32 p) => p.b > p.r + 60 && p.b > p.g + 20;

    [DisplayFact]
    public void TheIntroShowsItsProgressThenFadesIntoTheGarage()
    {
        GameScenes.Register();
        string intro = Path.Combine(_folder, "intro.png");
        string after = Path.Combine(_folder, "intro-done.png");
        bool reached = false;
        using (var host = new DesktopHost(new DesktopHostOptions { FixedFrameTime = 1f / 60f }))
        {
            Assert.True(host.Open(_loop));
            SceneManager.LoadScene(GameScenes.IntroIndex);
            int frame = 0, reachedAt = -1;
            _loop.AddHook(LoopPhase.EndOfFrame, _ =>
            {
                frame++;
                if (frame == 30) host.TakeScreenshot(intro);
                if (reachedAt < 0 && SceneManager.GetActiveScene().Name == GameScenes.AfterIntro) reachedAt = frame;
                if (reachedAt >= 0 && frame == reachedAt + 90) host.TakeScreenshot(after);
                if (reachedAt >= 0 && frame > reachedAt + 90) Application.Quit();
            });
            host.Run(_loop, 1200);
            reached = reachedAt >= 0;
        }
        Assert.True(reached, "the intro never reached the garage");
        var introPng = PngPixels.Read(Keep(intro));
        // Text and the progress bar are light on the dark intro background.
        int light = introPng.Pixels.Count(p => p.r > 150 && p.g > 150 && p.b > 150);
        Assert.True(light > 300, $"only {light} light pixels: no progress text or bar");
        // After the fade the garage stands: its title at the top left and the light bar buttons along the bottom.
        var afterPng = PngPixels.Read(Keep(after));
        int title = 0, buttons = 0;
        for (int y = 20; y < 60; y++)
            for (int x = 20; x < 200; x++)
                if (afterPng[x, y] is var p && p.r > 200 && p.g > 200 && p.b > 200) title++;
        for (int y = afterPng.Height - 70; y < afterPng.Height - 25; y++)
            for (int x = 320; x < 780; x++)
                if (afterPng[x, y] is var p && p.r > 200 && p.g > 200 && p.b > 200) buttons++;
        Assert.True(title > 300, $"only {title} light pixels of the garage's title: still faded or not drawn");
        Assert.True(buttons > 10000, $"only {buttons} light pixels of the drive buttons");
    }

    [DisplayFact]
    public void TheWidgetScreenShowsTextAndControls()
    {
        string shot = Path.Combine(_folder, "widgets.png");
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.BackgroundColor = new Color(0.1f, 0.1f, 0.12f, 1f);
            Quillmar.Scenes.WidgetTest.WidgetTestScreen.Build();
            host.Run(_loop, 30, shot);
        }
        var png = PngPixels.Read(Keep(shot));
        // The left column: the panel on the backdrop, the light button, the ticked toggle, the slider at 40 (blue fill
        // to the left of its handle, the grey rest to its right); on the right the list's light scrollbar handle.
        Assert.True(Near(png[600, 600], new Color32(31, 36, 46, 255)), $"backdrop is {png[600, 600]}");
        Assert.True(Near(png[250, 450], new Color32(51, 59, 74, 255)), $"panel is {png[250, 450]}");
        Assert.True(IsLight(png[250, 130]), $"button is {png[250, 130]}");
        Assert.True(IsBlue(png[70, 194]), $"toggle mark is {png[70, 194]}");
        Assert.True(IsBlue(png[100, 240]), $"slider fill is {png[100, 240]}");
        Assert.True(!IsBlue(png[300, 240]) && png[300, 240].g > 150, $"slider track is {png[300, 240]}");
        Assert.True(IsLight(png[1230, 200]), $"scrollbar handle is {png[1230, 200]}");
    }

    [DisplayFact]
    public void TheGalleryShowsTheColourWheelGraphListAndAToast()
    {
        string shot = Path.Combine(_folder, "gallery.png");
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.BackgroundColor = new Color(0.1f, 0.1f, 0.12f, 1f);
            Quillmar.Scenes.Gallery.GalleryScreen.Build();
            host.Run(_loop, 45, shot);
        }
        var png = PngPixels.Read(Keep(shot));
        // The wheel alone brings hundreds of hues; the toast is a block of orange.
        Assert.True(new HashSet<Color32>(png.Pixels).Count >= 200, "the gallery has too few colours: the wheel is not drawn");
        // Hue grows counter-clockwise from red at the right: yellow sits above the right, magenta below it.
        var upperRight = png.Pixels[201 * png.Width + 250];
        var lowerRight = png.Pixels[339 * png.Width + 250];
        Assert.True(upperRight.r > 180 && upperRight.g > 180 && upperRight.b < 120, $"above the wheel's right: {upperRight}, not yellow");
        Assert.True(lowerRight.r > 180 && lowerRight.g < 120 && lowerRight.b > 180, $"below the wheel's right: {lowerRight}, not magenta");
        int orange = png.Pixels.Count(p => p.r > 200 && p.g > 110 && p.g < 170 && p.b < 80);
        Assert.True(orange > 2000, $"only {orange} orange pixels: no toast");
    }
}
