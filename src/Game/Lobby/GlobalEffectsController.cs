using Platform.Preferences;

/// <summary>Shows one of the globe's effects (0 none, 1 satellites, 2 city arcs, 3 magnetic field), kept in the "Effect" preference.</summary>
public sealed class GlobalEffectsController : CityArcSpawner
{
    public const string EffectPreference = "Effect";
    /// <summary>The effect shown while a session is searched for: the city arcs.</summary>
    public const int SearchEffect = 2;

    private static GlobalEffectsController? s_instance;

    internal StarlinkEffect? Starlink;
    internal int _effect;
    internal List<string> options = new();
    internal List<City> CityArrayToTravelManually = new();
    internal int CurrentState;
    internal MagneticFieldEffect? MagneticField;
    private bool _searching;
    private int _chosen;

    static GlobalEffectsController() => EngineLoop.AddResetHook(() => s_instance = null);

    public static GlobalEffectsController? instance => s_instance;

    protected override IReadOnlyList<City> Destinations => (IReadOnlyList<City>?)CityManager.instance?.Citys ?? [];

    protected internal override void Start()
    {
        s_instance = this;
        if (Object.FindFirstObjectByType<UnitEarth>() is { } earth)
        {
            CityConnectionsTransform?.SetParent(earth.Transform, true);
            MagneticField?.Transform.SetParent(earth.Transform, true);
        }
        OnChange(PlayerPreferences.HasKey(EffectPreference) ? PlayerPreferences.GetInt(EffectPreference) : _effect);
    }

    /// <summary>Shows the effect of the id and stores the choice (also an unknown id, which shows nothing new).</summary>
    public void OnChange(int id)
    {
        // A choice made during a search is the one that stays after it.
        _chosen = id;
        Apply(id);
        PlayerPreferences.SetInt(EffectPreference, id);
        PlayerPreferences.Save();
        Log.Info("Effect: " + id);
    }

    /// <summary>City arcs fly while a session is searched for; the player's own choice returns afterwards, unchanged.</summary>
    public void ShowSearching(bool searching)
    {
        if (searching == _searching) return;
        _searching = searching;
        if (searching)
        {
            _chosen = CurrentState;
            Apply(SearchEffect);
        }
        else Apply(_chosen);
    }

    private void Apply(int id)
    {
        switch (id)
        {
            case 0:
                CurrentState = 0;
                Show(false, false, false);
                break;
            case 1:
                CurrentState = 1;
                Show(true, false, false);
                break;
            case 2:
                CurrentState = 2;
                Show(false, true, false);
                Generate();
                break;
            case 3:
                CurrentState = 3;
                Show(false, false, true);
                break;
        }
    }

    private void Show(bool satellites, bool arcs, bool field)
    {
        Starlink?.GameObject.SetActive(satellites);
        CityConnection?.GameObject.SetActive(arcs);
        MagneticField?.GameObject.SetActive(field);
    }

    /// <summary>Rebuilds the arcs: from each chosen start city, or else from one random city.</summary>
    public void Generate()
    {
        ClearArcs();
        foreach (var city in CityArrayToTravelManually)
            if (city is not null) MakeNew(city.Transform);
        var cities = Destinations;
        if (links.Count == 0 && cities.Count > 0) MakeNew(cities[Random.Range(0, cities.Count)].Transform);
    }
}
