using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// A thick line through a list of points: a ribbon of the given width turned to face the main camera along its
/// length, coloured from start to end by vertex colour (give it an unlit material). Points are world positions by
/// default, or local to the object when <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;
    private Mesh? _mesh;

    /// <summary>Width at the first and at the last point, in metres; 0.1 by default, never negative.</summary>
    public float StartWidth { get; set => field = MathF.Max(0f, value); } = 0.1f;
    public float EndWidth { get; set => field = MathF.Max(0f, value); } = 0.1f;

    /// <summary>Colour at the first and at the last point; white by default.</summary>
    public Color StartColor { get; set; } = Color.white;
    public Color EndColor { get; set; } = Color.white;

    /// <summary>Whether the points are world positions (the default) or in the object's own space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>The number of points; growing it adds points at the origin, 2 by default.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _positions.Length) Array.Resize(ref _positions, value);
            for (int i = _count; i < value; i++) _positions[i] = Vector3.Zero;
            _count = value;
        }
    }

    /// <summary>Moves one point; an index outside the points is logged and ignored.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
        {
            Log.Error($"Line '{Name}': point {index} is outside its {_count} points.", this);
            return;
        }
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _positions[index] : Vector3.Zero;

    /// <summary>Replaces every point (the count follows the list).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    private Vector3 World(int i) => UseWorldSpace ? _positions[i] : Transform.TransformPoint(_positions[i]);

    public override Bounds Bounds
    {
        get
        {
            if (_count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            Vector3 min = World(0), max = min;
            for (int i = 1; i < _count; i++)
            {
                var p = World(i);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return new Bounds((min + max) / 2f, max - min + new Vector3(MathF.Max(StartWidth, EndWidth)));
        }
    }

    internal override bool TryGetDrawMesh(int frame, out Mesh mesh, out Matrix4x4 localToWorld)
    {
        localToWorld = Matrix4x4.Identity;
        mesh = null!;
        if (_count < 2) return false;
        var eye = Camera.Main is { } cam ? cam.Transform.Position : World(0) - Vector3.UnitZ * 10f;
        mesh = _mesh ??= new Mesh("Line");
        Build(mesh, eye);
        return true;
    }

    /// <summary>Rebuilds the ribbon as seen from a point: two vertices a point, its faces turned towards the eye.</summary>
    public void Build(Mesh mesh, Vector3 eye)
    {
        int n = _count;
        bool topology = mesh.VertexCount != n * 2;
        var vertices = topology ? new Vector3[n * 2] : mesh.Vertices;
        var colors = mesh.Colors.Length == n * 2 ? mesh.Colors : new Color[n * 2];
        for (int i = 0; i < n; i++)
        {
            var p = World(i);
            float t = n == 1 ? 0f : i / (float)(n - 1);
            var tangent = World(Math.Min(n - 1, i + 1)) - World(Math.Max(0, i - 1));
            // Across the line and square to the view: the ribbon shows its full width from the eye.
            var side = Vector3.Cross(eye - p, tangent);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitY;
            float half = (StartWidth + (EndWidth - StartWidth) * t) * 0.5f;
            vertices[i * 2] = p - side * half;
            vertices[i * 2 + 1] = p + side * half;
            var c = Color.Lerp(StartColor, EndColor, t);
            colors[i * 2] = c;
            colors[i * 2 + 1] = c;
        }
        mesh.Vertices = vertices;
        mesh.Colors = colors;
        if (!topology) return;
        var triangles = new int[(n - 1) * 6];
        for (int i = 0; i < n - 1; i++)
        {
            int v = i * 2;
            // Wound so that the edges' plain cross product points at the eye: the front face shows.
            triangles[i * 6] = v; triangles[i * 6 + 1] = v + 2; triangles[i * 6 + 2] = v + 1;
            triangles[i * 6 + 3] = v + 1; triangles[i * 6 + 4] = v + 2; triangles[i * 6 + 5] = v + 3;
        }
        mesh.Triangles = triangles;
    }
}
