using Platform.Rendering;

namespace Quillmar.Vehicles.Traffic;

/// <summary>The meshes and materials every simple car shares, so that the frame draws them instanced (one call per mesh and material, whatever the number of cars).</summary>
public static class CarMeshes
{
    public const int PaintSlot = 0;
    public const int HeadlampSlot = 1;
    public const int TailLampSlot = 2;
    public const int GlassSlot = 3;

    private static Mesh? s_body;
    private static Mesh? s_wheel;
    private static Material? s_paint, s_headlamp, s_tailLamp, s_glass, s_tyre, s_smoke, s_sparks;

    static CarMeshes() => EngineLoop.AddResetHook(() =>
    {
        s_body = s_wheel = null;
        s_paint = s_headlamp = s_tailLamp = s_glass = s_tyre = s_smoke = s_sparks = null;
    });

    /// <summary>A 1.8 × 1.4 × 4.2 m body in four slots: paint, headlamps, tail lamps, glass; origin at the body's centre.</summary>
    public static Mesh Body => s_body ??= BuildBody();

    /// <summary>A wheel of radius 1 and width 1 around the x axis, with a light stripe so that its roll shows.</summary>
    public static Mesh Wheel => s_wheel ??= BuildWheel();

    public static Material Paint => s_paint ??= Lit("Paint", new Color(0.8f, 0.8f, 0.8f, 1f));
    public static Material Headlamp => s_headlamp ??= Lit("Headlamp", new Color(0.9f, 0.9f, 0.85f, 1f));
    public static Material TailLamp => s_tailLamp ??= Lit("Tail lamp", new Color(0.35f, 0.02f, 0.02f, 1f));
    public static Material Glass => s_glass ??= Lit("Glass", new Color(0.08f, 0.1f, 0.12f, 1f));
    public static Material Tyre => s_tyre ??= Lit("Tyre", Color.white);

    public static Material Smoke => s_smoke ??= new Material("Particles") { Name = "Smoke", Transparent = true, Blend = BlendMode.Alpha, DoubleSided = true };
    public static Material Sparks => s_sparks ??= new Material("Particles") { Name = "Sparks", Transparent = true, Blend = BlendMode.Additive, DoubleSided = true };

    private static Material Lit(string name, Color color) => new("Standard") { Name = name, Color = color };

    private static Mesh BuildBody()
    {
        var b = new BoxMeshBuilder(4);
        b.Box(PaintSlot, new Vector3(0f, -0.2f, 0f), new Vector3(1.8f, 0.7f, 4.2f));
        b.Box(PaintSlot, new Vector3(0f, 0.4f, -0.3f), new Vector3(1.6f, 0.55f, 2.1f));
        b.Box(GlassSlot, new Vector3(0f, 0.42f, -0.3f), new Vector3(1.64f, 0.42f, 1.9f));
        b.Box(HeadlampSlot, new Vector3(-0.6f, -0.05f, 2.1f), new Vector3(0.4f, 0.16f, 0.04f));
        b.Box(HeadlampSlot, new Vector3(0.6f, -0.05f, 2.1f), new Vector3(0.4f, 0.16f, 0.04f));
        b.Box(TailLampSlot, new Vector3(-0.65f, 0f, -2.1f), new Vector3(0.36f, 0.14f, 0.04f));
        b.Box(TailLampSlot, new Vector3(0.65f, 0f, -2.1f), new Vector3(0.36f, 0.14f, 0.04f));
        return b.Build("Simple car body");
    }

    private static Mesh BuildWheel()
    {
        const int segments = 20;
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var tris = new List<int>();
        var dark = new Color(0.08f, 0.08f, 0.08f, 1f);
        var light = new Color(0.75f, 0.75f, 0.75f, 1f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var c = i == 0 ? light : dark;
            var p0 = new Vector3(0f, MathF.Cos(a0), MathF.Sin(a0));
            var p1 = new Vector3(0f, MathF.Cos(a1), MathF.Sin(a1));
            // Tread.
            Quad(vertices, colors, tris, p0 + new Vector3(-0.5f, 0, 0), p0 + new Vector3(0.5f, 0, 0), p1 + new Vector3(0.5f, 0, 0), p1 + new Vector3(-0.5f, 0, 0), c);
            // Both side walls, the rim lighter.
            var rim = i % 5 == 0 ? light : new Color(0.45f, 0.45f, 0.48f, 1f);
            Tri(vertices, colors, tris, new Vector3(0.5f, 0, 0), p1 + new Vector3(0.5f, 0, 0), p0 + new Vector3(0.5f, 0, 0), rim);
            Tri(vertices, colors, tris, new Vector3(-0.5f, 0, 0), p0 + new Vector3(-0.5f, 0, 0), p1 + new Vector3(-0.5f, 0, 0), rim);
        }
        var mesh = new Mesh("Simple car wheel") { Vertices = vertices.ToArray(), Colors = colors.ToArray() };
        mesh.Triangles = tris.ToArray();
        mesh.RecalculateNormals();
        return mesh;
    }

    private static void Tri(List<Vector3> v, List<Color> c, List<int> t, Vector3 a, Vector3 b, Vector3 d, Color color)
    {
        // Flat faces: each triangle gets its own corners so the normals stay sharp.
        // Front faces wind so that the plain cross product points outwards (away from the wheel's centre).
        if (Vector3.Dot(Vector3.Cross(b - a, d - a), (a + b + d) / 3f) < 0f) (b, d) = (d, b);
        int n = v.Count;
        v.Add(a); v.Add(b); v.Add(d);
        c.Add(color); c.Add(color); c.Add(color);
        t.Add(n); t.Add(n + 1); t.Add(n + 2);
    }

    private static void Quad(List<Vector3> v, List<Color> c, List<int> t, Vector3 a, Vector3 b, Vector3 d, Vector3 e, Color color)
    {
        Tri(v, c, t, a, b, d, color);
        Tri(v, c, t, a, d, e, color);
    }
}
