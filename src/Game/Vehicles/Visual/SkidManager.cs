using Platform.Rendering;

namespace Quillmar.Vehicles;

/// <summary>One wheel's skid ribbon: a strip of quads laid on the road behind a sliding tyre, faded by vertex alpha and by age.</summary>
/// <remarks>Pairs live `Timeout` seconds; a released manager stays until its last pair has gone, then removes its object.</remarks>
[ExecutionOrder(600)]
[RequireComponent(typeof(MeshFilter), typeof(MeshRenderer))]
public sealed partial class SkidManager : Behaviour
{
    internal const float _THRESHOLD = 0.5f;
    // A ribbon left to age wakes this long before its oldest pair expires, well clear of any rounding of the times.
    const float ExpiryLead = 0.25f;
    internal static Material? _material;

    internal float _timeout = 60f;
    internal int _maxSegments = 128;
    internal MeshFilter? _meshFilter;
    internal MeshRenderer? _meshRenderer;
    internal Vector3? _lastPoint;
    internal bool _isDirty;
    internal bool _released;
    // While an owner lays points every frame it ticks the manager right after, and the manager rests; an empty
    // manager rests until the next point or its release, and one left to age rests until its oldest pair is about
    // to expire.
    internal bool _owned;
    private bool _ownerTicks;
    private bool _idle;
    private bool _expiring;
    private int _expiryTicket;
    private int _ownerTickedFrame = -1;
    private int? _sizedFor;

    // The ribbon lives in fixed rings of pair slots, so a long skid copies and allocates nothing. Pair k (0 the
    // oldest) sits in slot (_head + k) % capacity. The mesh gives every slot a quad of its own: the pair before
    // it, then the pair itself, with two triangles that never change; a pair that starts a strip folds its quad
    // flat. So laying, moving and dropping a pair rewrites a few vertices in place and the triangles stay put.
    // One slot more than the cap is kept, since opening a strip on a full ribbon lays two pairs before one goes.
    private Pair[] _pairs = [];
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color[] _colors = [];
    private Vector2[] _uvs = [];
    private Vector2[] _uvs2 = [];
    private int[] _triangles = [];
    private int _head;
    private int _count;
    private Vector3 _min, _max;

    static SkidManager() => EngineLoop.AddResetHook(() => _material = null);

    /// <summary>The ribbon mesh.</summary>
    public Mesh? Mesh => _meshFilter?.Mesh;

