/*
 * Drives the game's first scene with a scripted gamepad and checks the result twice, by state and
 * by picture. An end-of-frame hook steps through settling, holding the throttle and taking the
 * shot, and passes its findings out through captured locals. The assertions run after the host is
 * disposed, first on those locals and then on the saved screenshot.
 */
using Platform.Desktop;
using Platform.Input;
using Quillmar.Scenes;
using Quillmar.Vehicles;

namespace Desktop.Tests;

/// <summary>The driving scene in the real window: a virtual gamepad holds the throttle and the car drives off with the read-out counting up.</summary>
public sealed class DrivingWindowTests : WindowTest
{
    [DisplayFact]
    public void HoldingTheThrottleForFiveSecondsDrivesTheCarAndTheReadOutShowsOverFiftyKmh()
    {
        GameScenes.Register();
        string shot = Path.Combine(_folder, "driving.png");
        const float Settle = 1f, Hold = 5f;
        Vector3 start = default, end = default;
        // Starts at -1 so a run that ends before the read-out is sampled fails the speed check.
        int shownSpeed = -1;
        float heldFor = 0f;
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            SceneManager.LoadScene(FirstScene.Name);
            // Its own index, clear of the pads the window may find.
            var pad = InputSystem.AddDevice(new Gamepad("Virtual Pad", 9));
            GameObject? car = null;
            DrivingHud? hud = null;
            bool done = false;
            _loop.AddHook(LoopPhase.EndOfFrame, _ =>
            {
                // The hook can still be called after Quit, and a further pass would overwrite the
                // end position and the shot.
                if (done) return;
                car ??= Object.FindFirstObjectByType<PlayerInputs>()?.GameObject;
                hud ??= Object.FindFirstObjectByType<DrivingHud>();
                if (car is null || Time.TimeSinceLevelLoad < Settle) return;
                // Zero marks the first frame after settling: the start position is taken before
                // the trigger goes down, and the addition below closes this branch.
                if (heldFor == 0f)
                {
                    start = car.Transform.Position;
                    pad.SetRightTrigger(1f);
                }
                heldFor += Time.DeltaTime;
                if (heldFor < Hold) return;
                end = car.Transform.Position;
                shownSpeed = hud!.ShownSpeed;
                host.TakeScreenshot(shot);
                done = true;
                Application.Quit();
            });
            // The 3000 bounds a run in which the car never appears; heldFor then stays 0 and the
            // first check below reports it.
            host.Run(_loop, 3000);
        }
        Console.WriteLine($"after {heldFor:F2} s of throttle: moved {Vector3.Distance(start, end):F1} m, read-out {shownSpeed} km/h");
        Assert.True(heldFor >= Hold, $"the window closed after {heldFor:F2} s of throttle");
        // Only travel along +Z counts, so reversing or sliding sideways fails; 50 m in 5 s is an
        // average of 10 m/s.
        Assert.True(end.Z - start.Z > 50f, $"the car moved only {end.Z - start.Z:F1} m down the straight");
        Assert.True(shownSpeed > 50, $"the read-out showed {shownSpeed} km/h");

        var png = PngPixels.Read(Keep(shot));
        Assert.True(new HashSet<Color32>(png.Pixels).Count >= 20, "the driving scene is hardly drawn");
        // The read-out's white figures sit in the lower right corner.
        int white = 0;
        for (int y = png.Height * 2 / 3; y < png.Height; y++)
            for (int x = png.Width * 2 / 3; x < png.Width; x++)
                if (png[x, y] is { r: > 200, g: > 200, b: > 200 }) white++;
        Assert.True(white > 150, $"only {white} white pixels where the read-out should be");
    }

}
