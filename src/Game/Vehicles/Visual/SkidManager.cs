using Platform.Rendering;

namespace Quillmar.Vehicles;

/// <summary>One wheel's skid ribbon: a strip of quads laid on the road behind a sliding tyre, faded by vertex alpha and by age.</summary>
/// <remarks>Pairs live `_timeout` seconds; a released manager stays until its last pair has gone, then removes its object.</remarks>
[ExecutionOrder(600)]
[RequireComponent(typeof(MeshFilter), typeof(MeshRenderer))]
public sealed class SkidManager : Behaviour
{
    internal const float _THRESHOLD = 0.5f;
    internal static Material? _material;

    internal float _timeout = 60f;
    internal int _maxSegments = 128;
    internal MeshFilter? _meshFilter;
    internal MeshRenderer? _meshRenderer;
    internal Vector3? _lastPoint;
    internal readonly List<Vector3> _vertices = new();
    internal readonly List<Vector3> _normals = new();
    internal readonly List<Color32> _colors = new();
    internal readonly List<Vector2> _uvs = new();
    internal readonly List<Vector2> _uvs2 = new();
    internal readonly List<int> _triangles = new();
    internal readonly List<float> _times = new();
    internal bool _isDirty;
    internal bool _released;
    private Vector3[] _vertexBuffer = [];
    private Vector3[] _normalBuffer = [];
    private Color[] _colorBuffer = [];
    private Vector2[] _uvBuffer = [];
    private Vector2[] _uv2Buffer = [];
    private int[] _triangleBuffer = [];

