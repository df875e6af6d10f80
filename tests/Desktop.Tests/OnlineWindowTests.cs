/*
 * Drives a hosting session from the selection screen into the online scene and back, then judges
 * the result from one screenshot. An end-of-frame hook steps through the stages by counting
 * frames, and the captured locals hosted and back carry its outcome out to the assertions. Those
 * run after the host is disposed, so a stage that is never reached shows up as a false flag once
 * the frame limit ends the run.
 */
using Platform.Desktop;
using Quillmar.Network.Link;
using Quillmar.Scenes;

namespace Desktop.Tests;

/// <summary>Hosting from the selection screen in the real window, then leaving back to it.</summary>
public sealed class OnlineWindowTests : WindowTest
{
    [DisplayFact]
    public void HostingFromTheSelectionScreenOpensTheOnlineSceneAndLeavingReturns()
    {
        GameScenes.Register();
        string shot = Path.Combine(_folder, "online-host.png");
        bool hosted = false, back = false;
        using (var host = new DesktopHost(new DesktopHostOptions { FixedFrameTime = 1f / 60f }))
        {
            Assert.True(host.Open(_loop));
            SceneManager.LoadScene(SelectorScene.Name);
            int frame = 0, readyAt = -1;
            _loop.AddHook(LoopPhase.EndOfFrame, _ =>
            {
                frame++;
                var m = BaseNetworkManager.singleton;
                if (frame == 5) Object.FindFirstObjectByType<SceneSelection>()!.Host(OnlineScene.CatalogueId);
                // Latches the first frame on which host mode, a ready client and the active online
                // scene all hold; -1 means not yet.
                if (readyAt < 0 && m is { mode: NetworkMode.Host } && m.Client.IsReady && SceneManager.GetActiveScene().Name == OnlineScene.Name) readyAt = frame;
                // Waits 60 frames, one second at the fixed step: ready at frame 40 gives the shot
                // at frame 100.
                if (readyAt >= 0 && frame == readyAt + 60) { host.TakeScreenshot(shot); hosted = true; OnlineSceneMenu.Leave(); }
                // The selection screen is also the starting scene, so without the hosted check
                // this would count as a return before hosting began.
                if (hosted && SceneManager.GetActiveScene().Name == SelectorScene.Name && Object.FindFirstObjectByType<SceneSelection>() is not null) { back = true; Application.Quit(); }
            });
            host.Run(_loop, 900);
        }
        Assert.True(hosted, "the host never got ready in the online scene");
        Assert.True(back, "leaving did not return to the selection screen");
        var png = PngPixels.Read(Keep(shot));
        var sky = png[png.Width / 2, png.Height / 8];
        Color32 expected = OnlineScene.SkyColor;
        Assert.True(Math.Abs(sky.b - expected.b) < 20 && sky.b > sky.r, $"the top is {sky}, not the sky");
        // The grass and the ring road fill the lower half, the player's car (the first catalogue car when none is owned) stands in the middle.
        int grass = 0, road = 0, paint = 0;
        for (int y = png.Height / 2; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var p = png[x, y];
                if (p.g > p.r + 20 && p.g > p.b + 20) grass++;
                if (Math.Abs(p.r - p.g) < 10 && Math.Abs(p.g - p.b) < 12 && p.g is > 40 and < 90) road++;
                // Strong colour in the middle third only: (200, 40, 30) spreads 170 and counts,
                // while grey road spreads close to 0.
                if (x > png.Width / 3 && x < png.Width * 2 / 3 && Math.Max(p.r, Math.Max(p.g, p.b)) - Math.Min(p.r, Math.Min(p.g, p.b)) > 120) paint++;
            }
        Assert.True(grass > 20000, $"only {grass} grass pixels");
        Assert.True(road > 20000, $"only {road} road pixels");
        Assert.True(paint > 3000, $"only {paint} pixels of the car's paint");
    }
}
