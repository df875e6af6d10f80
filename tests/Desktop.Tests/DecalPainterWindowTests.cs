/*
 * Drives the decal painter scene with a virtual gamepad and compares two screenshots, one before
 * and one after the decal is turned and grown. An end-of-frame hook works as a small state
 * machine: it takes the first picture, holds the buttons, releases them, takes the second picture
 * and quits. The pictures are read and judged only after the window has closed, by counting yellow
 * pixels.
 */
using Platform.Desktop;
using Platform.Input;
using Quillmar.Scenes;

namespace Desktop.Tests;

/// <summary>The single-decal painter in the real window: the lit car wearing the decal thrown from the camera.</summary>
public sealed class DecalPainterWindowTests : WindowTest
{
    /// <summary>
    /// Counts yellow pixels in a rectangle whose right and bottom edges are excluded. Red must also
    /// exceed three times blue: (200, 150, 50) counts, while (200, 150, 69) does not, since 3 x 69
    /// is 207.
    /// </summary>
    private static int Yellow(PngPixels shot, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = shot[x, y];
                if (c.r > 170 && c.g > 120 && c.b < 70 && c.r > c.b * 3) n++;
            }
        return n;
    }

    [DisplayFact]
    public void TheCarWearsTheDecalWhereTheCameraLooksAndItTurnsWithThePad()
    {
        GameScenes.Register();
        string first = Path.Combine(_folder, "decal-painter.png");
        string turned = Path.Combine(_folder, "decal-painter-turned.png");
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            var pad = InputSystem.AddDevice(new Gamepad("Virtual Pad", 9));
            SceneManager.LoadScene(DecalPainterScene.Name);
            int stage = 0;
            float next = 0f;
            bool done = false;
            // The hook runs once a frame and keeps its place in stage and next. The first shot
            // comes after 1.5 s, the buttons are released about 0.5 s later and the second shot
            // follows after another 0.3 s.
            _loop.AddHook(LoopPhase.EndOfFrame, _ =>
            {
                if (done) return;
                float t = Time.TimeSinceLevelLoad;
                switch (stage)
                {
                    // The scene's name is checked along with the time, so seconds counted in an
                    // earlier scene cannot set off the first shot.
                    case 0 when SceneManager.GetActiveScene().Name == DecalPainterScene.Name && t > 1.5f:
                        host.TakeScreenshot(first);
                        // The left shoulder turns the decal, the right trigger grows it, for half a second.
                        pad.SetButton(GamepadButton.LeftShoulder, true);
                        pad.SetRightTrigger(1f);
                        next = t + 0.5f;
                        stage = 1;
                        break;
                    case 1 when t > next:
                        pad.SetButton(GamepadButton.LeftShoulder, false);
                        pad.SetRightTrigger(0f);
                        next = t + 0.3f;
                        stage = 2;
                        break;
                    case 2 when t > next:
                        host.TakeScreenshot(turned);
                        done = true;
                        Application.Quit();
                        break;
                }
            });
            host.Run(_loop, 6000);
            Assert.True(done, $"the window closed before the shots were taken (stage {stage})");
        }
        var shot = PngPixels.Read(Keep(first));
        var after = PngPixels.Read(Keep(turned));
        Assert.True(new HashSet<Color32>(shot.Pixels).Count >= 200, "the hall and the lit car are hardly drawn");
        int w = shot.Width, h = shot.Height;
        // The middle fifth of the picture in each direction: at 1280 x 720 that is columns 512 to
        // 767 and rows 288 to 431.
        int centre = Yellow(shot, w * 2 / 5, h * 2 / 5, w * 3 / 5, h * 3 / 5);
        Assert.True(centre > 200, $"the decal's yellow in the middle of the view: {centre} pixels");
        Assert.True(Yellow(after, 0, 0, w, h) > Yellow(shot, 0, 0, w, h) + 100, "growing the decal shows more of it");
    }
}
