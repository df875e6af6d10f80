/*
 * Keeps the city markers and decides in each Update which cities carry a label. Awake fills Citys
 * from the table if it is empty; CalculateCityDistance then measures the cities, sorts them
 * nearest first, collects the labelled set in _wanted, retires labels whose city fell out of it
 * and adds labels until the counts match. A retired label is not destroyed here: the city's ToHide
 * flag and the label's HideTimer make CityLabel shrink it, destroy it and clear the flag.
 * CityLabel reads its settings through the static instance.
 */
using Platform.Rendering;
using Platform.UI;

/// <summary>
/// The globe's cities: markers built from the city table, and labels for the cities nearest the reference
/// point, which grow in and shrink out as cities enter and leave the labelled set.
/// </summary>
public sealed class CityManager : Behaviour
{
    private static CityManager? s_instance;

    internal CityManagerSettings settings = new();
    internal TextAsset? cityCoordsFile;
    internal CityLabel? cityLabel;
    internal Transform? CityTransformRoot;
    internal MeshRenderer? MR;
    internal List<City> Citys = new();
    internal List<Country> countries = new();
    internal float _radius = 5f;
    internal Transform? CanvasCityLabelsRoot;
    internal Transform? TargetDistanceTransform;
    internal int z;
    internal List<CityLabel> Labels = new();
    internal CanvasGroup? CG;
    internal Text? CityName, CityPopulation, CityCountry, CityCoordinates;
    internal CityLabel? _selectedCityLabel;
    /// <summary>
    /// Reused from frame to frame to spare an allocation; filled from the sorted Citys, so it runs
    /// from nearest to farthest.
    /// </summary>
    private readonly List<City> _wanted = new();

    static CityManager() => EngineLoop.AddResetHook(() => s_instance = null);

    public static CityManager? instance => s_instance;

    /// <summary>The label whose city the panel shows; null hides the panel.</summary>
    public CityLabel? SelectedCityLabel
    {
        get => _selectedCityLabel;
        set
        {
            _selectedCityLabel = value;
            // A label without a city counts as null: the panel goes transparent and its texts keep
            // their last values.
            if (value?.city is { } city)
            {
                if (CityName is not null) CityName.Value = city.Name;
                if (CityPopulation is not null) CityPopulation.Value = city.PopulationCount.ToString();
                if (CityCountry is not null) CityCountry.Value = city.country?.Name ?? "";
                // X is the latitude and Y the longitude; the format pads to two whole digits, so
                // 5.2 shows as 05.2.
                if (CityCoordinates is not null) CityCoordinates.Value = city.Coordinates.X.ToString("00.0") + "\" " + city.Coordinates.Y.ToString("00.0") + "\"";
                if (CG is not null) CG.Alpha = 1f;
            }
            else if (CG is not null) CG.Alpha = 0f;
        }
    }

    protected internal override void Awake()
    {
        s_instance = this;
        Logger.TimerStart();
        if (Citys.Count == 0) SetCityes();
        Logger.TimerEnd("CityManagerAwake");
    }

    protected internal override void OnDestroy()
    {
        // Only the registered manager clears the field, so destroying an older one leaves a newer
        // one in place.
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    protected internal override void Update() => CalculateCityDistance();

    public void SelectCityByMouseClick()
    {
    }

    /// <summary>Builds the city markers from the table; the first line of a name wins.</summary>
    public void SetCityes()
    {
        var manager = WorldMapManager.instance;
        MR = manager?.EarthRenderer;
        countries = Object.FindObjectsByType<Country>().ToList();
        // Runs from the last child to the first, because each immediate removal shortens the list
        // and would shift the indexes after it.
        if (CityTransformRoot is not null)
            for (int i = CityTransformRoot.ChildCount - 1; i >= 0; i--) DestroyImmediate(CityTransformRoot.GetChild(i).GameObject);
        Citys.Clear();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in CityTable.Parse(cityCoordsFile?.Text ?? ""))
        {
            // Names compare exactly, case included, so a second row of the same name is dropped
            // even if its country differs.
            if (!names.Add(row.Name)) continue;
            var marker = new GameObject(row.Name);
            var city = marker.AddComponent<City>();
            city.Name = row.Name;
            // Looked up by exact name in the map manager's list, not in the countries field;
            // without a manager or a match it stays null.
            city.country = manager?.countries.Find(c => c.Name == row.Country);
            city.PopulationCount = row.Population;
            city.Coordinates = new Vector2(row.Latitude, row.Longitude);
            marker.Transform.SetParent(CityTransformRoot, false);
            marker.Transform.LocalScale = Vector3.One;
            // Relative to the city root, so the cities sit on the globe however it is turned.
            marker.Transform.LocalPosition = GlobeMath.Position(row.Latitude, row.Longitude, _radius);
            Citys.Add(city);
        }
        Log.Info("Citys count: " + Citys.Count);
        Logger.TimerStart();
        // Only a population above 0 can win, and the first of equals is kept; with no such city
        // the log shows 0 and no name.
        City? largest = null;
        foreach (var c in Citys)
            if (c.PopulationCount > (largest?.PopulationCount ?? 0)) largest = c;
        Log.Info("MaximumPopulationSizeInCityes: " + (largest?.PopulationCount ?? 0) + " city: " + (largest?.Name ?? ""));
        Logger.TimerEnd("CalculateMaximumPopulationSizeInCityes");
    }

