/*
 * Decodes a TopoJSON file, in which borders are stored as shared arcs, into a separate set of
 * rings for each country. Read first turns the whole arc table into degrees, then walks the
 * country geometries, and Rings stitches together the arcs that a polygon refers to by index.
 * Unwrapped then moves rings that cross the date line past 180°, so longitudes in the result may
 * exceed 180.
 */
using System.Numerics;
using System.Text.Json;

namespace Quillmar.Tools.GlobeData;

/// <summary>The countries of a world-atlas TopoJSON file as polygons of longitude/latitude rings.</summary>
internal static class TopoCountries
{
    public sealed record Country(string Name, List<List<List<Vector2>>> Polygons);

    public static List<Country> Read(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var root = doc.RootElement;
        var scale = root.GetProperty("transform").GetProperty("scale");
        var translate = root.GetProperty("transform").GetProperty("translate");
        double sx = scale[0].GetDouble(), sy = scale[1].GetDouble(), tx = translate[0].GetDouble(), ty = translate[1].GetDouble();
        var arcs = new List<List<Vector2>>();
        foreach (var arc in root.GetProperty("arcs").EnumerateArray())
        {
            // Points are stored as steps from the previous one, so x and y keep a running sum and
            // restart for each arc. Steps of 5 and −2 give 5 and 3 before scaling; summing
            // integers keeps rounding errors from building up.
            long x = 0, y = 0;
            var points = new List<Vector2>();
            foreach (var p in arc.EnumerateArray())
            {
                x += p[0].GetInt64();
                y += p[1].GetInt64();
                points.Add(new Vector2((float)(x * sx + tx), (float)(y * sy + ty)));
            }
            arcs.Add(points);
        }
        var countries = new List<Country>();
        foreach (var g in root.GetProperty("objects").GetProperty("countries").GetProperty("geometries").EnumerateArray())
        {
            string name = g.GetProperty("properties").GetProperty("name").GetString()!;
            var polygons = new List<List<List<Vector2>>>();
            var type = g.GetProperty("type").GetString();
            if (type == "Polygon") polygons.Add(Rings(g.GetProperty("arcs"), arcs));
            else if (type == "MultiPolygon")
                foreach (var p in g.GetProperty("arcs").EnumerateArray()) polygons.Add(Rings(p, arcs));
            else continue;
            countries.Add(new Country(name, polygons));
        }
        return countries;
    }

    // A ring that crosses the date line (Fiji) jumps by nearly 360° of longitude; carried on past 180° it stays one
    // small shape instead of a band round the whole globe. Edges laid along ±180° itself (Antarctica) are no jump.
    private static List<Vector2> Unwrapped(List<Vector2> ring)
    {
        bool jumps = false;
        for (int i = 0; i < ring.Count && !jumps; i++)
        {
            var a = ring[i];
            // The index wraps round because Rings has already removed the repeated last point, and
            // the closing edge can jump too.
            var b = ring[(i + 1) % ring.Count];
            jumps = MathF.Abs(a.X - b.X) > 180f && !(MathF.Abs(a.X) == 180f && MathF.Abs(b.X) == 180f);
        }
        return jumps ? ring.Select(p => p.X < 0f ? new Vector2(p.X + 360f, p.Y) : p).ToList() : ring;
    }

    private static List<List<Vector2>> Rings(JsonElement polygon, List<List<Vector2>> arcs)
    {
        var rings = new List<List<Vector2>>();
        foreach (var ring in polygon.EnumerateArray())
        {
            var points = new List<Vector2>();
            foreach (var index in ring.EnumerateArray())
            {
                int i = index.GetInt32();
                // A negative index means the arc runs backwards, and its complement is the arc's
                // number: −1 is arc 0 and −3 is arc 2.
                var arc = i >= 0 ? arcs[i] : Enumerable.Reverse(arcs[~i]).ToList();
                // Adjoining arcs share their joint, so later ones drop their first point.
                points.AddRange(points.Count == 0 ? arc : arc.Skip(1));
            }
            // Rings repeat their first point at the end.
            if (points.Count > 1 && points[0] == points[^1]) points.RemoveAt(points.Count - 1);
            if (points.Count >= 3) rings.Add(Unwrapped(points));
        }
        return rings;
    }
}