    private static T[] Fill<T>(List<T> list, ref T[] buffer)
    {
        if (buffer.Length != list.Count) buffer = new T[list.Count];
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list).CopyTo(buffer);
        return buffer;
    }

    static SkidManager() => EngineLoop.AddResetHook(() => _material = null);

    /// <summary>The ribbon mesh.</summary>
    public Mesh? Mesh => _meshFilter?.Mesh;

    protected internal override void Awake()
    {
        if (_material is null || _material.IsDestroyed)
            _material = Platform.Core.Resources.Load<Material>("Skid Marks") ?? CreateMaterial();
        _meshFilter = GetComponent<MeshFilter>();
        _meshRenderer = GetComponent<MeshRenderer>();
        _meshRenderer!.SharedMaterial = _material;
        _meshRenderer.ShadowCastingMode = ShadowCastingMode.Off;
        _meshFilter!.Mesh = new Mesh("Skid Marks");
    }

    // Black vertex colours with alpha darken the road; drawn after opaque geometry, both faces.
    private static Material CreateMaterial()
    {
        var m = new Material("Unlit") { Name = "Skid Marks", Transparent = true, Blend = BlendMode.Alpha, DoubleSided = true };
        m.SetColor("_BaseColor", Color.white);
        return m;
    }

    /// <summary>Adds or moves a point of the open strip, or opens one; position is the ground point, forward the unit travel direction.</summary>
    public void UpdateSkid(Vector3 position, Vector3 forward, float intensity, float width)
    {
        var p = position + new Vector3(0f, 0.01f, 0f);
        // An open strip whose pairs have all expired has nothing to join to: it starts afresh.
        if (_lastPoint is { } last && _vertices.Count >= 2)
        {
            if (Vector3.Distance(last, p) < _THRESHOLD) UpdateSegment(p, forward, intensity, width);
            else
            {
                _lastPoint = p;
                AddSegment(p, forward, intensity, width, start: false);
            }
            _isDirty = true;
        }
        else
        {
            _lastPoint = p;
            AddSegment(p, forward, intensity, width, start: true);
            AddSegment(p, forward, intensity, width, start: false);
        }
        if (_vertices.Count > 2 * _maxSegments)
        {
            RemoveSegment();
            _isDirty = true;
        }
    }

    /// <summary>Closes the open strip; the next point opens a new one.</summary>
    public void EndSkid() => _lastPoint = null;

    /// <summary>The owner is gone: remove the object once every pair has timed out.</summary>
    public void Release() => _released = true;

    /// <summary>An editing aid; nothing at run time.</summary>
    public void SaveMesh() { }

    private static Vector3 Side(Vector3 forward)
    {
        var side = Vector3.Cross(Vector3.UnitY, forward);
        float len = side.Length();
        return len > 1e-5f ? side / len : Vector3.Zero;
    }

    private static byte Alpha(float intensity) => (byte)(int)(MathF.Min(intensity, 1f) * 255f);

    private void AddSegment(Vector3 p, Vector3 forward, float intensity, float width, bool start)
    {
        var side = Side(forward);
        var q = p - Transform.Position;
        _vertices.Add(q - side * (width / 2f));
        _vertices.Add(q + side * (width / 2f));
        var c = new Color32(0, 0, 0, Alpha(intensity));
        _colors.Add(c);
        _colors.Add(c);
        _normals.Add(Vector3.UnitY);
        _normals.Add(Vector3.UnitY);
        float t = Time.CurrentTime;
        _uvs2.Add(new Vector2(t, _timeout));
        _uvs2.Add(new Vector2(t, _timeout));
        _times.Add(t);
        _isDirty = true;
        if (start)
        {
            _uvs.Add(new Vector2(0f, 0f));
            _uvs.Add(new Vector2(1f, 0f));
            return;
        }
        int n = _vertices.Count;
        _triangles.Add(n - 4); _triangles.Add(n - 2); _triangles.Add(n - 3);
        _triangles.Add(n - 3); _triangles.Add(n - 2); _triangles.Add(n - 1);
        float v = _uvs[n - 3].Y;
        float s = Vector3.Distance(_vertices[n - 1], _vertices[n - 3]) / (intensity + 1f);
        float nv = MathF.Abs(v + s) < MathF.Abs(v - s) ? v + s : v - s;
        _uvs.Add(new Vector2(0f, nv));
        _uvs.Add(new Vector2(1f, nv));
    }

    private void UpdateSegment(Vector3 p, Vector3 forward, float intensity, float width)
    {
        int n = _vertices.Count;
        if (n < 2) return;
        var side = Side(forward);
        var q = p - Transform.Position;
        _vertices[n - 2] = q - side * (width / 2f);
        _vertices[n - 1] = q + side * (width / 2f);
        var c = new Color32(0, 0, 0, Alpha(intensity));
        _colors[n - 2] = c;
        _colors[n - 1] = c;
        float t = Time.CurrentTime;
        _uvs2[n - 2] = new Vector2(t, _timeout);
        _uvs2[n - 1] = new Vector2(t, _timeout);
        _times[^1] = t;
    }

    private void RemoveSegment()
    {
        if (_vertices.Count < 2) return;
        _vertices.RemoveRange(0, 2);
        _colors.RemoveRange(0, 2);
        _uvs.RemoveRange(0, 2);
        _uvs2.RemoveRange(0, 2);
        _normals.RemoveRange(0, 2);
        _times.RemoveAt(0);
        if (_colors.Count >= 2)
        {
            _colors[0] = new Color32(0, 0, 0, 0);
            _colors[1] = new Color32(0, 0, 0, 0);
        }
        if (_triangles.Count >= 6 && _triangles[0] == 0) _triangles.RemoveRange(0, 6);
        // A strip that lost its opening pair while still open has triangles on the removed pair that do not
        // start at index 0 (a later strip began first): drop any triangle that still names it.
        for (int i = 0; i + 2 < _triangles.Count;)
        {
            if (_triangles[i] < 2 || _triangles[i + 1] < 2 || _triangles[i + 2] < 2) _triangles.RemoveRange(i, 3);
            else i += 3;
        }
        for (int i = 0; i < _triangles.Count; i++) _triangles[i] -= 2;
    }

    protected internal override void LateUpdate()
    {
        if (_times.Count > 0 && Time.CurrentTime - _times[0] > _timeout)
        {
            RemoveSegment();
            _isDirty = true;
        }
        if (_isDirty && _meshFilter?.Mesh is { } mesh)
        {
            _isDirty = false;
            // Once the ribbon is full its size stays put, so the same buffers are refilled and nothing is allocated.
            bool resized = _vertexBuffer.Length != _vertices.Count || _triangleBuffer.Length != _triangles.Count;
            if (resized) mesh.Clear();
            mesh.Vertices = Fill(_vertices, ref _vertexBuffer);
            mesh.Normals = Fill(_normals, ref _normalBuffer);
            if (_colorBuffer.Length != _colors.Count) _colorBuffer = new Color[_colors.Count];
            for (int i = 0; i < _colorBuffer.Length; i++) _colorBuffer[i] = _colors[i];
            mesh.Colors = _colorBuffer;
            mesh.Uv = Fill(_uvs, ref _uvBuffer);
            mesh.Uv2 = Fill(_uvs2, ref _uv2Buffer);
            mesh.SetTriangles(Fill(_triangles, ref _triangleBuffer), 0);
            mesh.RecalculateBounds();
        }
        if (_released && _vertices.Count == 0) Object.Destroy(GameObject);
    }

    protected internal override void OnDestroy()
    {
        if (_meshFilter?.Mesh is { } mesh) Object.Destroy(mesh);
        if (_meshRenderer is not null) _meshRenderer.SharedMaterial = null;
    }
}
