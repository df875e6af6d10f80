/*
 * Assembles the whole lobby scene in code, so there is no scene asset to keep in step with it. The
 * scene definition holds Build as a delegate; Build loads the globe data once and then creates
 * objects in dependency order: camera and light, globe shells, map and countries, cities, effects,
 * and last the interface that refers to them. The other methods are factories for meshes,
 * materials and panels, and what they make is wired together by assigning component fields. Two
 * conventions tie the parts together: positions in LayerOptions and EffectOptions serve as indices
 * elsewhere, and components that need their fields at wake-up are added to inactive objects and
 * activated later.
 */
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace Quillmar.Scenes;

/// <summary>
/// The online lobby: a globe of the Earth with its nine map layers (F1–F9), countries under the pointer, city
/// labels, an orbiting camera, and satellites, city arcs or a magnetic field; its online panel finds a match or
/// joins a listed server through the backend, with the city arcs flying while it searches.
/// </summary>
public static class LobbyScene
{
    public const string Name = "Lobby";
    public const int BuildIndex = 90;

    public const float GlobeRadius = 5f;
    /// <summary>
    /// Sits between the other shells so that they don't fight for the same depth: surface 5, ocean
    /// 5.006, countries 5.03, clouds 5.09, glow 5.3. Keep that order when changing any radius.
    /// </summary>
    public const float CountryRadius = 5.03f;

    /// <summary>
    /// Build is handed over as a delegate and not called here. Static initializers run in textual
    /// order, so calling it at this point would find LayerOptions, EffectOptions and Space still
    /// unset.
    /// </summary>
    public static SceneDefinition Definition { get; } = new(Name, BuildIndex, Build);

    /// <summary>
    /// The order is a contract: the dropdown shows these entries by position, and LayerMaterials
    /// fills slots 0 to 8 in the same order, with Political at 1 and Wealth at 8. The tenth entry,
    /// Climate zones, has no material slot of its own there.
    /// </summary>
    public static readonly string[] LayerOptions =
        ["Earth", "Political", "Population", "Science", "Transport", "Disasters", "Climate", "Religion", "Wealth", "Climate zones"];

    /// <summary>
    /// The dropdown and the effects controller both take their options from this array, so an index
    /// means the same effect to both. Reordering it would also change what an already saved effect
    /// index selects.
    /// </summary>
    public static readonly string[] EffectOptions = ["No effect", "Satellites", "City arcs", "Magnetic field"];

    private static readonly Color Space = new(0.01f, 0.01f, 0.03f, 1f);

