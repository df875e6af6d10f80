using Platform.Rendering;

namespace Quillmar.Cables;

/// <summary>
/// Strings sagging cables between anchors (a scene tool): UpdateLinks pairs each anchor with its best neighbour ahead,
/// GenerateMeshes builds a ribbon for each pair on the first anchor's object, in its local space.
/// </summary>
public sealed class CablesGenerator : Behaviour
{
    internal string _key = "Default";
    internal Material? _material;
    internal float _resolution = 1f;
    internal Vector2 _angleLimits = new(-30f, 30f);
    internal Vector2 _distanceLimits = new(10f, 100f);
    internal float _chance = 1f;
    internal float _sagHeight = 1f;
    internal float _width = 1f;
    internal float _angleWeight = 0.5f;
    internal CableLink[] _links = [];
    internal CableLink?[] _pairs = [];
    internal bool _gizmos;

    public void ToggleGizmos() => _gizmos = !_gizmos;

    /// <summary>The cable between A and B at t: the straight line lowered by a parabola, sagHeight at mid-span.</summary>
    public static Vector3 pointOnCable(Vector3 a, Vector3 b, Vector3 up, float sagHeight, float t)
    {
        float tc = Math.Clamp(t, 0f, 1f);
        var u = up.Length() > 0.00001f ? Vector3.Normalize(up) : Vector3.Zero;
        return a + (b - a) * tc - u * (sagHeight * 4f * t * (1f - t));
    }

    /// <summary>Pairs the active anchors of this key: each looks (by chance) for the anchor of lowest distance-and-bearing score.</summary>
    public void UpdateLinks()
    {
        var links = new List<CableLink>();
        for (int s = 0; s < SceneManager.SceneCount; s++)
            foreach (var root in SceneManager.GetSceneAt(s).GetRootGameObjects())
                foreach (var link in root.GetComponentsInChildren<CableLink>())
                    if (link.Enabled && link.GameObject.ActiveInHierarchy && string.Equals(link.Key, _key, StringComparison.Ordinal)) links.Add(link);
        var pairs = new List<(CableLink a, CableLink? b)>();
        foreach (var a in links)
        {
            if (Platform.Core.Random.value > _chance) continue;
            var partner = BestPartner(a, links);
            bool known = pairs.Exists(p => (p.a == a && p.b == partner) || (partner is not null && p.a == partner && p.b == a));
            if (!known) pairs.Add((a, partner));
        }
        _links = links.ToArray();
        _pairs = pairs.SelectMany(p => new[] { p.a, p.b }).ToArray();
    }

    private CableLink? BestPartner(CableLink a, List<CableLink> links)
    {
        CableLink? best = null;
        float bestScore = float.MaxValue;
        var from = a.Transform.Position;
        var f = a.Transform.Forward;
        foreach (var b in links)
        {
            if (b == a) continue;
            var to = b.Transform.Position;
            float d = Vector3.Distance(from, to);
            if (d < _distanceLimits.X || d > _distanceLimits.Y) continue;
            float theta = Bearing(f, to - from);
            if (theta < _angleLimits.X || theta > _angleLimits.Y) continue;
            float score = d + MathF.Abs(theta * _angleWeight);
            // On equal scores the later anchor wins.
            if (score <= bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    /// <summary>The angle from a facing to a direction in degrees, positive to the right (about world up).</summary>
    public static float Bearing(Vector3 forward, Vector3 direction)
    {
        float angle = Vectors.Angle(forward, direction);
        // Left-handed world: f × g as written component-wise; its y is negative for a partner to the left.
        float y = forward.Z * direction.X - forward.X * direction.Z;
        return y < 0f ? -angle : angle;
    }

    /// <summary>Builds the cable mesh of every complete pair on its first anchor's object.</summary>
    public void GenerateMeshes()
    {
        for (int i = 0; i + 1 < _pairs.Length; i += 2)
        {
            var a = _pairs[i];
            var b = _pairs[i + 1];
            if (!Object.Exists(a?.GameObject) || !Object.Exists(b?.GameObject)) continue;
            var from = a!.Transform.Position;
            var to = b!.Transform.Position;
            int n = SegmentCount(Vector3.Distance(from, to), _resolution);
            var go = a.GameObject;
            var filter = go.GetComponent<MeshFilter>() ?? go.AddComponent<MeshFilter>();
            var renderer = go.GetComponent<MeshRenderer>() ?? go.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = _material;
            if (filter.Mesh is { } old) DestroyImmediate(old);
            var mesh = new Mesh(go.Name);
            filter.Mesh = mesh;
            var q = Quaternion.Inverse(a.Transform.Rotation);
            GenerateCableMesh(mesh, n, Vector3.Zero, Vector3.Transform(to - from, q), Vector3.Transform(Vector3.UnitY, q), Vector3.UnitX, _sagHeight, _width);
        }
    }

    /// <summary>Segments of a cable: distance × resolution rounded (halves to even), at least 1.</summary>
    public static int SegmentCount(float distance, float resolution)
    {
        int n = (int)MathF.Round(distance * resolution, MidpointRounding.ToEven);
        return n < 2 ? 1 : n;
    }

    /// <summary>Fills the mesh with a ribbon of n segments along the cable curve, its width along right.</summary>
    public static void GenerateCableMesh(Mesh mesh, int segmentCount, Vector3 a, Vector3 b, Vector3 up, Vector3 right, float sagHeight, float width)
    {
        var u = up.Length() > 0.00001f ? Vector3.Normalize(up) : Vector3.Zero;
        int n = Math.Max(1, segmentCount);
        var vertices = new Vector3[(n + 1) * 2];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        var triangles = new int[n * 6];
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            var p = pointOnCable(a, b, up, sagHeight, t);
            vertices[2 * i] = p - right * width / 2f;
            vertices[2 * i + 1] = p + right * width / 2f;
            normals[2 * i] = normals[2 * i + 1] = u;
            uv[2 * i] = new Vector2(t, 1f);
            uv[2 * i + 1] = new Vector2(t, 0f);
        }
        for (int i = 0; i < n; i++)
        {
            int o = i * 6;
            triangles[o] = 2 * i; triangles[o + 1] = 2 * i + 2; triangles[o + 2] = 2 * i + 3;
            triangles[o + 3] = 2 * i; triangles[o + 4] = 2 * i + 3; triangles[o + 5] = 2 * i + 1;
        }
        mesh.Clear();
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Uv = uv;
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateBounds();
    }
}
