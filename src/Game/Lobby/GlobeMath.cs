/// <summary>The globe's geometry: where a latitude and longitude sit on it and which map coordinate they have.</summary>
public static class GlobeMath
{
    /// <summary>The point at latitude lat and longitude lon (degrees) on a sphere of the radius round the origin.</summary>
    public static Vector3 Position(float lat, float lon, float radius)
    {
        float la = lat * Mathf.Deg2Rad, lo = lon * Mathf.Deg2Rad;
        return radius * new Vector3(MathF.Cos(la) * MathF.Cos(lo), MathF.Sin(la), MathF.Cos(la) * MathF.Sin(lo));
    }

    /// <summary>The map texture coordinate of a longitude and latitude: u from −180° to 180°, v from the south pole (0) to the north (1).</summary>
    public static Vector2 MapUv(float lon, float lat) => new((lon + 180f) / 360f, (lat + 90f) / 180f);

    /// <summary>The pixel of an image (first row at the top) that a map coordinate reads: the column and the flipped row, halves rounded to even.</summary>
    public static (int X, int Row) Pixel(Vector2 uv, int width, int height)
    {
        int x = (int)MathF.Round(uv.X * width, MidpointRounding.ToEven);
        int y = (int)MathF.Round(uv.Y * height, MidpointRounding.ToEven);
        // Texture coordinates count rows from the bottom; CPU images keep row 0 at the top.
        return (x, height - 1 - y);
    }
}