    /// <summary>
    /// Runs top to bottom with real dependencies between the steps: the countries need the layer
    /// materials, the city markers need the woken city manager, and Controls looks up the effects
    /// controller that Effects creates.
    /// </summary>
    public static void Build(Scene scene)
    {
        var data = LobbyData.Load(GlobeDataFile.Folder);
        new GameObject("Back To Garage").AddComponent<BackToGarage>();

        var cameraObject = new GameObject("Globe Camera") { Tag = Camera.MainCameraTag };
        // From 16 units away a globe of radius 5 covers a half angle of asin(5/16), about 18
        // degrees, so it fits inside the 25 degree half angle of the 50 degree field of view, with
        // room for the glow at 5.3.
        cameraObject.Transform.Position = new Vector3(0f, 0f, -16f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Space;
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 200f;
        cameraObject.AddComponent<CameraOffset>();

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 1.1f;
        var follow = sun.GameObject.AddComponent<SunDirection>();
        follow._reference = cameraObject.Transform;
        follow._offset = new Vector3(15f, -25f, 0f);
        follow._speed = 4f;
        // Uses the same angles as the follow offset, so the light already stands at that offset
        // from the still unrotated camera before SunDirection first moves it.
        sun.Transform.Rotation = Quaternions.Euler(15f, -25f, 0f);
        RenderSettings.AmbientLight = new Color(0.25f, 0.27f, 0.32f, 1f);

        // The globe turns about the world's vertical axis: its own backward axis points up.
        // The globe turns about its own backward axis, so that axis points up; Europe and Africa face the camera at the start.
        var upright = Quaternions.FromToRotation(-Vector3.UnitZ, Vector3.UnitY);
        var turning = new GameObject("Earth");
        turning.Transform.Rotation = Quaternion.Concatenate(upright, Quaternions.Euler(0f, 105f, 0f));
        // Everything on the globe is laid out with the poles on its y axis, in this frame under the turning one.
        var earthObject = new GameObject("Globe");
        earthObject.Transform.SetParent(turning.Transform, false);
        // Undoes the upright part of the parent's rotation. The two cancel, so the globe's frame
        // keeps just the 105 degree turn about the vertical, and its poles stay on the y axis
        // while the parent's backward axis points up.
        earthObject.Transform.LocalRotation = Quaternion.Inverse(upright);
        var earth = turning.AddComponent<UnitEarth>();
        // The globe stands: its country colliders are many static triangles, and moving them every frame costs
        // far more than a frame. The camera turns round it instead (F11), and the speed bar drives the sky.
        earth.speed = 0f;

        // Created without a material because the layer materials don't exist yet; the Earth
        // material is assigned once LayerMaterials has run.
        var surface = Sphere("Earth Surface", GlobeRadius, null, earthObject.Transform);
        surface.AddComponent<SphereCollider>().Radius = GlobeRadius;
        var ocean = Sphere("Ocean", GlobeRadius + 0.006f, Ocean(data.Layer("earth")), earthObject.Transform);
        var clouds = Sphere("Clouds", GlobeRadius + 0.09f, Clouds(), earthObject.Transform);
        var drift = clouds.AddComponent<OrbitSpin>();
        // At 0.6 degrees per second a full turn of the clouds takes 600 seconds.
        drift._degreesPerSecond = 0.6f;
        var glow = Sphere("Glow", GlobeRadius * 1.06f, Transparent("Glow", new Color(0.3f, 0.55f, 1f, 0.12f), additive: true), earthObject.Transform);

        var map = new GameObject("World Map").AddComponent<WorldMapManager>();
        var layers = LayerMaterials(data);
        map.EarthRenderer = surface.GetComponent<MeshRenderer>();
        map.Ocean = ocean;
        map.Clouds = clouds;
        map.Glow = glow;
        (map.Earth, map.Population, map.Science, map.Transport, map.Disaster, map.Climat, map.Religion, map.Wealth)
            = (layers.Globe[0], layers.Globe[2], layers.Globe[3], layers.Globe[4], layers.Globe[5], layers.Globe[6], layers.Globe[7], layers.Countries[8]);
        // Indexed by layer like LayerOptions, so the list must keep all nine entries in order.
        map.EarthMaterialsByTypeOnCountries = layers.Countries.ToList<Material?>();
        // The slots follow the layer numbers, so science is at 3 and religion at 7; the nulls hold
        // the places of layers without an entry here. These are the pictures as loaded, whereas
        // the science, transport and disaster materials show versions recoloured by
        // LobbyData.Heat.
        map.WorldLayersTextures = [null, null, null, data.Layer("science"), data.Layer("transport"), data.Layer("disaster"), data.Layer("climate"), data.Layer("religion"), null];
        map.ClimatZonesColors = GlobePalettes.ClimateColors.ToList();
        map.ClimatZonesNames = GlobePalettes.ClimateNames.ToList();
        map.ReligionColors = GlobePalettes.ReligionColors.ToList();
        map.ReligionNames = GlobePalettes.ReligionNames.ToList();
        map.WealthColors = GlobePalettes.WealthColors.ToList();
        map.CountryPopulationJSonFile = data.CountryStats;
        surface.GetComponent<MeshRenderer>()!.SharedMaterial = layers.Globe[0];

        var countryRoot = new GameObject("Countries");
        // Puts the shared random generator in a fixed state, so draws made from it in the steps
        // below start from the same point on every build. Adding a draw before them shifts the
        // values that follow.
        Random.InitState(6114);
        foreach (var shape in data.Countries) map.countries.Add(CountryObject(shape, countryRoot.Transform, layers.Countries[0]));
        // The scene's country data is prepared by the map's own authoring steps.
        map.SetRandomColorsAllCountriesInEditor();
        // The country list, the statistics file and the palettes are assigned before this run of
        // calls. Keep them ahead of it when moving code.
        map.SetPopulationAndWealth();
        map.CalculateWealthColorsInterpolation();
        map.SetMeshVertexColorsForCountry();
        // The countries were created under an unrotated root at the origin. Passing false keeps
        // that local pose, so the whole set takes on the globe's rotation here and lines up with
        // the surface pictures.
        countryRoot.Transform.SetParent(earthObject.Transform, false);

        var marker = new GameObject("Unit Point");
        marker.AddComponent<MeshFilter>().Mesh = Mesh.CreateSphere(0.06f, 10);
        marker.AddComponent<MeshRenderer>().SharedMaterial = Lit("Marker", new Color(1f, 0.2f, 0.15f, 1f), emission: 0.6f);
        // Parks the marker behind the camera's starting place at z -16, out of view until
        // something moves it onto the globe.
        marker.Transform.Position = new Vector3(0f, 0f, -100f);
        map.UnitPoint = marker;

        // One transform shared by two components: the camera's occlusion control holds it as its
        // object, and the city manager measures against it to decide which cities lie within 1.8
        // units and get a label.
        var labelCentre = new GameObject("Label Centre");
        var lineOfSight = cameraObject.AddComponent<BSPTreeCameraOcclusionObjectControl>();
        lineOfSight.OcclusionObject = labelCentre.Transform;
        labelCentre.Transform.Position = GlobeMath.Position(0f, -90f, GlobeRadius);

        cameraObject.AddComponent<CameraControllerInSpace>();

        var canvas = DefaultControls.CreateCanvas("Globe Interface", sortingOrder: 5);
        // The event system may already exist from elsewhere; a second one would compete for the
        // same input, so one is created only when none is found.
        if (Object.FindFirstObjectByType<EventSystem>() is null) DefaultControls.CreateEventSystem();
        // Sits on the canvas root, so its alpha covers every panel below it. Controls passes it on
        // to the speed bar.
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        var labelsRoot = DefaultControls.CreateRect("City Labels", canvas.Transform, Vector2.Zero);
        labelsRoot.Stretch();

        var cityRoot = new GameObject("Cities");
        cityRoot.Transform.SetParent(earthObject.Transform, false);
        // Woken only once its table and roots are set.
        var cityManagerObject = new GameObject("City Manager");
        // Must come before AddComponent: on an inactive object the component's wake-up is put off
        // until activation, which leaves time to fill in its fields.
        cityManagerObject.SetActive(false);
        var cities = cityManagerObject.AddComponent<CityManager>();
        cities.cityCoordsFile = data.Cities;
        cities.CityTransformRoot = cityRoot.Transform;
        cities._radius = GlobeRadius;
        cities.CanvasCityLabelsRoot = labelsRoot;
        cities.TargetDistanceTransform = labelCentre.Transform;
        cities.settings.RadiusFromCenterToShowCity = 1.8f;
        cities.cityLabel = LabelTemplate(labelsRoot);
        CityPanel(canvas.Transform, cities);
        // Wakes the city manager with its table, roots, label and panel in place. The next step
        // reads Citys, so activating it any later would leave the markers without a finished list
        // to work on.
        cityManagerObject.SetActive(true);
        CityMarkers(cityRoot.Transform, cities.Citys);
        cityRoot.AddComponent<CitiesRotationFix>().Fix();

        // Has to run before Controls, which looks the effects controller up to connect the
        // dropdown and leaves the dropdown unconnected if it finds none.
        Effects(cities);
        InfoPanel(canvas.Transform, map);
        Controls(canvas.Transform, group);
        LobbyOnline.Build(canvas.Transform);
        new GameObject("Calendar").AddComponent<TimeManager>();
        new GameObject("Gamepad").AddComponent<LobbyGamepad>();
    }

    /// <summary>
    /// The material may be null when the caller assigns it later. The parent is set with false, so
    /// the sphere keeps a zero local position and is centred on the parent.
    /// </summary>
    private static GameObject Sphere(string name, float radius, Material? material, Transform parent)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().Mesh = GlobeMeshes.Sphere(name, radius);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>
    /// Builds one country whose drawn mesh and collider come from the same vertex, uv and triangle
    /// arrays, so a triangle hit by a ray is the same triangle that is drawn. The object is named
    /// by the country code, or by the country name when the code is empty. The material is shared
    /// by all countries, so anything that differs from one country to the next has to live in its
    /// mesh or its Country component.
    /// </summary>
    private static Country CountryObject(GlobeCountryShape shape, Transform parent, Material material)
    {
        var go = new GameObject(shape.Code.Length > 0 ? shape.Code : shape.Name) { Layer = LayerMask.NameToLayer(WorldMapManager.MapLayer) };
        go.Transform.SetParent(parent, true);
        var (vertices, uv, triangles) = GlobeMeshes.Country(shape, CountryRadius);
        var filter = go.AddComponent<MeshFilter>();
        filter.Mesh = new Mesh(shape.Name) { Vertices = vertices, Uv = uv, Triangles = triangles };
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.ShadowCastingMode = ShadowCastingMode.Off;
        go.AddComponent<MeshCollider>().SetMesh(vertices, triangles, uv);
        var country = go.AddComponent<Country>();
        country.Name = shape.Name;
        country.meshFilter = filter;
        country.meshRenderer = renderer;
        return country;
    }

    /// <summary>
    /// Gives each city object a renderer that uses one mesh and one material in common, so a change
    /// to either shows on all markers.
    /// </summary>
    private static void CityMarkers(Transform root, List<City> cities)
    {
        var mesh = Mesh.CreateCube(0.035f);
        var material = Lit("City", new Color(1f, 0.85f, 0.4f, 1f), emission: 0.8f);
        foreach (var city in cities)
        {
            city.GameObject.AddComponent<MeshFilter>().Mesh = mesh;
            var r = city.GameObject.AddComponent<MeshRenderer>();
            r.SharedMaterial = material;
            r.ShadowCastingMode = ShadowCastingMode.Off;
        }
    }

    /// <summary>
    /// Emission is a multiplier on the base colour: (1, 0.85, 0.4) at 0.8 glows as (0.8, 0.68,
    /// 0.32). Values above 1 push channels past full brightness, and 0 leaves the shader's own
    /// emission setting untouched.
    /// </summary>
    internal static Material Lit(string name, Color color, float emission = 0f)
    {
        var m = new Material("Standard") { Name = name, Color = color };
        if (emission > 0f) m.SetColor("_EmissionColor", color * emission);
        return m;
    }

    /// <summary>
    /// Additive materials are also drawn from both sides, so trails, field lines and the glow shell
    /// show whichever way their faces point. Alpha-blended ones, the ocean and the clouds, keep
    /// back faces culled.
    /// </summary>
    private static Material Transparent(string name, Color color, bool additive = false) => new("Unlit")
    {
        Name = name,
        Color = color,
        Transparent = true,
        Blend = additive ? BlendMode.Additive : BlendMode.Alpha,
        DoubleSided = additive,
    };

    private static Material Textured(string name, Texture2D? texture)
    {
        var m = new Material("Standard") { Name = name, Color = Color.white };
        m.MainTexture = texture;
        return m;
    }

    /// <summary>
    /// An opacity of 0 does not mean invisible: it skips the transparent setup and leaves the
    /// material opaque. Just a positive value, such as the veil's 0.22, turns blending on. Wealth
    /// mode reads the first two palette entries, rich at 0 and poor at 1, so the palette needs at
    /// least two colours.
    /// </summary>
    private static Material CountryMaterial(string name, float opacity = 0f, bool wealth = false)
    {
        var m = new Material("Country") { Name = name, Color = Color.white };
        m.SetFloat("_StripesValue", 0f);
        if (opacity > 0f)
        {
            m.SetFloat("_Opacity", opacity);
            m.Transparent = true;
        }
        if (wealth)
        {
            m.SetFloat("_WealthMode", 1f);
            m.SetColor("_WealthRich", GlobePalettes.WealthColors[0]);
            m.SetColor("_WealthPoor", GlobePalettes.WealthColors[1]);
        }
        return m;
    }

    /// <summary>The globe's and the countries' material for each layer.</summary>
    private static (Material[] Globe, Material[] Countries) LayerMaterials(LobbyData data)
    {
        // Both arrays are indexed by layer number, 0 for Earth to 8 for Wealth, and every slot is
        // filled before they are returned.
        var globe = new Material[9];
        var countries = new Material[9];
        globe[0] = Textured("Earth", data.Layer("earth"));
        countries[0] = CountryMaterial("Country Earth");
        countries[1] = CountryMaterial("Country Politic");
        // The political layer uses one material instance for both globe and countries, as the
        // wealth layer does at slot 8, so setting a property through one array changes the other
        // as well.
        globe[1] = countries[1];
        globe[2] = Textured("Population", data.Layer("population"));
        globe[3] = Textured("Science", LobbyData.Heat(data.Layer("science"), new Color(0.1f, 0.1f, 0.35f, 1f), new Color(0.3f, 0.9f, 1f, 1f)));
        globe[4] = Textured("Transport", LobbyData.Heat(data.Layer("transport"), new Color(0.15f, 0.1f, 0.05f, 1f), new Color(1f, 0.8f, 0.2f, 1f)));
        globe[5] = Textured("Disaster", LobbyData.Heat(data.Layer("disaster"), new Color(0.1f, 0.2f, 0.1f, 1f), new Color(1f, 0.2f, 0.1f, 1f)));
        globe[6] = Textured("Climate", data.Layer("climate"));
        globe[7] = Textured("Religion", data.Layer("religion"));
        // Over the data layers the countries are a faint veil that keeps their borders readable.
        for (int i = 2; i <= 7; i++) countries[i] = CountryMaterial("Country " + LayerOptions[i], opacity: 0.22f);
        countries[8] = CountryMaterial("Wealth", wealth: true);
        globe[8] = countries[8];
        return (globe, countries);
    }

    // Water over the sea only (read from the Earth picture), so every layer keeps a blue sea round its land.
    private static Material Ocean(Texture2D? earth)
    {
        var m = Transparent("Ocean", Color.white);
        // With no Earth picture there is nothing to tell sea from land, so the plain untextured
        // material is returned.
        if (earth is null) return m;
        var source = earth.PixelData;
        var pixels = new Color32[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            var p = source[i];
            // Blue must beat red by more than 40 and also beat green. (10, 40, 90) is sea, since
            // 90 > 50 and 90 > 40; near-white ice (240, 245, 255) is not, since 255 < 280; nor is
            // a green (30, 120, 110), where green wins. The sum is done in int, so adding 40 to a
            // high red doesn't wrap.
            bool sea = p.b > p.r + 40 && p.b > p.g;
            // Sea gets alpha 190 of 255, about three quarters opaque, which lets a little of the
            // layer below through; land becomes fully clear.
            pixels[i] = sea ? new Color32(20, 70, 170, 190) : new Color32(0, 0, 0, 0);
        }
        m.MainTexture = Texture2D.FromPixels(earth.Width, earth.Height, pixels, "Ocean");
        return m;
    }

    // Seeded soft blotches of cloud, thin enough to see the ground through.
    private static Material Clouds()
    {
        const int W = 256, H = 128;
        // Its own seeded generator gives the same clouds each time and leaves the shared Random
        // sequence, seeded for the countries, undisturbed.
        var random = new System.Random(6116);
        var lattice = new float[32 * 16];
        for (int i = 0; i < lattice.Length; i++) lattice[i] = (float)random.NextDouble();
        var pixels = new Color32[W * H];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // Maps a pixel to the 32 by 16 lattice, 8 pixels to a cell. For x = 100, fx is
                // 12.5: column 12, halfway to column 13.
                float fx = x / (float)W * 32f, fy = y / (float)H * 16f;
                int ix = (int)fx, iy = Math.Min(15, (int)fy);
                float tx = fx - ix, ty = fy - iy;
                // Columns wrap, so the picture's left and right edges meet without a seam: at x =
                // 255, fx is 31.875 and column 31 blends into column 0.
                float a = lattice[iy * 32 + ix % 32], b = lattice[iy * 32 + (ix + 1) % 32];
                // Rows are clamped instead of wrapped, because the top and bottom edges are
                // opposite poles. In the last row the lower neighbour is row 15 itself, which also
                // keeps the index inside the array.
                float c = lattice[Math.Min(15, iy + 1) * 32 + ix % 32], d = lattice[Math.Min(15, iy + 1) * 32 + (ix + 1) % 32];
                float v = (a + (b - a) * tx) * (1 - ty) + (c + (d - c) * tx) * ty;
                // Noise up to 0.55 gives clear sky, and above that the alpha climbs steeply: 0.75
                // gives 0.2 * 2.2 * 200 = 88. Noise near 1 reaches about 198, so no cloud is fully
                // opaque.
                byte alpha = (byte)(Mathf.Clamp01((v - 0.55f) * 2.2f) * 200f);
                pixels[y * W + x] = new Color32(255, 255, 255, alpha);
            }
        var m = Transparent("Clouds", Color.white);
        m.MainTexture = Texture2D.FromPixels(W, H, pixels, "Clouds");
        return m;
    }

