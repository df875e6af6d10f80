/// <summary>Marks one satellite orbit of the globe.</summary>
public sealed class StarLinkOrbit : Behaviour
{
}
