/// <summary>One country of the shipped globe data: its name, two-letter code and its surface as triangles over longitude and latitude.</summary>
public sealed class GlobeCountryShape
{
    public GlobeCountryShape(string name, string code, Vector2[] lonLat, int[] triangles)
    {
        Name = name;
        Code = code;
        LonLat = lonLat;
        Triangles = triangles;
    }

    public string Name { get; }

    /// <summary>The two-letter code the city list uses for this country, or "" where no city lies in it.</summary>
    public string Code { get; }

    /// <summary>x = longitude, y = latitude, in degrees.</summary>
    public Vector2[] LonLat { get; }

    public int[] Triangles { get; }
}