    /// <summary>
    /// Makes the label pattern held by the city manager. Both anchors sit at the parent's lower
    /// left corner, so anchored positions are measured from there. Dot and text ignore raycasts so
    /// that labels don't take pointer input meant for what lies behind them, and the pattern is
    /// left inactive so it is not itself shown.
    /// </summary>
    private static CityLabel LabelTemplate(Transform parent)
    {
        var rect = DefaultControls.CreateRect("City Label", parent, new Vector2(160f, 22f));
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        var label = rect.GameObject.AddComponent<CityLabel>();
        label.rect = rect;
        label.image = DefaultControls.CreateImage(rect, new Vector2(8f, 8f), new Color(1f, 0.85f, 0.4f, 1f), "Dot");
        label.t = DefaultControls.CreateText(rect, "", 14, new Vector2(150f, 22f), "Name");
        label.t.Color = Color.white;
        label.t.RaycastTarget = false;
        label.t.RectTransform.AnchoredPosition = new Vector2(80f, 0f);
        label.image.RaycastTarget = false;
        rect.GameObject.SetActive(false);
        return label;
    }

    private static void CityPanel(Transform canvas, CityManager cities)
    {
        var panel = DefaultControls.CreateRect("Selected City", canvas, new Vector2(240f, 110f));
        panel.AnchorMin = panel.AnchorMax = new Vector2(1f, 0f);
        panel.AnchoredPosition = new Vector2(-130f, 160f);
        panel.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        cities.CG = panel.GameObject.AddComponent<CanvasGroup>();
        // Starts invisible through its alpha while the object stays active, so the text fields can
        // be filled before the panel is shown.
        cities.CG.Alpha = 0f;
        cities.CityName = PanelText(panel, 0, 18);
        cities.CityPopulation = PanelText(panel, 1, 14);
        cities.CityCountry = PanelText(panel, 2, 14);
        cities.CityCoordinates = PanelText(panel, 3, 14);
    }

