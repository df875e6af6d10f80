/// <summary>A standalone arc spawner over every city of the scene.</summary>
public sealed class CityConnections : CityArcSpawner
{
    internal City[] _cities = [];
    internal int _effect;
    internal int CurrentState;
    internal MagneticFieldEffect? MagneticField;
    internal static CityConnections? instance;

    static CityConnections() => EngineLoop.AddResetHook(() => instance = null);

    protected override IReadOnlyList<City> Destinations => _cities;

    protected internal override void Start()
    {
        if (Object.FindFirstObjectByType<UnitEarth>() is { } earth) CityConnectionsTransform?.SetParent(earth.Transform, true);
        // Filled before MakeNew runs, because Destinations hands out this array; a city created
        // later is not in it.
        _cities = Object.FindObjectsByType<City>();
        ClearArcs();
        // An empty scene spawns nothing, so the empty array is not indexed; otherwise one random
        // city becomes the start.
        if (_cities.Length > 0) MakeNew(_cities[Random.Range(0, _cities.Length)].Transform);
    }
}
