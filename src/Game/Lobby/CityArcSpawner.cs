/// <summary>
/// Starts arcs from city to city: each finished arc spawns one or two more from the city it reached, while
/// fewer than the most live arcs fly. The arc template's active state is copied into every new arc.
/// </summary>
public abstract class CityArcSpawner : Behaviour
{
    private const int PickAttempts = 50;

    internal CityConnectionEffect? CityConnection;
    internal Transform? CityConnectionsTransform;
    internal float MinDistanceToConnections = 0.25f;
    internal float MaxDistanceToConnections = 1f;
    internal int MaximumConnectionsCount = 100;
    internal float ArcHeight = 0.5f;
    internal int ProbabilitySpawnCount = 3;
    internal float OverallSpeed;
    internal List<CityConnectionEffect> links = new();

    /// <summary>The cities arcs fly between.</summary>
    protected abstract IReadOnlyList<City> Destinations { get; }

    /// <summary>Destroys every live arc.</summary>
    protected void ClearArcs()
    {
        foreach (var link in links)
            if (Object.Exists(link)) Destroy(link.GameObject);
        links.Clear();
    }

    /// <summary>Starts an arc from a city to a random one at a fitting distance.</summary>
    public void MakeNew(Transform from)
    {
        var cities = Destinations;
        if (cities.Count == 0 || CityConnection is null) return;
        var to = PickDestination(cities, from.Position, MinDistanceToConnections, MaxDistanceToConnections, () => Random.Range(0, cities.Count));
        var arc = Instantiate(CityConnection, CityConnectionsTransform);
        arc.a = from;
        arc.b = to.Transform;
        arc.Transform.Position = from.Position;
        arc.Vypuklost = ArcHeight;
        arc.overallSpeed = OverallSpeed;
        arc.onFinished += () =>
        {
            GetDestination(to.Transform);
            links.Remove(arc);
        };
        if (arc.PS is not null)
        {
            arc.PS.Stop();
            arc.PS.Play();
        }
        links.Add(arc);
        arc.SetLifeTime();
    }

    /// <summary>Up to 50 random picks for a city strictly between the two distances; then the first city.</summary>
    public static City PickDestination(IReadOnlyList<City> cities, Vector3 from, float min, float max, Func<int> pick)
    {
        for (int i = 0; i < PickAttempts; i++)
        {
            var c = cities[pick()];
            float d = Vector3.Distance(c.Transform.Position, from);
            if (d > min && d < max) return c;
        }
        return cities[0];
    }

    /// <summary>Starts an arc between two given cities, without speed, listener or lifetime.</summary>
    public void MakeNew(Transform from, Transform to)
    {
        if (CityConnection is null) return;
        var arc = Instantiate(CityConnection, CityConnectionsTransform);
        arc.a = from;
        arc.b = to;
        arc.Vypuklost = ArcHeight;
        links.Add(arc);
    }

    /// <summary>One or two new arcs (with the default spawn count) from the city, while fewer than the most live.</summary>
    public void GetDestination(Transform from)
    {
        int n = Random.Range(1, ProbabilitySpawnCount);
        for (int i = 0; i < n; i++)
            if (links.Count < MaximumConnectionsCount) MakeNew(from);
    }
}
