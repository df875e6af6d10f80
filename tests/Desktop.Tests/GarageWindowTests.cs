/*
 * Opens the dealer and the garage in a real window, saves a picture of each and checks that it is
 * drawn and shows its yellow price text. Both tests pass a small script to Run, which calls it at
 * the end of each frame until it returns true and then quits the loop. The pictures are read back
 * only after the host is disposed.
 */
using Platform.Desktop;
using Quillmar.Scenes;
using Quillmar.Vehicles.Garage;

namespace Desktop.Tests;

/// <summary>The dealer and the garage in the real window, saved for a person to look at.</summary>
public sealed class GarageWindowTests : WindowTest
{
    // The price and the resale are drawn in the accent yellow.
    private static int Yellow(PngPixels png, int fromX, int toX)
    {
        // Counts over the full height and the columns from fromX up to but not including toX. Red
        // must exceed green, so (230, 180, 40) counts and a greenish (210, 220, 40) does not.
        int n = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = fromX; x < toX; x++)
                if (png[x, y] is { r: > 200, g: > 140, b: < 90 } p && p.r > p.g) n++;
        return n;
    }

    /// <summary>Runs the window until the script returns true; the script gets the seconds since its scene loaded.</summary>
    private void Run(DesktopHost host, Func<float, bool> step)
    {
        bool done = false;
        _loop.AddHook(LoopPhase.EndOfFrame, _ =>
        {
            // Once the script has finished it must not run again, or a late frame would take a
            // second shot.
            if (done) return;
            done = step(Time.TimeSinceLevelLoad);
            if (done) Application.Quit();
        });
        host.Run(_loop, 2400);
        // Fails when the 2400 limit runs out or the window closes before the script returned true.
        Assert.True(done, "the window closed before the shots were taken");
    }

    [DisplayFact]
    public void TheDealerShowsACarWithItsPriceAndFigures()
    {
        GameScenes.Register();
        string shot = Path.Combine(_folder, "dealer.png");
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            SceneManager.LoadScene(DealerScene.Name);
            Run(host, t =>
            {
                // Gives the scene 2.5 s to build and settle before the shot.
                if (t < 2.5f) return false;
                host.TakeScreenshot(shot);
                return true;
            });
        }
        var png = PngPixels.Read(Keep(shot));
        Assert.True(new HashSet<Color32>(png.Pixels).Count >= 50, "the dealer is hardly drawn");
        Assert.True(Yellow(png, 0, png.Width / 3) > 150, "no price in the car panel");
    }

    [DisplayFact]
    public void TheGarageShowsTheSecondOwnedCarAfterAPurchase()
    {
        GameScenes.Register();
        string shot = Path.Combine(_folder, "garage.png");
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            // Set up before the dealer loads, so the cash is in place when the scene and the
            // purchases below need it.
            GarageData.Ensure(startingCash: 60_000);
            SceneManager.LoadScene(DealerScene.Name);
            int stage = 0;
            Run(host, t =>
            {
                // Stage 0 buys in the dealer, stage 1 waits for the garage; moving to stage 1
                // keeps the purchases from being repeated on the next frame.
                if (stage == 0 && t > 1f)
                {
                    var dealer = Object.FindFirstObjectByType<DealerManager>()!;
                    dealer.Purchase();
                    dealer.Next();
                    dealer.Purchase();
                    SceneManager.LoadScene(GarageScene.Name);
                    stage = 1;
                    return false;
                }
                // The dealer may still be the active scene for a while after LoadScene, so both
                // the scene's name and the time since its load must fit before the shot.
                if (stage != 1 || SceneManager.GetActiveScene().Name != GarageScene.Name || t < 2.5f) return false;
                host.TakeScreenshot(shot);
                return true;
            });
            Assert.Equal(2, GarageData.Instance!.Owned.Count);
        }
        var png = PngPixels.Read(Keep(shot));
        Assert.True(new HashSet<Color32>(png.Pixels).Count >= 50, "the garage is hardly drawn");
        Assert.True(Yellow(png, 0, png.Width / 3) > 150, "no resale price in the car panel");
    }
}
