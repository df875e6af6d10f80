/*
 * Measures the driving scene's frame rate and appends one line to a text file, with only the
 * window's opening asserted.
 */
using System.Diagnostics;
using Platform.Desktop;
using Quillmar.Scenes;

namespace Desktop.Tests;

public sealed class FrameRateProbe : WindowTest
{
    [DisplayFact]
    public void DrivingSceneFrameRate()
    {
        GameScenes.Register();
        var sw = new Stopwatch();
        int frames = 0;
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            SceneManager.LoadScene(FirstScene.Name);
            _loop.AddHook(LoopPhase.EndOfFrame, _ =>
            {
                // The first two seconds are left out, so loading and start-up don't weigh on the
                // rate; the watch and the frame count then start together.
                if (Time.TimeSinceLevelLoad < 2f) return;
                if (!sw.IsRunning) sw.Start();
                frames++;
                if (frames >= 300) Application.Quit();
            });
            host.Run(_loop, 5000);
        }
        File.AppendAllText("/tmp/fps31.txt", $"{frames / sw.Elapsed.TotalSeconds:F1} fps over {frames} frames\n");
    }
}
