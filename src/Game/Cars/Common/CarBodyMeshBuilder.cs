/*
 * Turns a CarBodyShape into one flat-shaded mesh. Build makes a builder for a single car, runs the
 * lower body, cabin and lamp passes, then packs the result. The passes append to shared vertex,
 * normal and index lists through Tri, which drops slivers and settles the winding. Body and cabin
 * are cross-sections at sorted z stations, each joined to the one before; lamps, grille and plates
 * are boxes. ToMesh has to come last, because it copies the lists as they stand.
 */
using Platform.Rendering;
using Quillmar.Vehicles.Traffic;

namespace Quillmar.Vehicles.Cars;

/// <summary>
/// Builds a car body from its <see cref="CarBodyShape"/>: the lower body lofted along its side line with rounded top
/// edges and arches cut round the wheels, the cabin on top (glass with painted pillars and roof), lamps and grille.
/// Four sub-meshes as every car uses them: paint, headlamps, tail lamps, glass.
/// </summary>
public sealed class CarBodyMeshBuilder
{
    private const int Stations = 36;
    private const int CabinStations = 16;
    // A cabin face steeper than this is a window (windscreen, rear window), flatter is roof.
    private const float WindowSlope = 0.35f;

    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    /// <summary>
    /// Indexed by the CarMeshes slot, which must lie in 0 to 3; the position here becomes the
    /// sub-mesh number.
    /// </summary>
    private readonly List<int>[] _triangles = [new(), new(), new(), new()];
    private readonly CarBodyShape _shape;

    private CarBodyMeshBuilder(CarBodyShape shape) => _shape = shape;

    public static Mesh Build(CarBodyShape shape, string name)
    {
        var b = new CarBodyMeshBuilder(shape);
        b.LowerBody();
        b.Cabin();
        b.Lamps();
        return b.ToMesh(name);
    }

    /// <summary>Half the body's width at z: the plan narrows near nose and tail.</summary>
    internal float HalfWidthAt(float z)
    {
        float half = _shape.Width * 0.5f;
        const float zone = 0.45f;
        float into = Math.Max(_shape.RearZ + zone - z, z - (_shape.FrontZ - zone));
        if (into <= 0f) return half;
        float s = into / zone;
        // The square lets the narrowing start without a kink. For a width of 1.8, half is 0.9 in
        // the middle, 0.8775 halfway into the zone and 0.81 at the tip.
        return half * (1f - 0.1f * s * s);
    }

    /// <summary>Height of the body's underside at z: the sill, raised into an arch over each wheel.</summary>
    internal float BottomAt(float z)
    {
        float bottom = _shape.SillHeight;
        bottom = Math.Max(bottom, Arch(z, _shape.FrontAxleZ, _shape.FrontWheelRadius));
        bottom = Math.Max(bottom, Arch(z, _shape.RearAxleZ, _shape.RearWheelRadius));
        // Keeps 2 cm of upright side below the bevel, or a tall arch would turn the side upside
        // down. By default the limit over the front axle is about 0.759, so the arch's 0.75 just
        // passes.
        return Math.Min(bottom, _shape.TopAt(z) - _shape.Bevel - 0.02f);
    }

    /// <summary>
    /// A circle 7 cm larger than the wheel, centred at wheel-radius height because y = 0 is the
    /// ground. A 0.34 wheel gives 0.34 + 0.41 = 0.75 over the axle; outside the circle, 0 lets the
    /// sill win in BottomAt.
    /// </summary>
    private static float Arch(float z, float axleZ, float wheelRadius)
    {
        float r = wheelRadius + 0.07f;
        float dz = z - axleZ;
        return MathF.Abs(dz) >= r ? 0f : wheelRadius + MathF.Sqrt(r * r - dz * dz);
    }

    /// <summary>
    /// Even steps plus the extras strictly between the ends, sorted because each section is joined
    /// to the one before. Equal values stay in; the zero-area faces they cause are dropped in Tri.
    /// </summary>
    private List<float> StationsAlong(float from, float to, int count, params float[] extra)
    {
        var list = new List<float>(count + extra.Length + 1);
        for (int i = 0; i <= count; i++) list.Add(from + (to - from) * i / count);
        foreach (var e in extra)
            if (e > from && e < to) list.Add(e);
        list.Sort();
        return list;
    }

