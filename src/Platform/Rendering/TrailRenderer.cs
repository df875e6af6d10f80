using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// A ribbon behind a moving object: the object's world positions of the last Time seconds, turned to face the
/// main camera, narrowing and fading from head to tail (vertex colours; give it an unlit transparent material).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private Vector3[] _points = new Vector3[32];
    private float[] _times = new float[32];
    private int _count;
    private float _clock;
    private Mesh? _mesh;
    private int _meshFor;


    /// <summary>Seconds a point stays on the trail; 1 by default.</summary>
    public float Time { get; set; } = 1f;

    /// <summary>Width at the head and at the tail, in metres.</summary>
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; }

    /// <summary>Colour at the head and at the tail (the tail's alpha 0 fades it out).</summary>
    public Color StartColor { get; set; } = Color.white;
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>A new point is laid when the object moved at least this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.01f;

    /// <summary>Ages the trail on unscaled time, so it keeps fading while the game's clock is stopped.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Whether the trail keeps laying points; off, the laid ones still fade.</summary>
    public bool Emitting { get; set; } = true;

    public int PositionCount => _count;

    /// <summary>Removes every laid point.</summary>
    public void Clear()
    {
        _count = 0;

    }

    protected internal override void LateUpdate()
    {
        _clock += UnscaledTime ? Platform.Core.Time.UnscaledDeltaTime : Platform.Core.Time.DeltaTime;
        int drop = 0;
        while (drop < _count && _clock - _times[drop] > Time) drop++;
        if (drop > 0)
        {
            Array.Copy(_points, drop, _points, 0, _count - drop);
            Array.Copy(_times, drop, _times, 0, _count - drop);
            _count -= drop;

        }
        if (!Emitting) return;
        var p = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(_points[_count - 1], p) < MinVertexDistance * MinVertexDistance)
        {
            // The head follows the object between laid points.
            _points[_count - 1] = p;

            return;
        }
        if (_count == _points.Length)
        {
            Array.Resize(ref _points, _count * 2);
            Array.Resize(ref _times, _count * 2);
        }
        _points[_count] = p;
        _times[_count] = _clock;
        _count++;

    }

    public override Bounds Bounds
    {
        get
        {
            if (_count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            Vector3 min = _points[0], max = _points[0];
            for (int i = 1; i < _count; i++)
            {
                min = Vector3.Min(min, _points[i]);
                max = Vector3.Max(max, _points[i]);
            }
            float w = MathF.Max(StartWidth, EndWidth);
            return new Bounds((min + max) / 2f, max - min + new Vector3(w));
        }
    }

    internal override bool TryGetDrawMesh(int frame, out Mesh mesh, out Matrix4x4 localToWorld)
    {
        localToWorld = Matrix4x4.Identity;
        mesh = null!;
        if (_count < 2) return false;
        if (_mesh is null || _meshFor != InstanceId)
        {
            _mesh = new Mesh("Trail");
            _meshFor = InstanceId;

        }
        var eye = Camera.Main is { } cam ? cam.Transform.Position : Transform.Position - Vector3.UnitZ * 10f;
        Build(_mesh, eye);
        mesh = _mesh;
        return true;
    }

    // The mesh keeps room for every laid point (growing by doubling), so a trail that lengthens and shortens each
    // frame only rewrites its vertices: unused pairs sit on the tail point as empty triangles.
    private void Build(Mesh mesh, Vector3 eye)
    {
        int n = _count;
        int capacity = _points.Length;
        bool topology = mesh.VertexCount != capacity * 2;
        var vertices = topology ? new Vector3[capacity * 2] : mesh.Vertices;
        var colors = mesh.Colors.Length == capacity * 2 ? mesh.Colors : new Color[capacity * 2];
        for (int i = 0; i < capacity; i++)
        {
            int k = Math.Min(i, n - 1);
            // Head is the newest point (the last one).
            float t = n == 1 ? 0f : 1f - k / (float)(n - 1);
            var tangent = _points[Math.Min(n - 1, k + 1)] - _points[Math.Max(0, k - 1)];
            var side = Vector3.Cross(tangent, eye - _points[k]);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitY;
            float half = i < n ? (StartWidth + (EndWidth - StartWidth) * t) * 0.5f : 0f;
            vertices[i * 2] = _points[k] - side * half;
            vertices[i * 2 + 1] = _points[k] + side * half;
            var c = i < n ? Color.Lerp(StartColor, EndColor, t) : Color.clear;
            colors[i * 2] = c;
            colors[i * 2 + 1] = c;
        }
        mesh.Vertices = vertices;
        mesh.Colors = colors;
        if (topology)
        {
            var triangles = new int[(capacity - 1) * 6];
            for (int i = 0; i < capacity - 1; i++)
            {
                int v = i * 2;
                triangles[i * 6] = v; triangles[i * 6 + 1] = v + 2; triangles[i * 6 + 2] = v + 1;
                triangles[i * 6 + 3] = v + 1; triangles[i * 6 + 4] = v + 2; triangles[i * 6 + 5] = v + 3;
            }
            mesh.Triangles = triangles;
        }
    }
}