    /// <summary>Seconds a pair lives after it was last written.</summary>
    public float Timeout
    {
        get => _timeout;
        set
        {
            if (value == _timeout) return;
            _timeout = value;
            if (_expiring) Wake();
        }
    }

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
            for (int k = 0; k < _count; k++) if (_pairs[Slot(k)].Joined) joined++;
            return 6 * joined;
        }
    }

    /// <summary>A vertex by its place in the ribbon (0 the oldest pair's left), relative to the manager.</summary>
    internal Vector3 VertexAt(int index) => (index & 1) == 0 ? _pairs[Slot(index >> 1)].Left : _pairs[Slot(index >> 1)].Right;

    internal Color32 ColorAt(int index) => _pairs[Slot(index >> 1)].Tint;

    internal Vector2 UvAt(int index) => new((index & 1) == 0 ? 0f : 1f, _pairs[Slot(index >> 1)].V);

    /// <summary>Whether pair k is joined by two triangles to pair k − 1.</summary>
    internal bool IsJoined(int pair) => _pairs[Slot(pair)].Joined;

    /// <summary>Game time at which pair k was last written.</summary>
    internal float TimeAt(int pair) => _pairs[Slot(pair)].Time;

    private int Capacity => _pairs.Length;
    // Pairs are counted from the head and never past the capacity, so a wrap is one subtraction rather than a division.
    private int Slot(int pair)
    {
        int slot = _head + pair;
        return slot >= Capacity ? slot - Capacity : slot;
    }

    private int Previous(int slot) => slot == 0 ? Capacity - 1 : slot - 1;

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
        if (_idle || _expiring) Wake();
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
    public void Release()
    {
        _released = true;
        _owned = false;
        Wake();
    }

    /// <summary>The owner lays points every frame and will tick the manager itself once it rests.</summary>
    internal void Own() => _owned = true;

    /// <summary>The owner's tick for this frame, right after its points; nothing unless the manager rests for it.</summary>
    internal void TickForOwner()
    {
        if (!_ownerTicks) return;
        _ownerTickedFrame = Time.FrameCount;
        Tick();
    }

    /// <summary>The owner stops laying points: the manager ticks itself again, from this frame on.</summary>
    internal void Disown()
    {
        _owned = false;
        Wake();
    }

    private void Wake()
    {
        if (!_ownerTicks && !_idle && !_expiring) return;
        _ownerTicks = _idle = _expiring = false;
        WakeFromRest();
    }

    // The clock's call for the rest it was given; a ribbon woken since and resting again holds a newer ticket.
    private void WakeForExpiry(int ticket)
    {
        if (ticket == _expiryTicket && !IsDestroyed) Wake();
    }

    /// <summary>An editing aid; nothing at run time.</summary>
    public void SaveMesh() { }

    private static Vector3 Side(Vector3 forward)
    {
        var side = Vector3.Cross(Vector3.UnitY, forward);
        float len = side.Length();
        return len > 1e-5f ? side / len : Vector3.Zero;
    }

    private static byte Alpha(float intensity) => (byte)(int)(MathF.Min(intensity, 1f) * 255f);

    // Sized once from the cap and handed to the mesh once; a cap changed later starts the ribbon afresh.
    private void EnsureCapacity()
    {
        if (_maxSegments == _sizedFor) return;
        _sizedFor = _maxSegments;
        int capacity = Math.Max(1, _maxSegments) + 2;
        if (Capacity == capacity) return;
        _pairs = new Pair[capacity];
        _vertices = new Vector3[4 * capacity];
        _normals = new Vector3[4 * capacity];
        Array.Fill(_normals, Vector3.UnitY);
        _colors = new Color[4 * capacity];
        _uvs = new Vector2[4 * capacity];
        _uvs2 = new Vector2[4 * capacity];
        _triangles = new int[6 * capacity];
        for (int s = 0; s < capacity; s++)
        {
            int t = 6 * s, v = 4 * s;
            _triangles[t] = v; _triangles[t + 1] = v + 2; _triangles[t + 2] = v + 1;
            _triangles[t + 3] = v + 1; _triangles[t + 4] = v + 2; _triangles[t + 5] = v + 3;
        }
        _head = 0;
        _count = 0;
        _lastPoint = null;
        _isDirty = true;
    }

    // The rings are the mesh's arrays, handed over once (points laid by a scene builder before the manager woke
    // reach the mesh it makes when it wakes).
    private void Bind(Mesh mesh)
    {
        if (ReferenceEquals(mesh.Vertices, _vertices)) return;
        mesh.Clear();
        mesh.Vertices = _vertices;
        mesh.Normals = _normals;
        mesh.Colors = _colors;
        mesh.Uv = _uvs;
        mesh.Uv2 = _uvs2;
        mesh.SetTriangles(_triangles, 0);
    }

    // Writes a pair into the front of its own quad, and its quad's back from the pair before it (or folds it flat).
    private void WriteQuad(int slot)
    {
        int q = 4 * slot;
        var uv2 = new Vector2(_pairs[slot].Time, _timeout);
        _vertices[q + 2] = _pairs[slot].Left;
        _vertices[q + 3] = _pairs[slot].Right;
        _colors[q + 2] = _colors[q + 3] = _pairs[slot].Tint;
        _uvs[q + 2] = new Vector2(0f, _pairs[slot].V);
        _uvs[q + 3] = new Vector2(1f, _pairs[slot].V);
        _uvs2[q + 2] = _uvs2[q + 3] = uv2;
        if (!_pairs[slot].Joined)
        {
            _vertices[q] = _pairs[slot].Left;
            _vertices[q + 1] = _pairs[slot].Right;
            return;
        }
        int p = Previous(slot);
        _vertices[q] = _pairs[p].Left;
        _vertices[q + 1] = _pairs[p].Right;
        _colors[q] = _colors[q + 1] = _pairs[p].Tint;
        _uvs[q] = new Vector2(0f, _pairs[p].V);
        _uvs[q + 1] = new Vector2(1f, _pairs[p].V);
        _uvs2[q] = _uvs2[q + 1] = new Vector2(_pairs[p].Time, _timeout);
    }

    // The newest pair moved: only what it changes in its own quad. Its v and the pair before it stay as they were
    // written, so the quad's back keeps them, but for the timeout every vertex carries.
    private void WriteMovedFront(int slot)
    {
        int q = 4 * slot;
        _vertices[q + 2] = _pairs[slot].Left;
        _vertices[q + 3] = _pairs[slot].Right;
        _colors[q + 2] = _colors[q + 3] = _pairs[slot].Tint;
        _uvs2[q + 2] = _uvs2[q + 3] = new Vector2(_pairs[slot].Time, _timeout);
        if (!_pairs[slot].Joined)
        {
            _vertices[q] = _pairs[slot].Left;
            _vertices[q + 1] = _pairs[slot].Right;
            return;
        }
        _uvs2[q] = _uvs2[q + 1] = new Vector2(_pairs[Previous(slot)].Time, _timeout);
    }

    private void SetPair(int slot, Vector3 q, Vector3 side, float width, float intensity)
    {
        _pairs[slot].Left = q - side * (width / 2f);
        _pairs[slot].Right = q + side * (width / 2f);
        _pairs[slot].Tint = new Color32(0, 0, 0, Alpha(intensity));
        _pairs[slot].Time = Time.CurrentTime;
        // The culling box only grows while pairs remain: recomputing it would walk the whole ribbon every frame.
        if (_count == 1 && !_pairs[slot].Joined) { _min = _max = _pairs[slot].Left; }
        _min = Vector3.Min(_min, Vector3.Min(_pairs[slot].Left, _pairs[slot].Right));
        _max = Vector3.Max(_max, Vector3.Max(_pairs[slot].Left, _pairs[slot].Right));
    }

    private void AddSegment(Vector3 p, Vector3 forward, float intensity, float width, bool start)
    {
        // Strips opened on a full ribbon over and over would outgrow any cap; the rings hold, so the oldest goes first.
        if (_count == Capacity) RemoveSegment();
        int previous = _count > 0 ? Slot(_count - 1) : -1;
        int s = Slot(_count);
        _count++;
        _pairs[s].Joined = !start && previous >= 0;
        SetPair(s, p - Transform.Position, Side(forward), width, intensity);
        _isDirty = true;
        if (!_pairs[s].Joined) _pairs[s].V = 0f;
        else
        {
            float pv = _pairs[previous].V;
            float step = Vector3.Distance(_pairs[s].Right, _pairs[previous].Right) / (intensity + 1f);
            _pairs[s].V = MathF.Abs(pv + step) < MathF.Abs(pv - step) ? pv + step : pv - step;
        }
        WriteQuad(s);
    }

    private void UpdateSegment(Vector3 p, Vector3 forward, float intensity, float width)
    {
        if (_count == 0) return;
        int s = Slot(_count - 1);
        SetPair(s, p - Transform.Position, Side(forward), width, intensity);
        WriteMovedFront(s);
    }

    // The oldest pair goes; the new tail fades in from nothing and loses the triangles that joined it to the old one.
    private void RemoveSegment()
    {
        if (_count == 0) return;
        int gone = _head;
        _pairs[gone].Joined = false;
        WriteQuad(gone);
        _head = Slot(1);
        _count--;
        if (_count == 0) return;
        int tail = _head;
        _pairs[tail].Tint = new Color(0f, 0f, 0f, 0f);
        _pairs[tail].Joined = false;
        WriteQuad(tail);
        if (_count > 1)
        {
            int next = Slot(1);
            if (_pairs[next].Joined) WriteQuad(next);
        }
    }

    protected internal override void LateUpdate()
    {
        // An owner that woke it within this frame has ticked it already.
        if (_ownerTickedFrame != Time.FrameCount) Tick();
        if (IsDestroyed || !IsActiveAndEnabled) return;
        if (_owned && !_released)
        {
            _ownerTicks = true;
            StartResting();
        }
        else if (_count == 0 && !_isDirty && !_released)
        {
            _idle = true;
            StartResting();
        }
        else if (_count > 0 && !_isDirty && !_released && !_owned)
        {
            float due = _pairs[_head].Time + _timeout - ExpiryLead;
            if (!(Time.CurrentTime < due) || EngineLoop.Current is not { } loop) return;
            _expiring = true;
            ExpiryClock.Of(loop).Add(this, due, ++_expiryTicket);
            StartResting();
        }
    }

    private void Tick()
    {
        if (_count > 0 && Time.CurrentTime - _pairs[_head].Time > _timeout)
        {
            RemoveSegment();
            _isDirty = true;
        }
        if (_isDirty && _meshFilter?.Mesh is { } mesh)
        {
            _isDirty = false;
            Bind(mesh);
            mesh.MarkModified();
            var bounds = new Bounds();
            if (_count > 0) bounds.SetMinMax(_min, _max);
            mesh.Bounds = bounds;
        }
        if (_released && _count == 0) Object.Destroy(GameObject);
    }

    // A pair's data side by side, so laying or moving one touches a line or two rather than one per array.
    private struct Pair
    {
        public Vector3 Left;
        public Vector3 Right;
        public Color Tint;
        public float V;
        public float Time;
        public bool Joined;
    }

    protected internal override void OnDestroy()
    {
        if (_meshFilter?.Mesh is { } mesh) Object.Destroy(mesh);
        if (_meshRenderer is not null) _meshRenderer.SharedMaterial = null;
    }
}