    private static Text PanelText(Transform panel, int row, int size)
    {
        var text = DefaultControls.CreateText(panel, "", size, new Vector2(220f, 24f), "Line " + row);
        text.Color = Color.white;
        // Rows step down 25 units from 40, so row 3 lies at -35 and all four fit in the 110 unit
        // high panel.
        text.RectTransform.AnchoredPosition = new Vector2(0f, 40f - row * 25f);
        return text;
    }

    private static void InfoPanel(Transform canvas, WorldMapManager map)
    {
        string[] captions = ["Country", "Population", "Wealth", "Science", "Transport", "Disasters", "Climate", "Religion"];
        var panel = DefaultControls.CreateRect("Layer Info", canvas, new Vector2(300f, 220f));
        panel.AnchorMin = panel.AnchorMax = new Vector2(0f, 1f);
        panel.AnchoredPosition = new Vector2(160f, -120f);
        panel.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        var info = panel.GameObject.AddComponent<WindowLayerInfo>();
        for (int i = 0; i < captions.Length; i++)
        {
            var caption = DefaultControls.CreateText(panel, captions[i], 14, new Vector2(110f, 24f), captions[i]);
            caption.Color = new Color(0.7f, 0.8f, 1f, 1f);
            caption.RectTransform.AnchoredPosition = new Vector2(-85f, 92f - i * 26f);
            var value = DefaultControls.CreateText(panel, "", 14, new Vector2(170f, 24f), captions[i] + " Value");
            value.Color = Color.white;
            value.RectTransform.AnchoredPosition = new Vector2(60f, 92f - i * 26f);
            // Values are added in caption order, so index 0 is Country and 7 is Religion.
            // Inserting a caption shifts every later index for the window that reads the list.
            info.layersText.Add(value);
        }
        _ = map;
    }

