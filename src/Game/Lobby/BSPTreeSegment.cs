/// <summary>A group of cities; it has no behaviour of its own.</summary>
public sealed class BSPTreeSegment : Behaviour
{
    internal List<City> Cityes = new();
}
