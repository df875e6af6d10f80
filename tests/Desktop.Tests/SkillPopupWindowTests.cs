/*
 * Holds a virtual gamepad's right trigger down in the driving scene until the skill display has
 * three children, then takes a screenshot and quits. The end-of-frame hook does the waiting and
 * the driving; the pixel counts afterwards check that the stacked lines were really drawn.
 */
using Platform.Desktop;
using Platform.Input;
using Quillmar.Scenes;
using Quillmar.SkillPoints;
using Quillmar.Vehicles;

namespace Desktop.Tests;

/// <summary>The skill pop-ups in the real window: a flat-out run down the straight stacks "High Speed" lines on the left.</summary>
public sealed class SkillPopupWindowTests : WindowTest
{
    [DisplayFact]
    public void AFlatOutRunStacksHighSpeedPopUpsBesideTheRoad()
    {
        GameScenes.Register();
        string shot = Path.Combine(_folder, "skill-popups.png");
        int stacked = 0;
        // Coarse steps cover more driving in fewer frames: 1200 frames at 0.05 are 60 seconds of
        // game time.
        using (var host = new DesktopHost(new DesktopHostOptions { FixedFrameTime = 0.05f }))
        {
            Assert.True(host.Open(_loop));
            SceneManager.LoadScene(FirstScene.Name);
            var pad = InputSystem.AddDevice(new Gamepad("Virtual Pad", 9));
            SkillDisplay? display = null;
            bool done = false;
            _loop.AddHook(LoopPhase.EndOfFrame, _ =>
            {
                if (done) return;
                // Looked up again each frame until the scene provides it, then kept. The trigger
                // is not pulled before the player's inputs exist as well.
                display ??= Object.FindFirstObjectByType<SkillDisplay>();
                if (display is null || Object.FindFirstObjectByType<PlayerInputs>() is null) return;
                pad.SetRightTrigger(1f);
                // Below three children the run goes on, so stacked stays 0 if the limit comes
                // first.
                if (display.Transform.ChildCount < 3) return;
                stacked = display.Transform.ChildCount;
                host.TakeScreenshot(shot);
                done = true;
                Application.Quit();
            });
            host.Run(_loop, 1200);
        }
        Assert.True(stacked >= 3, "the run never stacked three pop-ups");

        var png = PngPixels.Read(Keep(shot));
        // The points of each line in the highlight colour, in the stack at the left.
        int highlight = 0, white = 0;
        for (int y = 330; y < 600; y++)
            for (int x = 0; x < png.Width / 2; x++)
            {
                var p = png[x, y];
                // Yellow to orange: (255, 200, 40) counts, while white fails on its blue.
                if (p.r > 200 && p.g > 150 && p.g < 225 && p.b < 80) highlight++;
                if (p.r > 230 && p.g > 230 && p.b > 230) white++;
            }
        Assert.True(highlight > 60, $"{highlight} highlight pixels: no points in the stack");
        Assert.True(white > 150, $"{white} white pixels: no skill names in the stack");
    }
}
