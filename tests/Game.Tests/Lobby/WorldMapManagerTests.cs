/*
 * Checks the world map by building two flat countries in front of a camera and driving the map
 * with simulated keys and pointer moves. The constructor builds the scene once per test instance
 * and steps it, so each test starts from a map that is already running. Layer tests compare
 * material references with the _globe and _countries arrays, pointer tests turn world points into
 * screen positions and step the world, and the remaining ones call the lookup and text-reading
 * methods directly. The expected texture coordinates follow from the geometry that Square() gives
 * both mesh and collider.
 */
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;
using Platform.UI;

namespace Game.Tests.Lobby;

/// <summary>The globe's map: nine layers by key and dropdown, the country under the pointer, the click highlight and the lookup textures.</summary>
public sealed class WorldMapManagerTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly WorldMapManager _map;
    private readonly Camera _camera;
    private readonly Country _west, _east;
    /// <summary>
    /// The index is the layer number in both arrays. Every material is a separate object, so
    /// Assert.Same can tell which layer is worn.
    /// </summary>
    private readonly Material[] _globe = Enumerable.Range(0, 9).Select(i => new Material("Standard") { Name = "Globe " + i }).ToArray();
    private readonly Material[] _countries = Enumerable.Range(0, 9).Select(i => new Material("Country") { Name = "Country " + i }).ToArray();

    /// <summary>
    /// The screen size is set before the camera is built, because the tests turn world points into
    /// pixels through that camera. The globe's speed is 0 so that it does not turn under the
    /// pointer.
    /// </summary>
    public WorldMapManagerTests()
    {
        Screen.SetSize(1000, 500);
        (_map, _camera, _west, _east) = _world.Build(() =>
        {
            var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0f, 0f, -10f);
            var camera = cam.AddComponent<Camera>();
            new GameObject("Earth").AddComponent<UnitEarth>().speed = 0f;
            var map = new GameObject("Map").AddComponent<WorldMapManager>();
            map.Clouds = new GameObject("Clouds");
            map.Glow = new GameObject("Glow");
            map.Ocean = new GameObject("Ocean");
            // The surface renderer starts without a material here, so whatever the tests find on
            // it was put there by the map.
            map.EarthRenderer = new GameObject("Surface").AddComponent<MeshRenderer>();
            (map.Earth, map.Population, map.Science, map.Transport, map.Disaster, map.Climat, map.Religion, map.Wealth)
                = (_globe[0], _globe[2], _globe[3], _globe[4], _globe[5], _globe[6], _globe[7], _countries[8]);
            // The list is indexed by layer, so entry 8 is the same material as map.Wealth above.
            map.EarthMaterialsByTypeOnCountries = _countries.ToList<Material?>();
            map.UnitPoint = new GameObject("Marker");
            // Two flat countries facing the camera: x from -4 to 0 and from 0 to 4, map u running 0..1 across each.
            var west = Square("West", -4f, map);
            var east = Square("East", 0f, map);
            return (map, camera, west, east);
        });
        // This step lets the map set itself up before a test presses a key or reads the camera
        // mask.
        _world.Step();
    }

    /// <summary>
    /// Builds a 4 by 4 square from x = left, y = -2. Texture coordinates are u = (x - left) / 4 and
    /// v = (y + 2) / 4, so world point (1, 1) on East, whose left is 0, gives (0.25, 0.75).
    /// </summary>
    private Country Square(string name, float left, WorldMapManager map)
    {
        // The object is put on the map's own layer, named by WorldMapManager.MapLayer, as a
        // country's collider should be for the pointer to find it.
        var go = new GameObject(name) { Layer = LayerMask.NameToLayer(WorldMapManager.MapLayer) };
        Vector3[] v = [new(left, -2f, 0f), new(left, 2f, 0f), new(left + 4f, 2f, 0f), new(left + 4f, -2f, 0f)];
        Vector2[] uv = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        int[] t = [0, 1, 2, 0, 2, 3];
        go.AddComponent<MeshFilter>().Mesh = new Mesh(name) { Vertices = v, Uv = uv, Triangles = t };
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = _countries[0];
        // The collider receives the same vertices, triangles and coordinates as the mesh, so a ray
        // hit reports the coordinate seen on the surface.
        go.AddComponent<MeshCollider>().SetMesh(v, t, uv);
        var c = go.AddComponent<Country>();
        c.Name = name;
        c.meshRenderer = r;
        map.countries.Add(c);
        return c;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Holding and releasing take a step each, so consecutive presses are separate ones.
    /// </summary>
    private void Press(Key key)
    {
        _world.Keyboard.SetKey(key, true);
        _world.Step();
        _world.Keyboard.SetKey(key, false);
        _world.Step();
    }

    /// <summary>
    /// Bit 4 of the culling mask, that is the value 16; ~Water means every layer but number 4.
    /// </summary>
    private static readonly int Water = 1 << 4;

    [Theory]
    [InlineData(Key.F1, 0, true)]
    [InlineData(Key.F2, 1, false)]
    [InlineData(Key.F3, 2, false)]
    [InlineData(Key.F4, 3, false)]
    [InlineData(Key.F5, 4, false)]
    [InlineData(Key.F6, 5, false)]
    [InlineData(Key.F7, 6, false)]
    [InlineData(Key.F8, 7, false)]
    [InlineData(Key.F9, 8, false)]
    public void EachFunctionKeyShowsItsLayer(Key key, int layer, bool plainEarth)
    {
        int raised = 0;
        // The handler is attached after the constructor's step, so only the key press is counted.
        // Two steps pass during the press, and the change must still be raised once.
        WorldMapManager.EventChangeState += () => raised++;
        Press(key);
        Assert.Equal((WorldMapManager.State)layer, _map.CurrentState);
        Assert.Equal(1, raised);
        // The globe wears the layer's material; the political and wealth layers share theirs with the countries.
        var globe = layer switch { 1 => _countries[1], 8 => _countries[8], _ => _globe[layer] };
        Assert.Same(globe, _map.EarthRenderer!.SharedMaterial);
        Assert.Same(_countries[layer], _west.meshRenderer!.SharedMaterial);
        Assert.Equal(plainEarth, _map.Clouds!.ActiveSelf);
        Assert.Equal(plainEarth, _map.Glow!.ActiveSelf);
        Assert.True(_map.Ocean!.ActiveSelf);
        // Only the plain earth hides layer 4 from the camera; the other eight layers draw
        // everything.
        Assert.Equal(plainEarth ? ~Water : LayerMask.Everything, _camera.CullingMask);
    }

    [Fact]
    public void WealthThenEarthHidesTheMapAgainWithCloudsAndGlow()
    {
        // The mask already excludes layer 4 before any key is pressed, so F1 at the end must bring
        // back the starting view.
        Assert.Equal(~Water, _camera.CullingMask);
        Press(Key.F9);
        Assert.All(_map.countries, c => Assert.Same(_countries[8], c.meshRenderer!.SharedMaterial));
        Assert.Equal(LayerMask.Everything, _camera.CullingMask);
        Press(Key.F1);
        Assert.Equal(WorldMapManager.State.Earth, _map.CurrentState);
        Assert.True(_map.Clouds!.ActiveSelf && _map.Glow!.ActiveSelf);
        Assert.Equal(~Water, _camera.CullingMask);
    }

    [Fact]
    public void DropdownEntryNineShowsTheClimateLayerAndTheDropdownFollowsTheKeys()
    {
        var drop = _world.Build(() =>
        {
            var d = DefaultControls.CreateDropdown(null, Enumerable.Range(0, 10).Select(i => "Entry " + i));
            d.GameObject.AddComponent<LayersController>().drop = d;
            return d;
        });
        _world.Step();
        // The ten entries run from 0 to 9 but the layers only from 0 to 8. Entry 9 therefore has
        // to be mapped to the climate layer, after which the dropdown shows that layer's own
        // number, 6.
        drop.Value = 9;
        Assert.Equal(WorldMapManager.State.Climat, _map.CurrentState);
        Assert.Equal(6, drop.Value);
        Press(Key.F3);
        // A change by key must move the dropdown as well: F3 is layer 2.
        Assert.Equal(2, drop.Value);
    }

    [Fact]
    public void ThePointerPicksTheCountryUnderItAndKeepsWhereItEntered()
    {
        // The camera looks straight at the squares: screen x 500 is the seam, quarter-way points are in each square.
        var eastPoint = _camera.WorldToScreenPoint(new Vector3(1f, 1f, 0f));
        _world.Mouse.SetPosition(new Vector2(eastPoint.X, eastPoint.Y));
        _world.Step();
        Assert.Same(_east, _map.CurrentHoveredCountry);
        // The point (1, 1) lies on East, so u = 1 / 4 and v = 3 / 4.
        Assert.Equal(0.25f, _map.HoveredEarthUVCoord.X, 3);
        Assert.Equal(0.75f, _map.HoveredEarthUVCoord.Y, 3);

        var further = _camera.WorldToScreenPoint(new Vector3(3f, -1f, 0f));
        _world.Mouse.SetPosition(new Vector2(further.X, further.Y));
        _world.Step();
        // At (3, -1) the surface coordinate would be 0.75, but the pointer is still on East, so
        // the value from the moment of entry stays.
        Assert.Equal(0.25f, _map.HoveredEarthUVCoord.X, 3);

        var west = _camera.WorldToScreenPoint(new Vector3(-2.5f, -1.5f, 0f));
        _world.Mouse.SetPosition(new Vector2(west.X, west.Y));
        _world.Step();
        Assert.Same(_west, _map.CurrentHoveredCountry);
        // A new country replaces the coordinate: u = (-2.5 + 4) / 4 = 0.375 and v = (-1.5 + 2) / 4
        // = 0.125.
        Assert.Equal(0.375f, _map.HoveredEarthUVCoord.X, 3);
        Assert.Equal(0.125f, _map.HoveredEarthUVCoord.Y, 3);

        _world.Mouse.SetPosition(new Vector2(5f, 5f));
        _world.Step();
        // Off the map the country becomes null, but the last coordinate is kept, so it means
        // something only while a country is hovered.
        Assert.Null(_map.CurrentHoveredCountry);
        Assert.Equal(0.375f, _map.HoveredEarthUVCoord.X, 3);
    }

    [Fact]
    public void AClickStripesTheCountryAndMovesTheMarkerUntilAnotherLayerIsShown()
    {
        Press(Key.F2);
        var point = _camera.WorldToScreenPoint(new Vector3(-2.5f, -1.5f, 0f));
        _world.Mouse.SetPosition(new Vector2(point.X, point.Y));
        // The pointer rests on the country for one step before the button goes down, so the hover
        // is settled by the time of the click.
        _world.Step();
        _world.Mouse.SetButton(MouseButton.Left, true);
        _world.Step();
        _world.Step();
        var striped = _west.meshRenderer!.SharedMaterial!;
        // The stripes go on a copy. Writing them to the shared layer material would stripe the
        // other country too.
        Assert.NotSame(_countries[1], striped);
        Assert.Equal(1f, striped.GetFloat("_StripesValue"));
        Assert.Same(_west, _map.CurrentSelectedCountry);
        Assert.Equal(-2.5f, _map.UnitPoint!.Transform.Position.X, 3);
        // The marker hangs under the globe, so it keeps its place on the surface when the globe
        // turns.
        Assert.Same(Object.FindFirstObjectByType<UnitEarth>()!.Transform, _map.UnitPoint.Transform.Parent);
        // Holding on keeps the same highlight rather than making copies.
        _world.Step();
        Assert.Same(striped, _west.meshRenderer.SharedMaterial);
        _world.Mouse.SetButton(MouseButton.Left, false);

        Press(Key.F3);
        Assert.Same(_countries[2], _west.meshRenderer.SharedMaterial);
        // A layer change must also destroy the striped copy; otherwise a material would be left
        // behind with each highlight.
        Assert.False(Object.Exists(striped));
    }

    [Fact]
    public void ABackedRayCastReportsTheTextureCoordinateOfTheTurnedCollider()
    {
        // The same square turned half round about y still reports the coordinate of its own surface.
        _east.Transform.Rotation = Quaternions.Euler(0f, 180f, 0f);
        _world.Step();
        Assert.True(Physics.Raycast(new Vector3(-1f, 1f, 10f), -Vector3.UnitZ, out var hit, 100f));
        Assert.Same(_east.GameObject, hit.Collider!.GameObject);
        Assert.Equal(0.25f, hit.TextureCoord.X, 3);
        Assert.Equal(0.75f, hit.TextureCoord.Y, 3);
        // The square has two triangles, so the index can only be 0 or 1.
        Assert.InRange(hit.TriangleIndex, 0, 1);
    }

    /// <summary>
    /// 12.5 goes down to 12 and 37.5 up to 38, as halves go to the even neighbour.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 12)]
    [InlineData(0.375f, 38)]
    [InlineData(0.5f, 50)]
    [InlineData(1f, 100)]
    public void RedChannelsReadAsWholePercentsWithHalvesToEven(float red, int percent)
        => Assert.Equal(percent, WorldMapManager.PercentOf(red));

    [Fact]
    public void TextureLookupsFlipTheRowAndPickTheNearestPaletteColour()
    {
        // Row 0 is the top of the picture: bright red in the north (v = 1), dark in the south (v = 0).
        var texture = Texture2D.FromPixels(2, 2, [new Color32(255, 0, 0, 255), new Color32(255, 0, 0, 255), new Color32(51, 200, 0, 255), new Color32(51, 200, 0, 255)]);
        Assert.Equal(100, WorldMapManager.GetPercentByTexture(texture, new Vector2(0.2f, 1f)));
        // v = 0 reads the bottom row, where red is 51 / 255 = 0.2, hence 20 percent.
        Assert.Equal(20, WorldMapManager.GetPercentByTexture(texture, new Vector2(0.2f, 0f)));
        Color[] palette = [new(1f, 0f, 0f, 1f), new(0f, 1f, 0f, 0f), new(0f, 1f, 0f, 1f)];
        // Entries 1 and 2 differ only in alpha, and the opaque pixel would match entry 2 better.
        // Expecting 1 means alpha is left out and the first of equal distances wins.
        Assert.Equal(1, WorldMapManager.Nearest(texture, new Vector2(0.2f, 0f), palette));
        Assert.Equal(0, WorldMapManager.Nearest(texture, new Vector2(0.2f, 1f), palette));
        // An empty palette gives -1, so callers must check the index before using it.
        Assert.Equal(-1, WorldMapManager.Nearest(texture, Vector2.Zero, []));
    }

    [Fact]
    public void WealthColoursRunFromThePoorestToTheRichestAndRideInTheMeshAlpha()
    {
        _map.WealthColors = [new Color(0f, 1f, 0f, 1f), new Color(1f, 0f, 0f, 1f)];
        _west.Wealth = 250f;
        _east.Wealth = 0f;
        _map.CalculateWealthColorsInterpolation();
        // The first colour goes to the highest wealth and the last to the lowest, so West at 250
        // gets green and East at 0 red.
        Assert.Equal(new Color(0f, 1f, 0f, 1f), _west.WealthColor);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), _east.WealthColor);
        _east.ColorCountry = new Color(0.2f, 0.4f, 0.6f, 1f);
        // Square() does not assign meshFilter, so it is set here before baking, which replaces the
        // filter's mesh.
        _east.meshFilter = _east.GetComponent<MeshFilter>();
        _east.BakeColorWealthToMesh();
        var baked = _east.meshFilter!.Mesh!;
        Assert.Equal("East_Baked", baked.Name);
        Assert.All(baked.Colors, c => Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), c));
        Assert.Contains(_world.Logs, l => l.Text.StartsWith("Max Wealth is = 250 West"));
    }

    [Fact]
    public void PopulationAndWealthComeFromTheTabSeparatedLinesByName()
    {
        // The columns are name, code, wealth and population. The lower-case "west" must still find
        // West, an unreadable wealth ends as 0 without losing the population beside it, and a line
        // with too few columns is passed over.
        _map.CountryPopulationJSonFile = new TextAsset("stats", "west\tWW\t12.5\t3400\nEast\tEE\tnot a number\t7\nshort\tline\n");
        _map.SetPopulationAndWealth();
        Assert.Equal(3400f, _west.Population);
        Assert.Equal(12.5f, _west.Wealth);
        Assert.Equal(7f, _east.Population);
        Assert.Equal(0f, _east.Wealth);
    }

    [Fact]
    public void TheInformationPanelShowsTheHoveredCountryAndTheLayerValues()
    {
        var texts = _world.Build(() =>
        {
            var info = new GameObject("Info").AddComponent<WindowLayerInfo>();
            for (int i = 0; i < 8; i++) info.layersText.Add(DefaultControls.CreateText(info.Transform, ""));
            return info.layersText;
        });
        var half = Texture2D.FromPixels(1, 1, [new Color32(128, 0, 0, 255)]);
        // Slots 3 to 7 feed the texts of the same index. Red 128 / 255 is 0.502 and reads as 50
        // percent, while the pure green pixel matches the second climate colour.
        _map.WorldLayersTextures = [null, null, null, half, half, half, Texture2D.FromPixels(1, 1, [new Color32(0, 255, 0, 255)]), half];
        _map.ClimatZonesColors = [new Color(1f, 0f, 0f, 1f), new Color(0f, 1f, 0f, 1f)];
        _map.ClimatZonesNames = ["Hot", "Green"];
        _map.ReligionColors = [new Color(0.5f, 0f, 0f, 1f)];
        // The religion colour is found but has no name, so its text must come out empty instead of
        // failing on the index.
        _map.ReligionNames = [];
        _east.Population = 1500f;
        _east.Wealth = 42f;
        var point = _camera.WorldToScreenPoint(new Vector3(1f, 1f, 0f));
        _world.Mouse.SetPosition(new Vector2(point.X, point.Y));
        _world.Step();
        _world.Step();
        // The expected figures are joined from floats in the test itself, so number formatting
        // follows the same culture on both sides.
        Assert.Equal(["East", 1500f + "K", 42f + "$", "50%", "50%", "50%", "Green", ""], texts.Select(t => t!.Value));
        _world.Mouse.SetPosition(new Vector2(2f, 2f));
        _world.Step();
        Assert.Equal(["No Country", "N/A", "N/A"], texts.Take(3).Select(t => t!.Value));
    }

    [Fact]
    public void NamesComeFromTheCodeAtElevenAndTheNameFromTwentyFive()
    {
        // The code is matched with the name of the game object, not with Country.Name. East's
        // object bears no listed code, so it keeps its name.
        _west.GameObject.Name = "FR";
        // Each piece up to a "}" holds the two-letter code at 11 and the name from 25 to its last character.
        _map.CountryNamesJSONFile = new TextAsset("names", "[{\"code\": \"FR\", \"name\": \"France\"},{\"code\": \"XX\", \"name\": \"Nowhere\"}]");
        _map.SetNames();
        Assert.Equal("France", _west.Name);
        Assert.Equal("East", _east.Name);
    }
}
