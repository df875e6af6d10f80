using Platform.Desktop;
using Quillmar.Scenes;

namespace Desktop.Tests;

/// <summary>The lobby globe in the real window: coloured countries with city labels, and the city arcs flying.</summary>
public sealed class LobbyWindowTests : WindowTest
{
    private PngPixels Shoot(string file, Action afterStart, int frames)
    {
        string shot = Path.Combine(_folder, file);
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            GameScenes.Register();
            SceneManager.LoadScene(LobbyScene.Name);
            new GameObject("Cue").AddComponent<Cue>().Action = afterStart;
            Assert.Equal(frames, host.Run(_loop, frames, shot));
        }
        Keep(shot);
        return PngPixels.Read(shot);
    }

    /// <summary>Does something to the scene at its first frame.</summary>
    private sealed class Cue : Behaviour
    {
        public Action? Action;

        protected internal override void Update()
        {
            Action?.Invoke();
            Action = null;
        }
    }

    private static int Count(PngPixels png, Func<Color32, bool> match)
    {
        int n = 0;
        foreach (var p in png.Pixels) if (match(p)) n++;
        return n;
    }

    [DisplayFact]
    public void ThePoliticalLayerShowsColouredCountriesWithCityLabels()
    {
        var png = Shoot("lobby-political.png", () => WorldMapManager.instance!.CurrentState = WorldMapManager.State.Politic, 90);
        var space = png[4, png.Height / 2];
        Assert.True(space.r < 30 && space.g < 30 && space.b < 40, $"space is {space}");
        // Countries in many hues: count pixels of clearly different saturated colours.
        int saturated = Count(png, p => Math.Max(p.r, Math.Max(p.g, p.b)) - Math.Min(p.r, Math.Min(p.g, p.b)) > 90);
        Assert.True(saturated > 20_000, $"{saturated} saturated pixels: no countries");
        // City labels: white lettering over the globe.
        int letters = Count(png, p => p.r > 235 && p.g > 235 && p.b > 235);
        Assert.True(letters > 200, $"{letters} white pixels: no city labels");
    }

    [DisplayFact]
    public void TheCityArcsFlyOverTheEarthLayer()
    {
        Platform.Preferences.PlayerPreferences.DeleteAll();
        var png = Shoot("lobby-arcs.png", () => GlobalEffectsController.instance!.OnChange(2), 240);
        // Arcs glow cyan over the blue and green globe.
        int glow = Count(png, p => p.g > 170 && p.b > 150 && p.r < 150);
        Assert.True(glow > 30, $"{glow} cyan pixels: no arcs");
    }

    [DisplayFact]
    public void TheWealthLayerShadesCountriesAndStripesTheClickedOne()
    {
        var png = Shoot("lobby-wealth.png", () =>
        {
            var map = WorldMapManager.instance!;
            map.CurrentState = WorldMapManager.State.Wealth;
            map.CurrentSelectedCountry = map.countries.Single(c => c.Name == "Dem. Rep. Congo");
        }, 60);
        // Rich countries lean green and poor ones red; the stripes are pale yellow bands.
        int green = Count(png, p => p.g > 120 && p.g > p.r + 40);
        int red = Count(png, p => p.r > 150 && p.r > p.g + 60);
        int stripes = Count(png, p => p.r > 200 && p.g > 190 && p.b > 90 && p.b < 190);
        Assert.True(green > 5000 && red > 5000, $"{green} green and {red} red pixels");
        Assert.True(stripes > 300, $"{stripes} stripe pixels");
    }
}
