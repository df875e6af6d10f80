using Platform.Desktop;
using Platform.Rendering;
using Quillmar.Scenes;

namespace Desktop.Tests;

/// <summary>The game's own screens in the real window: the intro hands over to the driving scene; the widget screen shows text and controls.</summary>
public sealed class ScreenTests : WindowTest
{
    [DisplayFact]
    public void TheIntroShowsItsProgressThenFadesIntoTheDrivingScene()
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
        Assert.True(reached, "the intro never reached the driving scene");
        var introPng = PngPixels.Read(Keep(intro));
        // Text and the progress bar are light on the dark intro background.
        int light = introPng.Pixels.Count(p => p.r > 150 && p.g > 150 && p.b > 150);
        Assert.True(light > 300, $"only {light} light pixels: no progress text or bar");
        var afterPng = PngPixels.Read(Keep(after));
        Assert.True(new HashSet<Color32>(afterPng.Pixels).Count >= 5, "the driving scene is not drawn after the fade");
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
        Assert.True(new HashSet<Color32>(png.Pixels).Count >= 20, "the widget screen has too few colours: nothing drawn");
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
