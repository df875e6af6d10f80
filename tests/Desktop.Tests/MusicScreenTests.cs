using Platform.Audio;
using Platform.Audio.Middleware;
using Platform.Desktop;
using Platform.Desktop.UI;
using Platform.UI;
using Quillmar.MusicPlayer;
using Quillmar.Scenes;

namespace Desktop.Tests;

/// <summary>The music player's panel over the driving scene, in the real window.</summary>
public sealed class MusicScreenTests : WindowTest
{
    [DisplayFact]
    public void TheDrivingSceneShowsTheTrackTitleAndSpectrumBarsThatMove()
    {
        GameScenes.Register();
        string shot = Path.Combine(_folder, "music.png");
        MusicScreen.Parts parts;
        using (var host = new DesktopHost())
        using (var renderer = new RaylibCanvasRenderer())
        {
            Assert.True(host.Open(_loop));
            CanvasSystem.Renderer = renderer;
            // Mixed but not played aloud: the spectrum reads the mix all the same.
            AudioEngine.Start(_loop, new NullAudioOutput());
            AudioMiddleware.Initialize(_loop);
            SceneManager.LoadScene(FirstScene.Name);
            parts = MusicScreen.Build();
            Assert.Equal(90, host.Run(_loop, 90, shot));
        }
        Assert.Equal("Night Drive", parts.Title.Value);
        Assert.True(parts.Spectrum.maxAmplitudes.Max() > 0.01f, "the spectrum never moved");

        var png = PngPixels.Read(shot);
        // The panel sits bottom left, clear of the read-out and the replay bar: 420 x 210, 24 px from the left and 96 px up, at 1280 x 720.
        int barPixels = 0;
        for (int y = 720 - 96 - 210; y < 720 - 96; y++)
            for (int x = 24; x < 24 + 420; x++)
            {
                var p = png[x, y];
                // Cyan to pink bars: blue well above green's floor and clearly lit.
                if (p.b > 150 && p.b > p.g + 10 && (p.g > 120 || p.r > 120)) barPixels++;
            }
        Assert.True(barPixels > 800, $"only {barPixels} bar pixels in the panel");
        // The scene still shows around it.
        Color32 sky = FirstScene.SkyColor;
        var top = png[640, 10];
        Assert.True(Math.Abs(top.r - sky.r) <= 12 && Math.Abs(top.g - sky.g) <= 12 && Math.Abs(top.b - sky.b) <= 12, $"top is {top}");
    }
}
