namespace Platform.Navigation;

/// <summary>A piece of road geometry the navigation mesh is built from: a centre line on the ground and the road's half width.</summary>
public sealed class RoadStrip
{
    /// <summary>A strip along the given centre points (at least two); closed joins the last point back to the first.</summary>
    public RoadStrip(Vector3[] centre, float halfWidth, bool closed = false)
    {
        ArgumentNullException.ThrowIfNull(centre);
        if (centre.Length < 2) throw new ArgumentException("A road strip needs at least two centre points.", nameof(centre));
        if (!(halfWidth > 0f)) throw new ArgumentOutOfRangeException(nameof(halfWidth), halfWidth, "The half width must be positive.");
        Centre = centre;
        HalfWidth = halfWidth;
        Closed = closed;
    }

    public Vector3[] Centre { get; }
    public float HalfWidth { get; }
    public bool Closed { get; }
}
