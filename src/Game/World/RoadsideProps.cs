using Platform.Physics;
using Platform.Rendering;

namespace Quillmar.World;

/// <summary>
/// The roadside of a straight road along +Z: gravel verges and solid edge lines, marker posts every 25 m,
/// trees and a few houses further out, so a driver sees speed. Each stretch of 100 m is one mesh with
/// vertex colours under one lit material: a handful of draw calls, culled stretch by stretch.
/// </summary>
public static class RoadsideProps
{
    public const string RootName = "Roadside";
    public const float ChunkLength = 100f;
    public const float PostSpacing = 25f;

    /// <summary>Posts stand this far beyond the road's edge, trees no nearer than TreeGap.</summary>
    public const float PostGap = 2f;
    public const float TreeGap = 8f;
    public const float VergeWidth = 1.5f;

    public static readonly Color VergeColor = new(0.55f, 0.50f, 0.42f, 1f);
    public static readonly Color EdgeLineColor = new(0.92f, 0.92f, 0.88f, 1f);
    private static readonly Color s_post = new(0.95f, 0.95f, 0.92f, 1f);
    private static readonly Color s_reflectorRight = new(0.95f, 0.45f, 0.05f, 1f);
    private static readonly Color s_reflectorLeft = new(0.95f, 0.95f, 0.95f, 1f);
    private static readonly Color s_bark = new(0.36f, 0.25f, 0.16f, 1f);
    private static readonly Color[] s_leaves = [new(0.16f, 0.36f, 0.16f, 1f), new(0.22f, 0.42f, 0.18f, 1f), new(0.13f, 0.30f, 0.17f, 1f)];
    private static readonly Color[] s_walls = [new(0.85f, 0.80f, 0.68f, 1f), new(0.78f, 0.78f, 0.76f, 1f), new(0.70f, 0.42f, 0.32f, 1f), new(0.90f, 0.88f, 0.82f, 1f)];
    private static readonly Color[] s_roofs = [new(0.50f, 0.20f, 0.15f, 1f), new(0.30f, 0.30f, 0.33f, 1f)];
    private static readonly Color s_window = new(0.16f, 0.20f, 0.26f, 1f);

