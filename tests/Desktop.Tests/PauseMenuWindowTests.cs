using Platform.Desktop;
using Platform.UI;
using Quillmar.Scenes;

namespace Desktop.Tests;

/// <summary>The driving scene's screens in the real window: the read-out with the music panel and the replay bar open, and the pause menu.</summary>
public sealed class PauseMenuWindowTests : WindowTest
{
    private static bool Dark(Color32 c) => c.r < 90 && c.g < 90 && c.b < 110;

    private static bool White(Color32 c) => c.r > 220 && c.g > 220 && c.b > 220;

    private static int Count(PngPixels png, int x0, int y0, int x1, int y1, Func<Color32, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(png[x, y])) n++;
        return n;
    }

    [DisplayFact]
    public void TheReadOutTheMusicPanelAndTheReplayBarShowSideBySideAndThePauseMenuCoversThem()
    {
        GameScenes.Register();
        string panels = Path.Combine(_folder, "hud-panels.png");
        string menu = Path.Combine(_folder, "pause-menu.png");
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            SceneManager.LoadScene(FirstScene.Name);
            int frame = 0;
            _loop.AddHook(LoopPhase.EndOfFrame, _ =>
            {
                frame++;
                if (frame == 30)
                {
                    foreach (var canvas in Object.FindObjectsByType<Canvas>(includeInactive: true))
                        if (canvas.GameObject.Name is "Music Canvas" or "Replay Controls") canvas.GameObject.SetActive(true);
                }
                if (frame == 60) host.TakeScreenshot(panels);
                if (frame == 62) GameShell.Menu!.Open();
                if (frame == 80) host.TakeScreenshot(menu);
                if (frame == 82) Application.Quit();
            });
            host.Run(_loop, 600);
        }

        var shot = PngPixels.Read(Keep(panels));
        var paused = PngPixels.Read(Keep(menu));
        int w = shot.Width, h = shot.Height;
        // Image rows run from the top. The replay bar's buttons along the bottom, the read-out's figures above it on the
        // right, the music panel's buttons above it on the left.
        int bar = Count(shot, 0, h - 66, w, h - 36, White);
        int readOut = Count(shot, w - 260, h - 280, w - 16, h - 90, White);
        int music = Count(shot, 24, h - 150, 444, h - 100, White);
        // The menu's panel fills the middle, its light buttons in two columns.
        int panel = Count(paused, w / 2 - 300, h / 2 - 150, w / 2 + 300, h / 2 + 150, Dark);
        int buttons = Count(paused, w / 2 - 350, h / 2 - 160, w / 2 + 350, h / 2 + 200, White);
        Console.WriteLine($"white: bar {bar}, read-out {readOut}, music {music}; menu panel {panel}, buttons {buttons}");
        Assert.True(bar > 15000, "no replay buttons along the bottom");
        Assert.True(readOut > 150, "no read-out above the replay bar");
        Assert.True(music > 5000, "no music buttons above the replay bar");
        Assert.True(panel > 60000, "no menu panel in the middle");
        Assert.True(buttons > 20000, "no menu buttons");
    }
}