    private static void Controls(Transform canvas, CanvasGroup group)
    {
        var layers = DefaultControls.CreateDropdown(canvas, LayerOptions, "Layers");
        var rt = layers.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(1f, 1f);
        rt.AnchoredPosition = new Vector2(-100f, -30f);
        var controller = layers.GameObject.AddComponent<LayersController>();
        controller.drop = layers;
        controller.options = LayerOptions.ToList();

        var effects = DefaultControls.CreateDropdown(canvas, EffectOptions, "Effects");
        var ert = effects.RectTransform;
        ert.AnchorMin = ert.AnchorMax = new Vector2(1f, 1f);
        ert.AnchoredPosition = new Vector2(-100f, -70f);

        var bar = DefaultControls.CreateRect("Speed Bar", canvas, new Vector2(260f, 40f));
        bar.AnchorMin = bar.AnchorMax = new Vector2(0.5f, 0f);
        bar.AnchoredPosition = new Vector2(0f, 40f);
        var speed = bar.GameObject.AddComponent<SpeedManager>();
        string[] labels = ["||", ">", ">>", ">>>"];
        for (int i = 0; i < labels.Length; i++)
        {
            var button = DefaultControls.CreateButton(bar, labels[i], "Speed " + i);
            button.RectTransform.SizeDelta = new Vector2(56f, 32f);
            // Centres four buttons on the bar, at x = -96, -32, 32 and 96. Another label would
            // need a new starting offset.
            button.RectTransform.AnchoredPosition = new Vector2(-96f + i * 64f, 0f);
            // Written by index into an existing collection, so Buttons must already have a slot
            // for every label.
            speed.Buttons[i] = button;
        }
        speed.CG = group;

        var calendar = DefaultControls.CreateText(canvas, "", 16, new Vector2(300f, 24f), "Calendar");
        calendar.Color = Color.white;
        calendar.RectTransform.AnchorMin = calendar.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
        calendar.RectTransform.AnchoredPosition = new Vector2(0f, 80f);
        calendar.Alignment = TextAnchor.MiddleCenter;
        calendar.GameObject.AddComponent<CalendarText>()._text = calendar;

        var help = DefaultControls.CreateText(canvas,
            "F1-F9 layers   right drag: turn   wheel: zoom   F11: auto turn   click: mark   Space: pause   1-3: speed   F12: interface   Backspace: garage   pad: stick turn, triggers zoom, LB/RB layer, Y effect, X pause, B garage",
            13, new Vector2(1100f, 22f), "Help");
        help.Color = new Color(0.75f, 0.8f, 0.9f, 1f);
        help.RectTransform.AnchorMin = help.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
        help.RectTransform.AnchoredPosition = new Vector2(0f, 12f);
        help.Alignment = TextAnchor.MiddleCenter;

        // Falls back to a search of the scene when the static instance is not set.
        var effectsController = GlobalEffectsController.instance ?? Object.FindFirstObjectByType<GlobalEffectsController>();
        if (effectsController is not null)
        {
            // The stored choice is shown without raising the change event, and the listener is
            // attached afterwards, so building the interface doesn't count as the player choosing
            // an effect.
            effects.SetValueWithoutNotify(PlatformEffectIndex(effectsController));
            effects.OnValueChanged.AddListener(effectsController.OnChange);
        }
    }

