/*
 * Drives the globe's map from keyboard and mouse. Each frame Update applies a pressed layer key,
 * then casts a ray through the pointer to track the hovered country and handle a click. Apply
 * swaps the materials of globe and countries, while Select gives one country a striped copy of its
 * current material. Both share _highlight, the copy this manager owns and must destroy. The
 * authoring methods build on each other: the country list comes first, then names, then population
 * and wealth, then wealth colours.
 */
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;

/// <summary>
/// The globe's map: nine layers switched by F1 to F9 (or the dropdown), the country under the pointer, and a
/// click that places the marker and stripes the clicked country.
/// </summary>
public sealed class WorldMapManager : Behaviour
{
    /// <summary>
    /// The numbers are used as offsets from the F1 key and as indices into
    /// EarthMaterialsByTypeOnCountries, so reordering them changes which key and material belong to
    /// a layer.
    /// </summary>
    public enum State
    {
        Earth = 0,
        Politic = 1,
        Population = 2,
        Science = 3,
        Transport = 4,
        Disaster = 5,
        Climat = 6,
        Religion = 7,
        Wealth = 8,
    }

    /// <summary>The engine layer that holds the country meshes, hidden from the camera on the plain Earth layer.</summary>
    public const string MapLayer = "Water";

    private const float PointerRayLength = 1000f;
    private const string StripesProperty = "_StripesValue";

    private static WorldMapManager? _instance;

    internal MeshRenderer? EarthRenderer;
    internal GameObject? Clouds, Glow, Ocean;
    internal List<Country> countries = new();
    internal Material? Earth, Population, Science, Transport, Disaster, Climat, Religion, Wealth;
    internal List<Texture2D?> WorldLayersTextures = new();
    internal List<Color> ClimatZonesColors = new();
    internal List<string> ClimatZonesNames = new();
    internal List<Color> ReligionColors = new();
    internal List<string> ReligionNames = new();
    internal List<Color> WealthColors = new();
    internal TextAsset? CountryNamesJSONFile, CountryPopulationJSonFile;
    internal List<Material?> EarthMaterialsByTypeOnCountries = new();
    internal GameObject? UnitPoint;
    internal Country? CurrentHoveredCountry;
    internal Country? _currentSelectedCountry;
    internal float currentPointValue;
    internal LayerMask EarthMask;
    internal GameObject? CurrenUnitPoint;
    internal State _currentState = State.Earth;
    internal Vector2 HoveredEarthUVCoord;
    internal Vector2 SelectedEarthUVCoord;
    /// <summary>
    /// The striped material copy of the selected country, or null. At most one exists at a time,
    /// and OnDestroy destroys the last one.
    /// </summary>
    private Material? _highlight;

    static WorldMapManager() => EngineLoop.AddResetHook(() =>
    {
        _instance = null;
        EventChangeState = null;
    });

    /// <summary>Raised after every layer change.</summary>
    public static event Action? EventChangeState;

    /// <summary>The scene's manager; the first one in the scene when none is stored.</summary>
    public static WorldMapManager? instance
    {
        // Object.Exists is tested because a static reference can outlive its scene object. A
        // search that finds nothing stores null, so the next read searches again.
        get => _instance is not null && Object.Exists(_instance) ? _instance : _instance = Object.FindFirstObjectByType<WorldMapManager>();
        set => _instance = value;
    }

    public State CurrentState
    {
        get => _currentState;
        // Setting the current layer again still reapplies it and raises EventChangeState.
        set => Apply(value);
    }

    public Country? CurrentSelectedCountry
    {
        get => _currentSelectedCountry;
        set => Select(value);
    }

    protected internal override void Awake()
    {
        // A second manager removes its whole GameObject and leaves the first one registered.
        if (_instance is not null && Object.Exists(_instance) && !ReferenceEquals(_instance, this))
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
        // Matches the initial Earth state without going through Apply, so no event is raised at
        // start-up.
        HideMap();
    }

    protected internal override void Update()
    {
        var keys = Keyboard.Current;
        // Relies on consecutive key values from F1 on: i = 8 is F9, Wealth. If several are pressed
        // in one frame, each is applied in turn and the highest remains.
        if (keys is not null)
            for (int i = 0; i <= (int)State.Wealth; i++)
                if (keys.WasPressedThisFrame(Key.F1 + i)) CurrentState = (State)i;
        // Runs after the layer keys, so a highlight made in this frame copies the new layer's
        // material.
        SelectCountry();
    }

    protected internal override void OnDestroy()
    {
        // A duplicate destroyed by Awake must not clear the registration of the surviving manager.
        if (ReferenceEquals(_instance, this)) _instance = null;
        if (_highlight is not null) Destroy(_highlight);
    }

    public void ChangeAllCountriesMaterials(Material? material)
    {
        foreach (var c in countries)
            if (c.meshRenderer is { } r) r.SharedMaterial = material;
    }

    /// <summary>The main camera stops drawing the map's layer.</summary>
    public void HideMap()
    {
        // Builds the mask from all layers with one bit cleared; layer index 4 would clear bit
        // value 16. Only drawing is affected: SelectCountry casts its rays against every layer, so
        // hidden countries can still be hovered.
        if (Camera.Main is { } cam) cam.CullingMask = LayerMask.Everything & ~(1 << LayerMask.NameToLayer(MapLayer));
    }

