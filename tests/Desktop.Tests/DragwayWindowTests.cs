/*
 * Plays a whole drag race with a virtual gamepad and takes three screenshots: the countdown, the
 * results and the board beside the strip. An end-of-frame hook first looks for the scene's
 * objects, then drives the car, and once the race is over takes the last two pictures and quits. A
 * listener on the lane's countdown takes the first picture and tells the hook when the light is
 * green. The flags shared by both are asserted after the window closes, before the saved pictures
 * are checked for the expected colours.
 */
using Platform.Desktop;
using Platform.Input;
using Quillmar.Pellux.Dragway;
using Quillmar.Scenes;
using Quillmar.Vehicles;

namespace Desktop.Tests;

/// <summary>The dragway in the real window: both cars staged under the lit tree, then the player's launch on green and the results after the finish.</summary>
public sealed class DragwayWindowTests : WindowTest
{
    [DisplayFact]
    public void TheStagedCarsWaitUnderTheTreeAndTheResultsShowAfterTheFinish()
    {
        GameScenes.Register();
        string staged = Path.Combine(_folder, "dragway-staged.png");
        string results = Path.Combine(_folder, "dragway-results.png");
        string board = Path.Combine(_folder, "dragway-board.png");
        bool stagedShot = false, resultsShot = false, boardShot = false, green = false;
        float overFor = 0f;
        // With a fixed 0.05 s a frame, race time does not depend on how fast the machine draws; a
        // wait of one second takes about 20 frames.
        using (var host = new DesktopHost(new DesktopHostOptions { FixedFrameTime = 0.05f }))
        {
            Assert.True(host.Open(_loop));
            SceneManager.LoadScene(DragwayScene.Name);
            var pad = InputSystem.AddDevice(new Gamepad("Virtual Pad", 9));
            DragRaceLine? lane = null;
            DragwayHud? hud = null;
            Cockpit? cockpit = null;
            _loop.AddHook(LoopPhase.EndOfFrame, _ =>
            {
                // The lookups repeat each frame until the lane exists. After that this branch is
                // skipped, so the countdown listener is added just once.
                if (lane is null)
                {
                    lane = GameObject.Find("Left Lane")?.GetComponent<DragRaceLine>();
                    hud = Object.FindFirstObjectByType<DragwayHud>();
                    cockpit = Object.FindFirstObjectByType<DragPlayerInput>()?.GetComponent<Cockpit>();
                    // Warm the tyres on the spring, as a player would.
                    pad.SetRightTrigger(1f);
                    lane?._countdown.AddListener(n =>
                    {
                        if (n == 2 && !stagedShot)
                        {
                            host.TakeScreenshot(staged);
                            stagedShot = true;
                        }
                        // Once set, green stays set whatever number the countdown reports next.
                        green |= n == 0;
                    });
                    return;
                }
                // West is held from green onwards. The shift button, in contrast, is pressed only
                // if it was up in the frame before, so it alternates while the revs stay high and
                // each shift is a new press. With a maximum of 8000 rpm it would start above 7360.
                pad.SetButton(GamepadButton.West, green);
                // Shift up near the top of the revs.
                pad.SetButton(GamepadButton.RightShoulder, green && cockpit!.Rpm > 0.92f * cockpit.MaxRpm && !pad.IsPressed(GamepadButton.RightShoulder));
                var panels = Object.FindObjectsByType<DragLanePanel>();
                // The one-second wait starts only when the race is over and no lane panel has an
                // empty result, so the picture shows both lanes' figures.
                if (!hud!.RaceOver || panels.Any(p => p.Result.Length == 0)) return;
                overFor += Time.DeltaTime;
                if (overFor < 1f) return;
                if (!resultsShot)
                {
                    host.TakeScreenshot(results);
                    resultsShot = true;
                    // Then a look at the strip's own board beside the player's lane, without the screen's panels.
                    var camera = Platform.Rendering.Camera.Main!;
                    // The camera brain is switched off before the camera is placed by hand, so
                    // that the new view stays as set.
                    if (camera.GetComponent<Platform.Cameras.CameraBrain>() is { } brain) brain.Enabled = false;
                    foreach (var canvas in Object.FindObjectsByType<Platform.UI.Canvas>()) canvas.GameObject.SetActive(false);
                    camera.Transform.Position = new Vector3(-10f, 5.5f, -14f);
                    // The target has the camera's own height of 5.5, which keeps the view level.
                    camera.Transform.LookAt(new Vector3(-25f, 5.5f, -DragStrip.StripWidth / 2f - 6f));
                    return;
                }
                // About 0.2 s passes between moving the camera and this shot, so the picture is
                // taken from the new position with the canvases gone.
                if (overFor < 1.2f || boardShot) return;
                host.TakeScreenshot(board);
                boardShot = true;
                Application.Quit();
            });
            host.Run(_loop, 2400);
        }
        // The flags are checked before any picture is read, so a race that stalled is reported by
        // the stage it missed and not as a missing file.
        Assert.True(stagedShot, "the tree never counted down");
        Assert.True(resultsShot, "the race never showed its results");
        Assert.True(boardShot, "no look at the strip's board");

        var tree = PngPixels.Read(Keep(staged));
        Assert.True(new HashSet<Color32>(tree.Pixels).Count >= 40, "the dragway is hardly drawn");
        // The lit amber lamps of the tree.
        int amber = tree.Pixels.Count(p => p.r > 200 && p.g > 90 && p.g < 190 && p.b < 70);
        Assert.True(amber > 8, $"{amber} amber pixels: the tree is dark");

        var after = PngPixels.Read(Keep(results));
        // White result figures in both panels at the top corners.
        Assert.True(WhiteIn(after, 0, after.Width / 3) > 150, "no results in the player's panel");
        // The outer thirds hold one panel each: at a width of 1280 that is columns 0 to 425 and
        // 853 to 1279.
        Assert.True(WhiteIn(after, after.Width * 2 / 3, after.Width) > 150, "no results in the computer's panel");
        // The timing boards' amber figures at the top centre, and the result panel's winning green and losing red.
        int amberDigits = 0, winning = 0, losing = 0;
        // Scans the middle third and splits it at row 250: amber counts only above it, winning
        // green and losing red only from there down. A pixel of (100, 230, 60) at row 300 counts
        // as green, but at row 200 it counts as nothing.
        for (int y = 110; y < 380; y++)
            for (int x = after.Width / 3; x < after.Width * 2 / 3; x++)
            {
                var p = after[x, y];
                if (y < 250 && p.r > 200 && p.g > 110 && p.g < 190 && p.b < 60) amberDigits++;
                if (y >= 250 && p.g > 200 && p.r > 80 && p.r < 130 && p.b < 100) winning++;
                if (y >= 250 && p.r > 220 && p.g > 40 && p.g < 90 && p.b < 70) losing++;
            }
        Assert.True(amberDigits > 200, $"{amberDigits} amber pixels: the timing boards are blank");
        Assert.True(winning > 40 && losing > 40, $"result colours: {winning} green, {losing} red");

        // The board beside the player's lane lights its amber digits.
        var strip = PngPixels.Read(Keep(board));
        // Uses the same amber limits as the timing boards, but over the whole picture, which works
        // because the canvases were hidden before this shot.
        int lit = strip.Pixels.Count(p => p.r > 200 && p.g > 110 && p.g < 190 && p.b < 60);
        Assert.True(lit > 300, $"{lit} amber pixels: the strip's board is dark");
    }

    /// <summary>
    /// Counts nearly white pixels between columns x0 and x1, x1 excluded, in rows 60 to 299 only.
    /// All three channels must exceed 220, so coloured text is left out.
    /// </summary>
    private static int WhiteIn(PngPixels png, int x0, int x1)
    {
        int white = 0;
        for (int y = 60; y < 300; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = png[x, y];
                if (p.r > 220 && p.g > 220 && p.b > 220) white++;
            }
        return white;
    }
}