    /// <summary>
    /// HasKey tells a saved 0, which is No effect, from nothing saved at all; just in the second
    /// case does the controller's own default apply.
    /// </summary>
    private static int PlatformEffectIndex(GlobalEffectsController c)
        => Platform.Preferences.PlayerPreferences.HasKey(GlobalEffectsController.EffectPreference)
            ? Platform.Preferences.PlayerPreferences.GetInt(GlobalEffectsController.EffectPreference)
            : c._effect;

    private static void Effects(CityManager cities)
    {
        var effectsObject = new GameObject("Effects");
        var effects = effectsObject.AddComponent<GlobalEffectsController>();

        // Satellites: three tilted orbits, each carrying a satellite with its trail.
        var satellite = new GameObject("Satellite");
        satellite.AddComponent<MeshFilter>().Mesh = Mesh.CreateCube(0.08f);
        satellite.AddComponent<MeshRenderer>().SharedMaterial = Lit("Satellite", new Color(0.9f, 0.9f, 1f, 1f), emission: 1f);
        var body = satellite.AddComponent<TrailRenderer>();
        body.SharedMaterial = Transparent("Satellite Trail", Color.white, additive: true);
        body.Time = 2.5f;
        body.StartWidth = 0.06f;
        body.UnscaledTime = true;
        body.StartColor = new Color(0.6f, 0.85f, 1f, 0.9f);
        body.EndColor = new Color(0.2f, 0.4f, 1f, 0f);
        // Serves as the pattern the orbits are filled from, so it stays hidden itself.
        satellite.SetActive(false);
        var satellitesObject = new GameObject("Satellites");
        // Keeps StarlinkEffect from waking while its satellite and orbit list are still empty.
        satellitesObject.SetActive(false);
        var starlink = satellitesObject.AddComponent<StarlinkEffect>();
        starlink.StarLinkPS = satellite;
        float[] tilts = [20f, -35f, 65f];
        for (int i = 0; i < tilts.Length; i++)
        {
            var orbit = new GameObject("Orbit " + i);
            orbit.Transform.SetParent(starlink.Transform, false);
            orbit.Transform.LocalRotation = Quaternions.Euler(tilts[i], i * 50f, 0f);
            // The orbits get 25, 34 and 43 degrees per second, so the satellites drift apart and
            // don't circle in step.
            orbit.AddComponent<OrbitSpin>()._degreesPerSecond = 25f + i * 9f;
            starlink.orbits.Add(orbit.AddComponent<StarLinkOrbit>());
        }
        // Sets the orbit radius to 6.5, beyond the glow at 5.3. It has to happen before the effect
        // is woken below, when the satellites are laid on the orbits.
        satellite.Transform.Position = new Vector3(GlobeRadius * 1.3f, 0f, 0f);
        // Waking lays a satellite on every orbit; the effect stays hidden until it is chosen.
        starlink.GameObject.SetActive(true);
        starlink.GameObject.SetActive(false);
        effects.Starlink = starlink;

        // City arcs: a glowing head with a trail and sparks, and a ring that grows where it lands.
        var arcsRoot = new GameObject("City Connections");
        var arc = new GameObject("City Arc");
        arc.Transform.SetParent(arcsRoot.Transform, false);
        arc.AddComponent<MeshFilter>().Mesh = Mesh.CreateSphere(0.04f, 8);
        arc.AddComponent<MeshRenderer>().SharedMaterial = Lit("Arc Head", new Color(0.4f, 1f, 0.9f, 1f), emission: 1.5f);
        var trail = arc.AddComponent<TrailRenderer>();
        trail.SharedMaterial = Transparent("Arc Trail", Color.white, additive: true);
        trail.Time = 1.6f;
        trail.StartWidth = 0.05f;
        trail.UnscaledTime = true;
        trail.StartColor = new Color(0.3f, 1f, 0.85f, 1f);
        trail.EndColor = new Color(0.1f, 0.4f, 1f, 0f);
        var sparks = arc.AddComponent<ParticleSystem>();
        // Simulated in world space, so sparks stay where they were emitted and trail behind the
        // head instead of moving along with it.
        sparks.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        sparks.Main.StartSize = 0.05f;
        sparks.Main.StartSpeed = 0.05f;
        sparks.Main.StartColor = new Color(0.4f, 1f, 0.9f, 0.8f);
        sparks.Main.MaxParticles = 64;
        sparks.Emission.RateOverTime = 20f;
        sparks.GetComponent<ParticleSystemRenderer>()!.SharedMaterial = new Material("Particles") { Name = "Arc Sparks", Transparent = true, Blend = BlendMode.Additive };
        var connection = arc.AddComponent<CityConnectionEffect>();
        connection.PS = sparks;
        var ring = new GameObject("Landing Ring");
        ring.Transform.SetParent(arc.Transform, false);
        ring.AddComponent<MeshFilter>().Mesh = Mesh.CreateCylinder(0.08f, 0.005f, 16);
        ring.AddComponent<MeshRenderer>().SharedMaterial = Lit("Landing Ring", new Color(0.4f, 1f, 0.9f, 1f), emission: 1.2f);
        var point = ring.AddComponent<CityLinkPointEffect>();
        // Arc and ring hold references to each other, and the ring is a child of the arc, so
        // copying the arc object takes the pair together.
        point.c = connection;
        point.FixRotation = new Vector3(90f, 0f, 0f);
        connection.PointEffect = point;
        // Hidden once fully wired; the controller receives it as its connection together with the
        // separate root that holds the arcs.
        arc.SetActive(false);
        effects.CityConnection = connection;
        effects.CityConnectionsTransform = arcsRoot.Transform;
        effects.OverallSpeed = 1.2f;
        effects.MinDistanceToConnections = 1f;
        // Cities between 1 and 3.5 units apart can be linked, which is short against the globe's
        // diameter of 10 and leaves out near neighbours.
        effects.MaxDistanceToConnections = 3.5f;
        effects.ArcHeight = 0.04f;
        effects.options = EffectOptions.ToList();

        var field = new GameObject("Magnetic Field");
        field.AddComponent<MeshFilter>().Mesh = GlobeMeshes.FieldLines(GlobeRadius, [7f, 9f, 12f], 10, 0.035f);
        var fieldRenderer = field.AddComponent<MeshRenderer>();
        fieldRenderer.SharedMaterial = Transparent("Field Lines", Color.white, additive: true);
        fieldRenderer.ShadowCastingMode = ShadowCastingMode.Off;
        effects.MagneticField = field.AddComponent<MagneticFieldEffect>();
        field.SetActive(false);
        _ = cities;
    }
}