    public void ShowMap()
    {
        if (Camera.Main is { } cam) cam.CullingMask = LayerMask.Everything;
    }

    private void Apply(State s)
    {
        Ocean?.SetActive(true);
        // Must come before DropHighlight, so that no renderer still shows the copy when it is
        // destroyed. A list too short for the layer gives the countries a null material.
        ChangeAllCountriesMaterials(At(EarthMaterialsByTypeOnCountries, (int)s));
        // Every country got the layer's material, so no highlight copy is shown any more.
        DropHighlight();
        switch (s)
        {
            case State.Earth:
                SetGlobe(Earth);
                Clouds?.SetActive(true);
                Glow?.SetActive(true);
                HideMap();
                break;
            case State.Politic:
                // The political layer has no globe material field of its own; the globe takes the
                // entry the countries use.
                SetGlobe(At(EarthMaterialsByTypeOnCountries, 1));
                ShowMap();
                Clouds?.SetActive(false);
                Glow?.SetActive(false);
                break;
            case State.Population or State.Science or State.Transport or State.Disaster or State.Climat or State.Religion:
                // The case label admits six states, so the last arm is reached for Religion alone.
                SetGlobe(s switch
                {
                    State.Population => Population,
                    State.Science => Science,
                    State.Transport => Transport,
                    State.Disaster => Disaster,
                    State.Climat => Climat,
                    _ => Religion,
                });
                Glow?.SetActive(false);
                Clouds?.SetActive(false);
                ShowMap();
                break;
            case State.Wealth:
                ChangeAllCountriesMaterials(Wealth);
                SetGlobe(Wealth);
                Glow?.SetActive(false);
                Clouds?.SetActive(false);
                Ocean?.SetActive(true);
                ShowMap();
                break;
        }
        // Stored before the event, so listeners that read CurrentState see the new layer.
        _currentState = s;
        EventChangeState?.Invoke();
    }

    private void SetGlobe(Material? material)
    {
        if (EarthRenderer is not null) EarthRenderer.SharedMaterial = material;
    }

    /// <summary>
    /// The cast turns a negative index into a huge one, so a single comparison covers both ends of
    /// the list.
    /// </summary>
    private static T? At<T>(List<T?> list, int i) where T : class => (uint)i < (uint)list.Count ? list[i] : null;

    private void Select(Country? c)
    {
        // Moving to another country, or to null, gives the previous one its layer material back
        // before its copy is destroyed.
        if (_currentSelectedCountry is { meshRenderer: { } previous } && !ReferenceEquals(_currentSelectedCountry, c))
        {
            previous.SharedMaterial = At(EarthMaterialsByTypeOnCountries, (int)_currentState);
            DropHighlight();
        }
        // A held button selects the same country every frame; this test keeps the existing copy
        // instead of making a new one each time. After a layer change _highlight is null, so the
        // same country is striped again from the new material.
        if (c?.meshRenderer is { } r && !(ReferenceEquals(c, _currentSelectedCountry) && _highlight is not null && ReferenceEquals(r.SharedMaterial, _highlight)))
        {
            DropHighlight();
            if (r.SharedMaterial is { } current)
            {
                // The stripes are set on a copy because the layer material is shared: setting them
                // there would stripe every country that uses it.
                _highlight = new Material(current) { Name = current.Name + " (Selected)" };
                _highlight.SetFloat(StripesProperty, 1f);
                r.SharedMaterial = _highlight;
            }
        }
        _currentSelectedCountry = c;
    }

    /// <summary>
    /// Callers first move the renderer to another material, since this only destroys the copy.
    /// </summary>
    private void DropHighlight()
    {
        if (_highlight is null) return;
        Destroy(_highlight);
        _highlight = null;
    }

    /// <summary>Tracks the country under the pointer; a held left button places the marker and selects it.</summary>
    internal void SelectCountry()
    {
        var mouse = Mouse.Current;
        var cam = Camera.Main;
        if (mouse is null || cam is null) return;
        var ray = cam.ScreenPointToRay(mouse.Position);
        // True for as long as the button is held, so the marker follows the pointer across
        // whatever the ray hits.
        if (mouse.IsPressed(MouseButton.Left) && Physics.Raycast(ray, out var click, PointerRayLength, LayerMask.Everything))
        {
            // The hover test comes further down, so this takes the country found by the previous
            // call; null clears the selection.
            CurrentSelectedCountry = CurrentHoveredCountry;
            SelectedEarthUVCoord = HoveredEarthUVCoord;
            if (UnitPoint is not null)
            {
                UnitPoint.Transform.Position = click.Point;
                var earth = Object.FindFirstObjectByType<UnitEarth>();
                // Keeps the marker's world position while making it turn with the globe.
                if (earth is not null) UnitPoint.Transform.SetParent(earth.Transform, true);
            }
        }
        // A hit counts only for a Country in the list; anything else, or no hit, clears the hover.
        if (Physics.Raycast(ray, out var hit, PointerRayLength, LayerMask.Everything)
            && hit.Collider!.GameObject.GetComponent<Country>() is { } country && countries.Contains(country))
        {
            if (!ReferenceEquals(country, CurrentHoveredCountry))
            {
                CurrentHoveredCountry = country;
                HoveredEarthUVCoord = hit.TextureCoord;
            }
        }
        else CurrentHoveredCountry = null;
    }

