/// <summary>A city marker on the globe.</summary>
public sealed class City : Behaviour
{
    /// <summary>x = latitude, y = longitude, degrees.</summary>
    internal Vector2 Coordinates;
    internal int PopulationCount;
    internal new string Name = "";
    internal Country? country;
    internal float distanceToCam;
    internal bool ToHide;
}
