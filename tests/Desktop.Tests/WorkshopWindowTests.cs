/*
 * Walks the running game from the garage into the workshop, photographs four views and checks
 * three of the pictures by their colours. An end-of-frame hook acts as a small state machine: a
 * stage waits for its scene or for some time to pass, takes a screenshot or presses a button, and
 * sets the next stage. The waits let the interface draw the result of one step before it is
 * captured. The pictures are read only after the host has closed, with Yellow and Hues looking at
 * the columns between two x positions.
 */
using Platform.Desktop;
using Platform.UI;
using Quillmar.Categories.UI;
using Quillmar.Scenes;
using Quillmar.Vehicles.Garage;
using Quillmar.Vehicles.Mods;

namespace Desktop.Tests;

/// <summary>The workshop in the real window: the colour wheel on the body, the gear-ratio graph and the performance page.</summary>
public sealed class WorkshopWindowTests : WindowTest
{
    private const string PurchaseId = "7d2e1f60-4a8b-4c3d-9e21-5b6a7c8d9e0f";

    // The accent yellow of the tuned curves and the price.
    private static int Yellow(PngPixels png, int fromX, int toX)
    {
        // Takes columns from fromX up to but not including toX, over the full height. Red must
        // also exceed green, so a greenish yellow such as (210, 230, 40) is not counted.
        int n = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = fromX; x < toX; x++)
                if (png[x, y] is { r: > 200, g: > 140, b: < 90 } p && p.r > p.g) n++;
        return n;
    }

    // Strongly coloured pixels of every hue, as the wheel shows.
    private static int Hues(PngPixels png, int fromX, int toX)
    {
        // Collects which of twelve hue bands occur, not how many pixels: a single pixel is enough
        // for its band.
        var hues = new HashSet<int>();
        for (int y = 0; y < png.Height; y++)
            for (int x = fromX; x < toX; x++)
            {
                var p = png[x, y];
                int max = Math.Max(p.r, Math.Max(p.g, p.b)), min = Math.Min(p.r, Math.Min(p.g, p.b));
                // Skips greys and pale colours: (200, 150, 100) has a spread of 100 and is left
                // out.
                if (max - min < 120) continue;
                Color.RGBToHSV(new Color(p.r / 255f, p.g / 255f, p.b / 255f, 1f), out float h, out _, out _);
                // Hue runs from 0 to 1, so a band is 30 degrees wide; cyan at 0.5 falls in band 6.
                hues.Add((int)(h * 12f));
            }
        return hues.Count;
    }

    [DisplayFact]
    public void TheWorkshopShowsTheColourWheelTheGearGraphAndThePerformancePage()
    {
        GameScenes.Register();
        string garageShot = Path.Combine(_folder, "workshop-from-garage.png");
        string colour = Path.Combine(_folder, "workshop-colour.png");
        string gears = Path.Combine(_folder, "workshop-gears.png");
        string performance = Path.Combine(_folder, "workshop-performance.png");
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            var garage = GarageData.Ensure(startingCash: 80_000);
            int stage = 0;
            float since = 0f;
            bool done = false;
            _loop.AddHook(LoopPhase.EndOfFrame, _ =>
            {
                // Keeps a frame that still runs after Quit was asked for from taking the last step
                // again.
                if (done) return;
                float t = Time.TimeSinceLevelLoad;
                switch (stage)
                {
                    case 0:
                        // The car's id is stored under the purchase id plus the suffix, and the
                        // purchase is added and selected, before the garage scene is loaded to
                        // show it.
                        IPreferenceManager.Instance!.Set(PurchaseId + OwnedCars.IdSuffix, "B7E2419D");
                        garage.Owned.Add(PurchaseId);
                        garage.Selected.Value = 0;
                        SceneManager.LoadScene(GarageScene.Name);
                        stage = 10;
                        break;
                    // The scene's name is checked as well as the time, so time spent in the
                    // previous scene cannot satisfy the wait. Stage 10 runs between 0 and 1.
                    case 10 when SceneManager.GetActiveScene().Name == GarageScene.Name && t > 1.5f:
                        host.TakeScreenshot(garageShot);
                        // The search includes inactive objects, and invoking OnClick presses the
                        // button without a mouse.
                        Object.FindObjectsByType<Button>(true).First(b => b.Name == "Workshop Button").OnClick.Invoke();
                        stage = 1;
                        break;
                    case 1 when SceneManager.GetActiveScene().Name == WorkshopScene.Name && t > 1.2f:
                        // A new paint from the wheel: the body takes it at once.
                        var picker = Object.FindFirstObjectByType<Quillmar.UI.ColorPicker.ColorWheelPicker>()!;
                        var paint = (IColorMod)Object.FindFirstObjectByType<MatColorMod>()!;
                        picker.Color = new Color(0.1f, 0.75f, 0.85f, 1f);
                        paint.Value = picker.Color;
                        stage = 2;
                        since = t;
                        break;
                    case 2 when t > since + 1.5f:
                        host.TakeScreenshot(colour);
                        var presenter = Object.FindObjectsByType<Presenter>().First(p => p.Name == "Mods Presenter");
                        presenter.PresentObjects(new object[] { Object.FindFirstObjectByType<GearboxMod>()! });
                        stage = 3;
                        since = t;
                        break;
                    case 3 when t > since + 1.5f:
                        host.TakeScreenshot(gears);
                        Object.FindObjectsByType<Button>(true).First(b => b.Name == "Performance Button").OnClick.Invoke();
                        // The last child of Stages is the one pressed, however many there are.
                        var stages = Object.FindObjectsByType<Transform>(true).First(x => x.Name == "Stages");
                        stages.GetChild(stages.ChildCount - 1).GetComponent<Button>()!.OnClick.Invoke();
                        stage = 4;
                        since = t;
                        break;
                    case 4 when t > since + 2f:
                        host.TakeScreenshot(performance);
                        done = true;
                        Application.Quit();
                        break;
                }
            });
            // 3000 frames is only a ceiling, as the hook ends the run through Quit. The done flag
            // tells a finished walk from one that ran out of frames or was closed.
            host.Run(_loop, 3000);
            Assert.True(done, "the window closed before the shots were taken");
        }
        // This picture is kept for a person to look at; its pixels are not checked.
        Keep(garageShot);
        var colourShot = PngPixels.Read(Keep(colour));
        // Only the right third is searched, and 8 of the 12 bands must occur, which a single paint
        // colour on plain panels would not give.
        Assert.True(Hues(colourShot, colourShot.Width * 2 / 3, colourShot.Width) >= 8, "no colour wheel in the editor");
        var gearShot = PngPixels.Read(Keep(gears));
        Assert.True(new HashSet<Color32>(gearShot.Pixels).Count >= 50, "the gear graph is hardly drawn");
        var performanceShot = PngPixels.Read(Keep(performance));
        Assert.True(Yellow(performanceShot, 0, performanceShot.Width / 3) > 200, "no tuned curves on the performance page");
    }
}
