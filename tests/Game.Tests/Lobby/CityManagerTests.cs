/*
 * Follows the globe's cities from the semicolon table to the labels on screen: GlobeMath turns
 * coordinates into positions, CityTable parses the text, CityManager creates the cities and labels
 * those near a reference point, and CityLabel works out a label's size. The pure functions are
 * checked with plain numbers; the other tests go through Manager, which builds a complete scene
 * round a given table. The reference point stands at (0, 0, 5), the place of latitude 0 and
 * longitude 90, so Ring can lay out cities at known distances from it. Labels come, grow and
 * vanish as the world is stepped.
 */
using System.Globalization;
using Platform.Testing;
using Platform.UI;

namespace Game.Tests.Lobby;

/// <summary>The globe's cities: the semicolon table, where cities stand, and labels that fade in and out with distance.</summary>
public sealed class CityManagerTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The cases fix the axes on a globe of radius 5: longitude 0 points to +X, 90 to +Z and 180 to
    /// -X, while latitude 90 is the pole at +Y.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 5f)]
    [InlineData(90f, 0f, 0f, 5f, 0f)]
    [InlineData(0f, 0f, 5f, 0f, 0f)]
    [InlineData(0f, 180f, -5f, 0f, 0f)]
    public void CitiesStandOnTheGlobeAtTheirLatitudeAndLongitude(float lat, float lon, float x, float y, float z)
    {
        var p = GlobeMath.Position(lat, lon, 5f);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.Equal(z, p.Z, 4);
    }

    /// <summary>
    /// Quotes, backslashes and a trailing carriage return are dropped and the digits kept; a field
    /// without digits gives 0 instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("\"37977000\"\r", 37977000)]
    [InlineData("\"37977000\"", 37977000)]
    [InlineData("\\\"8419600\\\"", 8419600)]
    [InlineData("12345", 12345)]
    [InlineData("\"n/a\"", 0)]
    public void EveryDigitOfAQuotedPopulationIsKept(string field, int population)
        => Assert.Equal(population, CityTable.Population(field));

    [Fact]
    public void TheTableSkipsItsHeaderAndShortLinesAndReadsCoordinatesInAnyCulture()
    {
        var before = CultureInfo.CurrentCulture;
        // German writes the decimal sign as a comma and groups digits with a dot, so parsing by
        // the current culture would misread 35.6897. The finally block restores the old culture,
        // which would otherwise carry over to later code on this thread.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var rows = CityTable.Parse("id;country;city;lat;lng;population\r\n1;\"Japan\";\"Tokyo\";35.6897;139.6922;\"37977000\"\r\n\r\n2;\"Peru\";\"Lima\";-12.06;bad;\"9751717\"\r\n");
            Assert.Equal(2, rows.Count);
            Assert.Equal(new CityTable.Row("Tokyo", "Japan", 35.6897f, 139.6922f, 37977000), rows[0]);
            // An unreadable coordinate becomes 0 and the row is kept; only the header and the
            // blank line are left out.
            Assert.Equal(0f, rows[1].Longitude);
            Assert.Equal(-12.06f, rows[1].Latitude);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    private CityManager Manager(string table, float radius = 1f)
    {
        return _world.Build(() =>
        {
            var map = new GameObject("Map").AddComponent<WorldMapManager>();
            // The only country on the map, so a city of any other country ends up with a null
            // country.
            var japan = new GameObject("JP").AddComponent<Country>();
            japan.Name = "Japan";
            map.countries.Add(japan);
            var canvas = DefaultControls.CreateCanvas();
            var template = DefaultControls.CreateRect("Label", canvas.Transform, new Vector2(100f, 20f));
            var label = template.GameObject.AddComponent<CityLabel>();
            label.rect = template;
            label.t = DefaultControls.CreateText(template, "");
            label.image = DefaultControls.CreateImage(template, new Vector2(4f, 4f), Color.white);
            template.GameObject.SetActive(false);
            var centre = new GameObject("Centre");
            // The reference point from which the distance to each city is measured, on the surface
            // of the globe and not at its middle.
            centre.Transform.Position = new Vector3(0f, 0f, 5f);
            var manager = new GameObject("Cities").AddComponent<CityManager>();
            manager.cityCoordsFile = new TextAsset("cities", table);
            manager.CityTransformRoot = new GameObject("City Root").Transform;
            manager.CanvasCityLabelsRoot = canvas.Transform;
            manager.TargetDistanceTransform = centre.Transform;
            manager.cityLabel = label;
            manager.settings.RadiusFromCenterToShowCity = radius;
            return manager;
        });
    }

    [Fact]
    public void TheFirstLineOfANameWinsAndCitiesFindTheirCountryByName()
    {
        // The second Osaka has another country and other coordinates but is dropped, because the
        // name alone decides what is a duplicate. Arica stays, although Chile is not on the map.
        var manager = Manager("id;country;city;lat;lng;population\n1;\"Japan\";\"Osaka\";0;90;\"100\"\n2;\"Nowhere\";\"Osaka\";10;10;\"5\"\n3;\"Chile\";\"Arica\";90;0;\"7\"\n");
        Assert.Equal(["Osaka", "Arica"], manager.Citys.Select(c => c.Name));
        var osaka = manager.Citys[0];
        Assert.Equal("Japan", osaka.country?.Name);
        Assert.Equal(100, osaka.PopulationCount);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 5f), osaka.Transform.Position) < 1e-4f);
        Assert.Null(manager.Citys[1].country);
        // The log text is matched in full, so its spelling is part of what is checked.
        Assert.Contains(_world.Logs, l => l.Text == "MaximumPopulationSizeInCityes: 100 city: Osaka");
    }

    private static string Ring(int count)
    {
        // Cities round the reference point at (0, 0, 5), each a little farther than the one before.
        var lines = new List<string> { "id;country;city;lat;lng;population" };
        // Each step of 0.2 degrees is about 0.017 units on a globe of radius 5. Number 39 stands
        // at 7.9 degrees, about 0.69 from the reference point, so 40 cities still fit inside a
        // radius of 1. The invariant culture keeps the decimal dot that the table expects.
        for (int i = 0; i < count; i++)
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{i};\"Japan\";\"C{i:D2}\";{0.1f + i * 0.2f};90;\"{1000 + i}\""));
        return string.Join("\n", lines);
    }

    [Fact]
    public void FortyNearCitiesGetThirtyLabelsNearestFirstThatGrowIn()
    {
        var manager = Manager(Ring(40), radius: 1f);
        _world.Step();
        // All 40 cities are within the radius, so it is a cap on the number of labels that stops
        // at 30.
        Assert.Equal(30, manager.Labels.Count);
        Assert.Equal(Enumerable.Range(0, 30).Select(i => $"C{i:D2}"), manager.Labels.Select(l => l.city!.Name));
        _world.Run(1f);
        // The nearest label is the largest; labels nearer the edge of the set are smaller.
        Assert.True(manager.Labels[0].Size > manager.Labels[20].Size);
        Assert.True(manager.Labels[0].Size > 0.9f, $"{manager.Labels[0].Size}");
    }

    [Fact]
    public void ACityThatLeavesTheRadiusShrinksOverHalfASecondThenLosesItsLabel()
    {
        var manager = Manager(Ring(3), radius: 1f);
        _world.Run(2f);
        var label = manager.Labels[2];
        float full = label.Size;
        // Moves the city to the pole, about 7.07 from the reference point and far outside the
        // radius of 1.
        label.city!.Transform.Position = new Vector3(0f, 5f, 0f);
        _world.Run(0.2f);
        // The label leaves the list while its object is still shrinking, so Labels does not hold
        // every label that exists. The object is gone 0.6 seconds after the move, and the city's
        // ToHide flag is cleared again.
        Assert.DoesNotContain(label, manager.Labels);
        Assert.True(label.Size < full, $"{label.Size} of {full}");
        _world.Run(0.4f);
        Assert.False(Object.Exists(label));
        Assert.False(label.city.ToHide);
    }

    [Fact]
    public void TheSelectedCityPanelShowsTheCityAndHidesForNone()
    {
        var manager = Manager(Ring(1));
        var panel = _world.Build(() => new GameObject("Panel").AddComponent<CanvasGroup>());
        manager.CG = panel;
        manager.CityName = DefaultControls.CreateText(null, "");
        manager.CityCoordinates = DefaultControls.CreateText(null, "");
        _world.Step();
        // Setting the property updates the panel at once, with no frame in between; setting it to
        // null brings the alpha down to 0.
        manager.SelectedCityLabel = manager.Labels[0];
        Assert.Equal(1f, panel.Alpha);
        Assert.Equal("C00", manager.CityName.Value);
        // The expected text is formatted with the current culture, so the test does not depend on
        // the machine's decimal sign. The format pads to two digits: 0.1 shows as 00.1 where a dot
        // is used.
        Assert.Equal(0.1f.ToString("00.0") + "\" " + 90f.ToString("00.0") + "\"", manager.CityCoordinates.Value);
        manager.SelectedCityLabel = null;
        Assert.Equal(0f, panel.Alpha);
    }

    /// <summary>
    /// The unselected cases fit zoom × timer × (1 - distance): 1 × 2 × 0.25 = 0.5, and 0.5 × 1 ×
    /// 0.5 = 0.25. At distance 1 the product would be 0, and 0.001 is returned instead. The
    /// selected label ignores the distance and is twice as large: 2 × 0.8 = 1.6.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.5f, 0f, 0.5f)]
    [InlineData(false, 1f, 2f, 0.75f, 0.5f)]
    [InlineData(false, 0.5f, 1f, 0.5f, 0.25f)]
    [InlineData(true, 1f, 0.8f, 1f, 1.6f)]
    [InlineData(false, 1f, 1f, 1f, 0.001f)]
    public void LabelSizeFollowsZoomFadeAndDistance(bool selected, float zoom, float timer, float distance, float size)
        => Assert.Equal(size, CityLabel.LabelSize(selected, zoom, timer, distance), 4);
}
