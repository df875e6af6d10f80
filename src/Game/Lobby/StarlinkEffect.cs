/// <summary>The satellites: one copy of the orbit template on every orbit, turning with the globe.</summary>
public sealed class StarlinkEffect : Behaviour
{
    internal GameObject? StarLinkPS;
    internal List<StarLinkOrbit> orbits = new();

    protected internal override void Awake()
    {
        if (StarLinkPS is not null)
            foreach (var orbit in orbits)
            {
                var copy = Instantiate(StarLinkPS, orbit.Transform);
                copy.SetActive(true);
            }
        if (Object.FindFirstObjectByType<UnitEarth>() is { } earth) Transform.SetParent(earth.Transform, true);
    }
}