    private void LowerBody()
    {
        var s = _shape;
        // Must use the same 0.07 clearance as Arch, so that stations fall at the ends and crown of
        // each arch instead of cutting across them.
        float fr = s.FrontWheelRadius + 0.07f, rr = s.RearWheelRadius + 0.07f;
        var zs = StationsAlong(s.RearZ, s.FrontZ, Stations,
            s.FrontAxleZ - fr, s.FrontAxleZ, s.FrontAxleZ + fr, s.RearAxleZ - rr, s.RearAxleZ, s.RearAxleZ + rr);
        Vector3[]? previous = null;
        foreach (var z in zs)
        {
            var section = LowerSection(z);
            if (previous is not null) Join(previous, section, closed: true, _ => CarMeshes.PaintSlot);
            previous = section;
        }
        Cap(LowerSection(zs[0]), -Vector3.UnitZ, CarMeshes.PaintSlot);
        Cap(LowerSection(zs[^1]), Vector3.UnitZ, CarMeshes.PaintSlot);
    }

    // Bottom left, up the side, over the rounded top, down the right side to bottom right.
    private Vector3[] LowerSection(float z)
    {
        float w = HalfWidthAt(z), t = _shape.TopAt(z), b = BottomAt(z), bev = _shape.Bevel;
        return
        [
            new(-w, b, z), new(-w, t - bev, z), new(-w + bev * 0.7f, t - bev * 0.3f, z), new(-w + bev, t, z),
            new(w - bev, t, z), new(w - bev * 0.7f, t - bev * 0.3f, z), new(w, t - bev, z), new(w, b, z),
        ];
    }

    private void Cabin()
    {
        var roof = _shape.Roof;
        float from = roof[0].z, to = roof[^1].z;
        // Roof corners become stations so that the roof line keeps its bends; the two pillar edges
        // give the painted band its 12 cm.
        var extra = new float[roof.Length + 2];
        for (int i = 0; i < roof.Length; i++) extra[i] = roof[i].z;
        extra[^2] = _shape.PillarZ - 0.06f;
        extra[^1] = _shape.PillarZ + 0.06f;
        var zs = StationsAlong(from, to, CabinStations, extra);
        Vector3[]? previous = null;
        float previousZ = 0f;
        for (int i = 0; i < zs.Count; i++)
        {
            float z = zs[i];
            float baseY = _shape.TopAt(z) - 0.01f;
            // The ends sit on the body, so the cabin needs no end caps.
            float top = i == 0 || i == zs.Count - 1 ? baseY : Math.Max(_shape.RoofAt(z), baseY);
            // Inset by more than the bevel, so the cabin stands on the flat top: 0.9 - 0.104 =
            // 0.796 at the base by default.
            float wb = HalfWidthAt(z) - _shape.Bevel * 1.3f, wr = wb * _shape.RoofWidthShare;
            var section = new Vector3[] { new(-wb, baseY, z), new(-wr, top, z), new(wr, top, z), new(wb, baseY, z) };
            if (previous is not null)
            {
                // The strip's middle is tested because its ends can lie right on the pillar's
                // edges, where rounding would decide.
                float mid = (previousZ + z) * 0.5f;
                bool pillar = MathF.Abs(mid - _shape.PillarZ) < 0.06f || i == 1 || i == zs.Count - 1;
                // Rise over run along z. The default windscreen drops 0.48 over 0.6, a slope of
                // 0.8 and so glass; the middle of the roof is near 0.014 and stays paint. The
                // floor on the divisor covers coinciding stations.
                float slope = MathF.Abs(section[1].Y - previous[1].Y) / Math.Max(z - previousZ, 1e-4f);
                int sideSlot = pillar ? CarMeshes.PaintSlot : CarMeshes.GlassSlot;
                int topSlot = slope > WindowSlope ? CarMeshes.GlassSlot : CarMeshes.PaintSlot;
                Join(previous, section, closed: false, face => face == 1 ? topSlot : sideSlot);
            }
            previous = section;
            previousZ = z;
        }
    }

