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
    internal bool _isDirty;
    internal bool _released;

    // The ribbon lives in fixed rings of pair slots that are the mesh's own arrays: laying, moving and dropping
    // a pair writes a few entries in place, so a long skid copies and allocates nothing. Pair k (0 the oldest)
    // sits in slot (_head + k) % capacity; its vertices are 2·slot and 2·slot + 1, its two triangles at 6·slot.
    // One slot more than the cap is kept, since opening a strip on a full ribbon lays two pairs before one goes.
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color[] _colors = [];
    private Vector2[] _uvs = [];
    private Vector2[] _uvs2 = [];
    private int[] _triangles = [];
    private float[] _times = [];
    private bool[] _joined = [];
    private int _head;
    private int _count;
    private bool _topologyDirty;

    static SkidManager() => EngineLoop.AddResetHook(() => _material = null);

    /// <summary>The ribbon mesh.</summary>
    public Mesh? Mesh => _meshFilter?.Mesh;

    /// <summary>Vertex pairs in the ribbon.</summary>
    internal int PairCount => _count;

    /// <summary>Vertices in the ribbon, two per pair, oldest first.</summary>
    internal int VertexCount => 2 * _count;

    /// <summary>Triangle indices that join pairs: six for every pair joined to the one before it.</summary>
    internal int TriangleIndexCount
    {
        get
        {
            int joined = 0;
            for (int k = 0; k < _count; k++) if (_joined[Slot(k)]) joined++;
            return 6 * joined;
        }
    }

    /// <summary>A vertex by its place in the ribbon (0 the oldest pair's left), relative to the manager.</summary>
    internal Vector3 VertexAt(int index) => _vertices[VertexSlot(index)];

    internal Color32 ColorAt(int index) => _colors[VertexSlot(index)];

    internal Vector2 UvAt(int index) => _uvs[VertexSlot(index)];

    /// <summary>Whether pair k is joined by two triangles to pair k − 1.</summary>
    internal bool IsJoined(int pair) => _joined[Slot(pair)];

    /// <summary>Game time at which pair k was last written.</summary>
    internal float TimeAt(int pair) => _times[Slot(pair)];

    private int Capacity => _joined.Length;
    private int Slot(int pair) => (_head + pair) % Capacity;
    private int VertexSlot(int index) => 2 * Slot(index >> 1) + (index & 1);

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
        EnsureCapacity();
        var p = position + new Vector3(0f, 0.01f, 0f);
        // An open strip whose pairs have all expired has nothing to join to: it starts afresh.
        if (_lastPoint is { } last && _count > 0)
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
        if (_count > _maxSegments)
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

    // Sized once from the cap (again only if a builder changes the cap later), and handed to the mesh once.
    private void EnsureCapacity()
    {
        int capacity = Math.Max(1, _maxSegments) + 2;
        if (Capacity == capacity) return;
        var old = _count;
        var kept = new (Vector3 l, Vector3 r, Color c0, Color c1, Vector2 u0, Vector2 u1, Vector2 w, float t, bool j)[Math.Min(old, capacity)];
        for (int k = old - kept.Length, i = 0; k < old; k++, i++)
        {
            int s = Slot(k);
            kept[i] = (_vertices[2 * s], _vertices[2 * s + 1], _colors[2 * s], _colors[2 * s + 1], _uvs[2 * s], _uvs[2 * s + 1], _uvs2[2 * s], _times[s], _joined[s] && i > 0);
        }
        _vertices = new Vector3[2 * capacity];
        _normals = new Vector3[2 * capacity];
        Array.Fill(_normals, Vector3.UnitY);
        _colors = new Color[2 * capacity];
        _uvs = new Vector2[2 * capacity];
        _uvs2 = new Vector2[2 * capacity];
        _triangles = new int[6 * capacity];
        _times = new float[capacity];
        _joined = new bool[capacity];
        _head = 0;
        _count = kept.Length;
        for (int s = 0; s < kept.Length; s++)
        {
            var e = kept[s];
            _vertices[2 * s] = e.l; _vertices[2 * s + 1] = e.r;
            _colors[2 * s] = e.c0; _colors[2 * s + 1] = e.c1;
            _uvs[2 * s] = e.u0; _uvs[2 * s + 1] = e.u1;
            _uvs2[2 * s] = _uvs2[2 * s + 1] = e.w;
            _times[s] = e.t;
            SetJoined(s, e.j);
        }
        if (_meshFilter?.Mesh is { } mesh)
        {
            mesh.Clear();
            mesh.Vertices = _vertices;
            mesh.Normals = _normals;
            mesh.Colors = _colors;
            mesh.Uv = _uvs;
            mesh.Uv2 = _uvs2;
        }
        _topologyDirty = _isDirty = true;
    }

    // A joined pair's triangles name its slot and the slot before it; a pair that starts a strip gets two
    // empty triangles, so the index buffer keeps its size.
    private void SetJoined(int slot, bool joined)
    {
        _joined[slot] = joined;
        int t = 6 * slot, v = 2 * slot;
        if (!joined)
        {
            _triangles.AsSpan(t, 6).Fill(v);
        }
        else
        {
            int pv = 2 * ((slot + Capacity - 1) % Capacity);
            _triangles[t] = pv; _triangles[t + 1] = v; _triangles[t + 2] = pv + 1;
            _triangles[t + 3] = pv + 1; _triangles[t + 4] = v; _triangles[t + 5] = v + 1;
        }
        _topologyDirty = true;
    }

    private void AddSegment(Vector3 p, Vector3 forward, float intensity, float width, bool start)
    {
        // Strips opened on a full ribbon over and over would outgrow any cap; the rings hold, so the oldest goes first.
        if (_count == Capacity) RemoveSegment();
        var side = Side(forward);
        var q = p - Transform.Position;
        int previous = _count > 0 ? Slot(_count - 1) : -1;
        int s = Slot(_count);
        _count++;
        int v = 2 * s;
        _vertices[v] = q - side * (width / 2f);
        _vertices[v + 1] = q + side * (width / 2f);
        Color c = new Color32(0, 0, 0, Alpha(intensity));
        _colors[v] = c;
        _colors[v + 1] = c;
        float t = Time.CurrentTime;
        _uvs2[v] = new Vector2(t, _timeout);
        _uvs2[v + 1] = new Vector2(t, _timeout);
        _times[s] = t;
        _isDirty = true;
        if (start || previous < 0)
        {
            _uvs[v] = new Vector2(0f, 0f);
            _uvs[v + 1] = new Vector2(1f, 0f);
            SetJoined(s, false);
            return;
        }
        SetJoined(s, true);
        float pv = _uvs[2 * previous + 1].Y;
        float step = Vector3.Distance(_vertices[v + 1], _vertices[2 * previous + 1]) / (intensity + 1f);
        float nv = MathF.Abs(pv + step) < MathF.Abs(pv - step) ? pv + step : pv - step;
        _uvs[v] = new Vector2(0f, nv);
        _uvs[v + 1] = new Vector2(1f, nv);
    }

    private void UpdateSegment(Vector3 p, Vector3 forward, float intensity, float width)
    {
        if (_count == 0) return;
        var side = Side(forward);
        var q = p - Transform.Position;
        int s = Slot(_count - 1), v = 2 * s;
        _vertices[v] = q - side * (width / 2f);
        _vertices[v + 1] = q + side * (width / 2f);
        Color c = new Color32(0, 0, 0, Alpha(intensity));
        _colors[v] = c;
        _colors[v + 1] = c;
        float t = Time.CurrentTime;
        _uvs2[v] = new Vector2(t, _timeout);
        _uvs2[v + 1] = new Vector2(t, _timeout);
        _times[s] = t;
    }

    // The oldest pair goes; the new tail fades in from nothing and loses the triangles that joined it to the old one.
    private void RemoveSegment()
    {
        if (_count == 0) return;
        int gone = _head;
        SetJoined(gone, false);
        _colors[2 * gone] = _colors[2 * gone + 1] = default;
        _head = (_head + 1) % Capacity;
        _count--;
        if (_count == 0) return;
        int tail = _head;
        _colors[2 * tail] = _colors[2 * tail + 1] = new Color(0f, 0f, 0f, 0f);
        if (_joined[tail]) SetJoined(tail, false);
    }

    protected internal override void LateUpdate()
    {
        if (_count > 0 && Time.CurrentTime - _times[_head] > _timeout)
        {
            RemoveSegment();
            _isDirty = true;
        }
        if (_isDirty && _meshFilter?.Mesh is { } mesh)
        {
            _isDirty = false;
            if (_topologyDirty)
            {
                _topologyDirty = false;
                mesh.SetTriangles(_triangles, 0);
            }
            else mesh.MarkModified();
            mesh.Bounds = LiveBounds();
        }
        if (_released && _count == 0) Object.Destroy(GameObject);
    }

    // Around the pairs in use only: free slots keep stale positions that must not widen the culling box.
    private Bounds LiveBounds()
    {
        if (_count == 0) return default;
        var min = _vertices[2 * _head];
        var max = min;
        for (int k = 0; k < _count; k++)
        {
            int v = 2 * Slot(k);
            min = Vector3.Min(min, Vector3.Min(_vertices[v], _vertices[v + 1]));
            max = Vector3.Max(max, Vector3.Max(_vertices[v], _vertices[v + 1]));
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }

    protected internal override void OnDestroy()
    {
        if (_meshFilter?.Mesh is { } mesh) Object.Destroy(mesh);
        if (_meshRenderer is not null) _meshRenderer.SharedMaterial = null;
    }
}