    /// <summary>Refreshes every city's distance to the reference point and which cities carry labels.</summary>
    public void CalculateCityDistance()
    {
        if (TargetDistanceTransform is null) return;
        var target = TargetDistanceTransform.Position;
        // Distances must be fresh before the sort, and CityLabel compares the same value with the
        // radius.
        foreach (var c in Citys) c.distanceToCam = Vector3.Distance(c.Transform.Position, target);
        SortByDistance(Citys);

        _wanted.Clear();
        foreach (var c in Citys)
        {
            // The list is sorted, so stopping at the limit keeps the nearest cities.
            if (_wanted.Count >= settings.CityLabelsMax) break;
            // A city whose label is still shrinking stays out until CityLabel clears ToHide.
            if (!c.ToHide && c.distanceToCam < settings.RadiusFromCenterToShowCity) _wanted.Add(c);
        }
        for (int i = Labels.Count - 1; i >= 0; i--)
        {
            var label = Labels[i];
            if (label.city is { } city && _wanted.Contains(city)) continue;
            if (label.city is not null) label.city.ToHide = true;
            // The shrink starts from half a unit: at the default speed of 1 the timer falls below
            // 0, and the label is destroyed, after about half a second.
            label.HideTimer = 0.5f;
            Labels.RemoveAt(i);
        }
        while (Labels.Count < _wanted.Count && Labels.Count < settings.CityLabelsMax && cityLabel is not null)
        {
            var city = _wanted[Labels.Count];
            var label = Instantiate(cityLabel, CanvasCityLabelsRoot);
            label.GameObject.SetActive(true);
            label.GameObject.Name = city.Name;
            label.city = city;
            if (label.t is not null) label.t.Value = city.Name;
            // Parked far outside until the label's first Update puts it at the city's projected
            // point.
            if (label.rect is not null) label.rect.AnchoredPosition = new Vector2(-1000f, -1000f);
            city.ToHide = false;
            label.HideTimer = 0f;
            Labels.Add(label);
        }
        if (_wanted.Count == 0) return;
        // The fade runs from the nearest labelled city to the farthest: with 0.2 and 0.6 as ends,
        // a city at 0.4 gets 0.2 / 0.401, about 0.5. The added 0.001 prevents a division by zero
        // when both ends are equal.
        float first = _wanted[0].distanceToCam, last = _wanted[^1].distanceToCam;
        foreach (var label in Labels)
            if (label.city is { } city)
                label.DistanceFadeMult = Math.Clamp((city.distanceToCam - first) / (last - first + 0.001f), 0.01f, 1f);
    }

    // Stable and quick on a list that was sorted last frame.
    private static void SortByDistance(List<City> cities)
    {
        for (int i = 1; i < cities.Count; i++)
        {
            var c = cities[i];
            int j = i - 1;
            // Strictly greater, so equal distances keep their order. For 3, 1, 2 the first pass
            // gives 1, 3, 2 and the second 1, 2, 3.
            while (j >= 0 && cities[j].distanceToCam > c.distanceToCam)
            {
                cities[j + 1] = cities[j];
                j--;
            }
            cities[j + 1] = c;
        }
    }
}