    /// <summary>The percentage in the red channel of the texture at a map coordinate.</summary>
    public static int GetPercentByTexture(Texture2D texture, Vector2 uv)
    {
        var (x, row) = GlobeMath.Pixel(uv, texture.Width, texture.Height);
        return PercentOf(texture.GetPixel(x, row).r);
    }

    /// <summary>A red channel as a whole percentage, halves rounded to even.</summary>
    public static int PercentOf(float red) => (int)MathF.Round(red * 100f, MidpointRounding.ToEven);

    /// <summary>
    /// The index is also used to look up ClimatZonesNames, so colours and names must keep the same
    /// order.
    /// </summary>
    public int GetZone(Texture2D texture, Vector2 uv) => Nearest(texture, uv, ClimatZonesColors);

    public int GetReligion(Texture2D texture, Vector2 uv) => Nearest(texture, uv, ReligionColors);

    /// <summary>The index of the palette colour nearest (red, green, blue) to the pixel at a map coordinate; −1 for an empty palette.</summary>
    public static int Nearest(Texture2D texture, Vector2 uv, IReadOnlyList<Color> palette)
    {
        var (x, row) = GlobeMath.Pixel(uv, texture.Width, texture.Height);
        var p = texture.GetPixel(x, row);
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < palette.Count; i++)
        {
            float dr = p.r - palette[i].r, dg = p.g - palette[i].g, db = p.b - palette[i].b;
            // Squared distance is enough for comparing. For a pixel (0.9, 0.1, 0), red (1, 0, 0)
            // gives 0.02 and green (0, 1, 0) gives 1.62, so red wins. On a tie the earlier entry
            // stays.
            float d = dr * dr + dg * dg + db * db;
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        return best;
    }

    // Authoring steps that prepare the scene's country data.

    public void SelectAllCountriesInEditor() => countries = Object.FindObjectsByType<Country>(true).ToList();

    public void SetRandomColorsAllCountriesInEditor()
    {
        foreach (var c in countries) c.ColorCountry = Color.HSVToRGB(Random.value, Random.value, 1f);
    }

    /// <summary>Names the countries from the names file: a piece between "}" holds the two-letter code at 11 and the name from 25 to its last character.</summary>
    public void SetNames()
    {
        if (CountryNamesJSONFile is null) return;
        foreach (var piece in CountryNamesJSONFile.Text.Split('}'))
            foreach (var c in countries)
            {
                // Filled in whether or not the piece matches, as material changes skip countries
                // without a stored renderer.
                c.meshRenderer = c.GetComponent<MeshRenderer>();
                // The object's name must be the two-letter code. The range leaves out the piece's
                // last character: a length of 32 yields the six characters 25 to 30, and 26 yields
                // an empty name.
                if (piece.Length >= 26 && piece.Substring(11, 2) == c.GameObject.Name) c.Name = piece[25..^1];
            }
    }

    /// <summary>Population (field 3) and wealth (field 2) from tab-separated lines whose first field is the country's name.</summary>
    public void SetPopulationAndWealth()
    {
        if (CountryPopulationJSonFile is null) return;
        foreach (var line in CountryPopulationJSonFile.Text.Split('\n'))
        {
            var fields = line.Split('\t');
            if (fields.Length < 4) continue;
            foreach (var c in countries)
            {
                // Matches on the name, ignoring case, so SetNames has to run first.
                if (!string.Equals(c.Name, fields[0].Trim(), StringComparison.OrdinalIgnoreCase)) continue;
                c.Population = CityTable.Number(fields[3]);
                c.Wealth = CityTable.Number(fields[2]);
            }
        }
    }

    public void CalculateWealthColorsInterpolation()
    {
        Logger.TimerStart();
        Country? richest = null;
        // Found for the log line alone; the colour scale below does not depend on it.
        foreach (var c in countries)
            if (richest is null || c.Wealth > richest.Wealth) richest = c;
        Log.Info("Max Wealth is = " + (richest?.Wealth ?? 0f) + " " + (richest?.Name ?? ""));
        // Entry 1 is the colour at wealth 0 and entry 0 the colour from 100 upward; wealth 25 lies
        // a quarter of the way from entry 1 to entry 0. With fewer than two colours the countries
        // keep theirs.
        if (WealthColors.Count >= 2)
            foreach (var c in countries)
                c.WealthColor = WealthColors[1] + (WealthColors[0] - WealthColors[1]) * Mathf.Clamp01(c.Wealth / 100f);
        Logger.TimerEnd("CalculateWealthColorsInterpolation");
    }

    public void SetMeshVertexColorsForCountry()
    {
        foreach (var c in countries) c.BakeColorWealthToMesh();
    }
}