    /// <summary>
    /// Builds the roadside of a road of roadWidth centred on x = 0 from startZ to endZ, under one "Roadside" object.
    /// Trees and houses keep clear of every box collider already in the scene (obstacles, walls).
    /// </summary>
    public static GameObject Build(float roadWidth, float startZ, float endZ, int seed = 1)
    {
        var root = new GameObject(RootName);
        var keepClear = KeepClearZones();
        var rng = new System.Random(seed);
        var material = new Material("Standard") { Name = "Roadside", Color = Color.white };
        float half = roadWidth * 0.5f;
        int index = 0;
        for (float z0 = startZ; z0 < endZ; z0 += ChunkLength, index++)
        {
            float z1 = MathF.Min(z0 + ChunkLength, endZ);
            var builder = new PropMeshBuilder();
            Edges(builder, half, z0, z1);
            Posts(builder, half, z0, z1, startZ);
            Trees(builder, rng, half, z0, z1, keepClear);
            Houses(builder, rng, half, z0, z1, keepClear);
            var chunk = new GameObject($"Roadside {index}");
            chunk.Transform.SetParent(root.Transform, false);
            chunk.AddComponent<MeshFilter>().Mesh = builder.Build($"Roadside {index}");
            chunk.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        root.AddComponent<ShadowCasterRange>();
        return root;
    }

    /// <summary>
    /// The ground as a square of size with a gap for the road and its verges (x within ±gapHalfWidth from gapStartZ
    /// to gapEndZ): software GL shades every covered pixel, so ground hidden under the road would be paid for twice.
    /// </summary>
    public static Mesh GroundAround(float size, float gapHalfWidth, float gapStartZ, float gapEndZ)
    {
        float h = size * 0.5f;
        var b = new PropMeshBuilder();
        float side = h - gapHalfWidth;
        b.Strip(new Vector3(-(gapHalfWidth + side * 0.5f), 0f, 0f), side, size, Color.white);
        b.Strip(new Vector3(gapHalfWidth + side * 0.5f, 0f, 0f), side, size, Color.white);
        b.Strip(new Vector3(0f, 0f, (gapEndZ + h) * 0.5f), 2f * gapHalfWidth, h - gapEndZ, Color.white);
        b.Strip(new Vector3(0f, 0f, (gapStartZ - h) * 0.5f), 2f * gapHalfWidth, gapStartZ + h, Color.white);
        return b.Build("Ground");
    }

    /// <summary>Where the posts of one side stand along the road: every PostSpacing from the start, in [z0, z1).</summary>
    internal static IEnumerable<float> PostStations(float startZ, float z0, float z1)
    {
        float first = startZ + MathF.Ceiling((z0 - startZ) / PostSpacing) * PostSpacing;
        for (float z = first; z < z1; z += PostSpacing) yield return z;
    }

    private static void Edges(PropMeshBuilder b, float half, float z0, float z1)
    {
        float length = z1 - z0, mid = (z0 + z1) * 0.5f;
        for (int side = -1; side <= 1; side += 2)
        {
            // Just above the road and the ground so neither hides them.
            b.Strip(new Vector3(side * (half + VergeWidth * 0.5f), 0.012f, mid), VergeWidth, length, VergeColor);
            b.Strip(new Vector3(side * (half - 0.35f), 0.016f, mid), 0.2f, length, EdgeLineColor);
        }
    }

    private static void Posts(PropMeshBuilder b, float half, float z0, float z1, float startZ)
    {
        foreach (float z in PostStations(startZ, z0, z1))
        {
            for (int side = -1; side <= 1; side += 2)
            {
                var foot = new Vector3(side * (half + PostGap), 0f, z);
                b.Box(foot, new Vector3(0.14f, 1.0f, 0.14f), s_post);
                // Reflectors face the traffic coming towards them on each side.
                b.Box(foot + new Vector3(0f, 0.62f, 0f), new Vector3(0.08f, 0.1f, 0.16f), side > 0 ? s_reflectorRight : s_reflectorLeft);
            }
        }
    }

    private static void Trees(PropMeshBuilder b, System.Random rng, float half, float z0, float z1, List<(Vector2 centre, float radius)> keepClear)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            for (float z = z0 + (float)rng.NextDouble() * 10f; z < z1; z += 12f + (float)rng.NextDouble() * 14f)
            {
                // Most trees near the road where they pass quickly, a few further out.
                float off = half + TreeGap + (float)(rng.NextDouble() * rng.NextDouble()) * 60f;
                var foot = new Vector3(side * off, 0f, z);
                if (Blocked(keepClear, foot, 4f)) continue;
                float height = 5f + (float)rng.NextDouble() * 6f;
                var leaves = s_leaves[rng.Next(s_leaves.Length)];
                if (rng.NextDouble() < 0.6)
                {
                    // A fir: short trunk, long cone.
                    b.Frustum(foot, 0.22f, 0.16f, height * 0.25f, 5, s_bark);
                    b.Frustum(foot + new Vector3(0f, height * 0.2f, 0f), height * 0.24f, 0f, height * 0.8f, 7, leaves, bottomCap: true);
                }
                else
                {
                    // A broadleaf: taller trunk, a rounded crown of two stacked frusta.
                    float r = height * 0.3f;
                    b.Frustum(foot, 0.25f, 0.18f, height * 0.5f, 5, s_bark);
                    var crown = foot + new Vector3(0f, height * 0.4f, 0f);
                    b.Frustum(crown, r * 0.55f, r, r * 0.8f, 7, leaves, topCap: false, bottomCap: true);
                    b.Frustum(crown + new Vector3(0f, r * 0.8f, 0f), r, r * 0.35f, r * 0.9f, 7, leaves);
                }
            }
        }
    }

    private static void Houses(PropMeshBuilder b, System.Random rng, float half, float z0, float z1, List<(Vector2 centre, float radius)> keepClear)
    {
        // One or two houses a stretch, set back from the road on alternating sides.
        int count = 1 + rng.Next(2);
        for (int i = 0; i < count; i++)
        {
            if (z1 - z0 < 60f) break;
            int side = rng.Next(2) == 0 ? -1 : 1;
            float width = 8f + (float)rng.NextDouble() * 6f;
            float depth = 10f + (float)rng.NextDouble() * 8f;
            float floors = 1 + rng.Next(3);
            float wall = floors * 3f;
            float z = z0 + 30f + (float)rng.NextDouble() * (z1 - z0 - 60f);
            float x = side * (half + 28f + (float)rng.NextDouble() * 30f);
            var foot = new Vector3(x, 0f, z);
            if (Blocked(keepClear, foot, MathF.Max(width, depth))) continue;
            b.Box(foot, new Vector3(width, wall, depth), s_walls[rng.Next(s_walls.Length)]);
            b.GableRoof(foot + new Vector3(0f, wall, 0f), width + 0.8f, depth + 0.8f, 2f + width * 0.15f, s_roofs[rng.Next(s_roofs.Length)]);
            // A row of windows per floor on the wall that faces the road.
            float face = x - side * (width * 0.5f + 0.03f);
            for (int f = 0; f < floors; f++)
                for (float wz = -depth * 0.5f + 2f; wz <= depth * 0.5f - 2f; wz += 3f)
                    b.Box(new Vector3(face, f * 3f + 1f, z + wz), new Vector3(0.08f, 1.3f, 1.2f), s_window);
            keepClear.Add((new Vector2(x, z), MathF.Max(width, depth)));
        }
    }

    private static List<(Vector2 centre, float radius)> KeepClearZones()
    {
        var zones = new List<(Vector2, float)>();
        foreach (var box in Object.FindObjectsByType<BoxCollider>())
        {
            var t = box.Transform;
            var size = t.LossyScale * box.Size;
            zones.Add((new Vector2(t.Position.X, t.Position.Z), 0.5f * MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Z)) + 2f));
        }
        return zones;
    }

    private static bool Blocked(List<(Vector2 centre, float radius)> zones, Vector3 foot, float radius)
    {
        var p = new Vector2(foot.X, foot.Z);
        foreach (var (centre, r) in zones)
            if (Vector2.Distance(p, centre) < r + radius) return true;
        return false;
    }
}
