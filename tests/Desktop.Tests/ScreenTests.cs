using Platform.Desktop;
using Platform.Rendering;
using Quillmar.Scenes;

namespace Desktop.Tests;

/// <summary>The game's own screens in the real window: the intro hands over to the driving scene; the widget screen shows text and controls.</summary>
public sealed class ScreenTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cargame-screen-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineLoop _loop;

    public ScreenTests()
    {
        EngineLoop.Reset();
        _loop = new EngineLoop();
        Directory.CreateDirectory(_folder);
        Application.SetDataDirectory(_folder);
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>Where the screenshots are kept for a person to look at (the CI log names them).</summary>
    private static string Keep(string path)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cargame-screenshots");
        Directory.CreateDirectory(dir);
        var kept = Path.Combine(dir, Path.GetFileName(path));
        File.Copy(path, kept, overwrite: true);
        Console.WriteLine($"screenshot: {kept}");
        return kept;
    }

    [DisplayFact]
    public void TheIntroShowsItsProgressThenFadesIntoTheDrivingScene()
    {
        GameScenes.Register();
        string intro = Path.Combine(_folder, "intro.png");
        string after = Path.Combine(_folder, "intro-done.png");
        bool reached = false;
        using (var host = new DesktopHost())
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
}
