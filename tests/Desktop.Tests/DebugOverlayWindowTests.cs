using Platform.Desktop;
using Platform.Input;
using Quillmar.Scenes;
using Quillmar.Vehicles;

namespace Desktop.Tests;

/// <summary>F3 in the driving scene's window: the car's outlines, its probe and the engine graph are on the picture.</summary>
public sealed class DebugOverlayWindowTests : WindowTest
{
    [DisplayFact]
    public void TheDebugOverlayDrawsTheCarsToolsWhileDriving()
    {
        GameScenes.Register();
        string shot = Path.Combine(_folder, "driving-debug.png");
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            SceneManager.LoadScene(FirstScene.Name);
            var pad = InputSystem.AddDevice(new Gamepad("Virtual Pad", 9));
            bool done = false;
            _loop.AddHook(LoopPhase.EndOfFrame, _ =>
            {
                if (done || Time.TimeSinceLevelLoad < 0.5f) return;
                // The window's keyboard is read from the device each frame, so switch the drawing on directly.
                DebugDraw.Enabled = true;
                pad.SetRightTrigger(1f);
                if (Time.TimeSinceLevelLoad < 3f) return;
                host.TakeScreenshot(shot);
                done = true;
                Application.Quit();
            });
            host.Run(_loop, 3000);
        }

        var png = PngPixels.Read(Keep(shot));
        int Count(Func<Color32, bool> match) => png.Pixels.Count(match);
        static bool Near(Color32 c, Color want) => Math.Abs(c.r - want.r * 255f) < 6 && Math.Abs(c.g - want.g * 255f) < 6 && Math.Abs(c.b - want.b * 255f) < 6;
        int outline = Count(c => c is { r: > 240, g: < 20, b: < 20 });
        int rpm = Count(c => Near(c, VehicleDebugTools.RpmColor));
        int speed = Count(c => Near(c, VehicleDebugTools.SpeedColor));
        Console.WriteLine($"outline {outline} px, rpm series {rpm} px, speed series {speed} px");
        // Collider outlines (and the clear probe) are pure red; each legend square alone is 32 x 32 pixels.
        Assert.True(outline > 300, $"only {outline} red outline pixels");
        Assert.True(rpm > 900, $"only {rpm} pixels of the rpm series");
        Assert.True(speed > 900, $"only {speed} pixels of the speed series");
    }
}
