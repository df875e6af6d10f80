using Platform.Rendering;

namespace Quillmar.Vehicles.Cars;

/// <summary>
/// A wheel of radius 1 and width 1 around the x axis, coloured per vertex: dark tread and rounded sidewalls, and on
/// both faces a recessed silver rim with five spokes round a hub, so that the roll shows.
/// </summary>
public static class WheelMeshBuilder
{
    private const int Segments = 20;
    private const int Spokes = 5;
    private const float RimRadius = 0.68f;
    private const float HubRadius = 0.18f;

    private static readonly Color Tread = new(0.06f, 0.06f, 0.065f, 1f);
    private static readonly Color Wall = new(0.13f, 0.13f, 0.14f, 1f);
    private static readonly Color Rim = new(0.78f, 0.79f, 0.82f, 1f);
    private static readonly Color Gap = new(0.04f, 0.04f, 0.05f, 1f);

    public static Mesh Build(string name)
    {
        var v = new List<Vector3>();
        var c = new List<Color>();
        var t = new List<int>();
        for (int i = 0; i < Segments; i++)
        {
            float a0 = i * MathF.Tau / Segments, a1 = (i + 1) * MathF.Tau / Segments;
            var d0 = new Vector3(0f, MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector3(0f, MathF.Cos(a1), MathF.Sin(a1));
            // Tread, slightly narrower than the shoulders.
            Quad(v, c, t, d0 + X(-0.42f), d0 + X(0.42f), d1 + X(0.42f), d1 + X(-0.42f), Tread, Vector3.Zero);
            // Spoke or gap: the spokes fill two fifths of each fifth of the circle.
            float phase = (i + 0.5f) / Segments * Spokes % 1f;
            bool spoke = phase < 0.4f;
            foreach (float side in new[] { -1f, 1f })
            {
                var inside = X(side * -2f);
                // Rounded shoulder and sidewall down to the rim.
                Quad(v, c, t, d0 + X(side * 0.42f), d0 * 0.93f + X(side * 0.5f), d1 * 0.93f + X(side * 0.5f), d1 + X(side * 0.42f), Wall, inside);
                Quad(v, c, t, d0 * 0.93f + X(side * 0.5f), d0 * RimRadius + X(side * 0.48f), d1 * RimRadius + X(side * 0.48f), d1 * 0.93f + X(side * 0.5f), Wall, inside);
                // The rim's face, recessed into the wheel: a bright lip, then spokes and gaps.
                Quad(v, c, t, d0 * RimRadius + X(side * 0.48f), d0 * HubRadius + X(side * 0.4f), d1 * HubRadius + X(side * 0.4f), d1 * RimRadius + X(side * 0.48f), spoke ? Rim : Gap, inside);
                Tri(v, c, t, X(side * 0.43f), d0 * HubRadius + X(side * 0.4f), d1 * HubRadius + X(side * 0.4f), Rim, inside);
            }
        }
        var mesh = new Mesh(name) { Vertices = v.ToArray(), Colors = c.ToArray() };
        mesh.Triangles = t.ToArray();
        mesh.RecalculateNormals();
        return mesh;
    }

    private static Vector3 X(float x) => new(x, 0f, 0f);

    // Wound so the face looks away from the given inner point (the axis or a point far inside the wheel).
    internal static void Tri(List<Vector3> v, List<Color> c, List<int> t, Vector3 a, Vector3 b, Vector3 d, Color color, Vector3 inner)
    {
        var centre = (a + b + d) / 3f;
        var away = inner == Vector3.Zero ? new Vector3(0f, centre.Y, centre.Z) : centre - inner;
        if (Vector3.Dot(Vector3.Cross(b - a, d - a), away) < 0f) (b, d) = (d, b);
        int n = v.Count;
        v.Add(a); v.Add(b); v.Add(d);
        c.Add(color); c.Add(color); c.Add(color);
        t.Add(n); t.Add(n + 1); t.Add(n + 2);
    }

    internal static void Quad(List<Vector3> v, List<Color> c, List<int> t, Vector3 a, Vector3 b, Vector3 d, Vector3 e, Color color, Vector3 inner)
    {
        Tri(v, c, t, a, b, d, color, inner);
        Tri(v, c, t, a, d, e, color, inner);
    }
}