    private void Lamps()
    {
        var s = _shape;
        float front = s.FrontZ, rear = s.RearZ;
        // Sampled 12 cm behind the nose, before the profile drops: about 0.851 by default against
        // 0.6 at the tip. The lamp's upper edge ends 4 cm below that.
        float headY = s.TopAt(front - 0.12f) - s.Headlamps.height * 0.5f - 0.04f;
        float tailY = s.TopAt(rear + 0.1f) - s.TailLamps.height * 0.5f - 0.05f;
        float grilleY = (headY + s.SillHeight) * 0.5f;
        foreach (float side in new[] { -1f, 1f })
        {
            Box(CarMeshes.HeadlampSlot, new Vector3(side * s.Headlamps.x, headY, front - 0.06f), new Vector3(s.Headlamps.width, s.Headlamps.height, 0.16f));
            Box(CarMeshes.TailLampSlot, new Vector3(side * s.TailLamps.x, tailY, rear + 0.04f), new Vector3(s.TailLamps.width, s.TailLamps.height, 0.12f));
        }
        Box(CarMeshes.GlassSlot, new Vector3(0f, grilleY, front - 0.03f), new Vector3(s.Width * 0.42f, Math.Max(0.08f, headY - grilleY), 0.1f));
        // Number plates and a dark strip under the rear lamps.
        Box(CarMeshes.HeadlampSlot, new Vector3(0f, grilleY - 0.1f, front + 0.005f), new Vector3(0.5f, 0.11f, 0.03f));
        Box(CarMeshes.HeadlampSlot, new Vector3(0f, tailY - 0.17f, rear - 0.005f), new Vector3(0.5f, 0.11f, 0.03f));
    }

    // Faces between two sections with the same number of points; closed adds the face from last back to first (the underside).
    private void Join(Vector3[] a, Vector3[] b, bool closed, Func<int, int> slotOfFace)
    {
        int n = a.Length, faces = closed ? n : n - 1;
        var centre = (Centre(a) + Centre(b)) * 0.5f;
        for (int k = 0; k < faces; k++)
        {
            int k1 = (k + 1) % n;
            var mid = (a[k] + a[k1] + b[k] + b[k1]) * 0.25f;
            var outward = mid - centre;
            // Only the direction across the car matters here; Tri uses it to choose the winding,
            // not as the normal.
            outward.Z = 0f;
            Quad(slotOfFace(k), a[k], a[k1], b[k1], b[k], outward);
        }
    }

    private void Cap(Vector3[] section, Vector3 outward, int slot)
    {
        var c = Centre(section);
        for (int k = 0; k < section.Length; k++) Tri(slot, c, section[k], section[(k + 1) % section.Length], outward);
    }

    private static Vector3 Centre(Vector3[] points)
    {
        var sum = Vector3.Zero;
        foreach (var p in points) sum += p;
        return sum / points.Length;
    }

    private void Box(int slot, Vector3 c, Vector3 size)
    {
        var h = size * 0.5f;
        for (int axis = 0; axis < 3; axis++)
        for (int sign = -1; sign <= 1; sign += 2)
        {
            var n = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ } * sign;
            var u = axis == 1 ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var centre = c + n * Vector3.Dot(Vector3.Abs(n), h);
            var du = u * Vector3.Dot(u, h);
            // v can point the negative way (+Y cross +X is -Z), hence Abs for the size; the
            // reversed corner order is put right in Tri.
            var dv = v * Vector3.Dot(Vector3.Abs(v), h);
            Quad(slot, centre - du - dv, centre + du - dv, centre + du + dv, centre - du + dv, n);
        }
    }

    /// <summary>
    /// Corners must run round the edge, as the split is along a-c. Each half gets its own normal,
    /// so a twisted strip shows a crease.
    /// </summary>
    private void Quad(int slot, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        Tri(slot, a, b, c, outward);
        Tri(slot, a, c, d, outward);
    }

    // Flat faces: every triangle has its own corners; wound so that its plain cross product points outwards.
    private void Tri(int slot, Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var normal = Vector3.Cross(b - a, c - a);
        // The cross product's length is twice the area, so this skips triangles below about 0.5e-6
        // square metres and keeps Normalize away from a zero vector.
        if (normal.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(normal, outward) < 0f)
        {
            (b, c) = (c, b);
            normal = -normal;
        }
        normal = Vector3.Normalize(normal);
        int i = _vertices.Count;
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        _normals.Add(normal);
        _normals.Add(normal);
        _normals.Add(normal);
        var t = _triangles[slot];
        t.Add(i);
        t.Add(i + 1);
        t.Add(i + 2);
    }

    private Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name) { Vertices = _vertices.ToArray(), Normals = _normals.ToArray() };
        mesh.SubMeshCount = _triangles.Length;
        for (int s = 0; s < _triangles.Length; s++) mesh.SetTriangles(_triangles[s].ToArray(), s);
        // Needs the triangles in place, since it reads those of sub-mesh 0 and then rewrites the
        // mesh. Tri gives every triangle its own vertices, so none has to be split between charts
        // here.
        BodyLiveryUv.Apply(mesh);
        return mesh;
    }
}
