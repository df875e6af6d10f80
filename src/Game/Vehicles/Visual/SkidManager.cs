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

    // The ribbon lives in the mesh's own arrays, used as fixed rings of slots, so a long skid copies and
    // allocates nothing. Pair k (0 the oldest) owns slot (_head + k) % capacity and its quad: vertices 4s and
    // 4s + 1 repeat the pair before it, 4s + 2 and 4s + 3 are the pair itself, and two triangles that never change
    // join them; a pair that starts a strip folds its quad flat. A pair is its quad's front (place, tint, v and
    // time), kept nowhere else, so laying or moving one writes a line or two in three arrays and nothing more.
    // One slot more than the cap is kept, since opening a strip on a full ribbon lays two pairs before one goes.
    private bool[] _joined = [];
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color[] _colors = [];
    private Vector2[] _uvs = [];
    private Vector2[] _uvs2 = [];
    private int[] _triangles = [];
    private int _head;
    private int _count;
    // The oldest pair's time, read every frame for its expiry: kept here, so a frame does not reach into the
    // ribbon's far end for it.
    private float _headTime;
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
            for (int k = 0; k < _count; k++) if (_joined[Slot(k)]) joined++;
            return 6 * joined;
        }
    }

    /// <summary>A vertex by its place in the ribbon (0 the oldest pair's left), relative to the manager.</summary>
    internal Vector3 VertexAt(int index) => _vertices[Front(Slot(index >> 1)) + (index & 1)];

    internal Color32 ColorAt(int index) => _colors[Front(Slot(index >> 1))];

    internal Vector2 UvAt(int index) => new((index & 1) == 0 ? 0f : 1f, V(Slot(index >> 1)));

    /// <summary>Whether pair k is joined by two triangles to pair k − 1.</summary>
    internal bool IsJoined(int pair) => _joined[Slot(pair)];

    /// <summary>Game time at which pair k was last written.</summary>
    internal float TimeAt(int pair) => PairTime(Slot(pair));

    private int Capacity => _joined.Length;

    // A slot's pair: the left vertex of its quad's front, the right one after it.
    private static int Front(int slot) => 4 * slot + 2;

    private float V(int slot) => _uvs[Front(slot)].Y;

    private float PairTime(int slot) => _uvs2[Front(slot)].X;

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
        _joined = new bool[capacity];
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

    // A quad's back repeats the pair before it, or lies on the quad's front, folding it flat.
    private void WriteBack(int slot)
    {
        int f = Front(slot), q = f - 2;
        if (!_joined[slot])
        {
            Fold(f);
            return;
        }
        int p = Front(Previous(slot));
        _vertices[q] = _vertices[p];
        _vertices[q + 1] = _vertices[p + 1];
        _colors[q] = _colors[q + 1] = _colors[p];
        _uvs[q] = _uvs[p];
        _uvs[q + 1] = _uvs[p + 1];
        _uvs2[q] = _uvs2[q + 1] = new Vector2(PairTime(Previous(slot)), _timeout);
    }

    private void Fold(int front)
    {
        _vertices[front - 2] = _vertices[front];
        _vertices[front - 1] = _vertices[front + 1];
    }

    // A quad at the ribbon's old end, rewritten as a pair goes: its front takes the timeout current now.
    private void WriteQuad(int slot)
    {
        int f = Front(slot);
        _uvs2[f] = _uvs2[f + 1] = new Vector2(PairTime(slot), _timeout);
        WriteBack(slot);
    }

    // The newest pair moved: only what it changes in its own quad. Its v and the pair before it stay as they were
    // written, so the quad's back keeps them, but for the timeout every vertex carries.
    private void WriteMovedFront(int slot)
    {
        int f = Front(slot), q = f - 2;
        if (!_joined[slot]) Fold(f);
        else _uvs2[q] = _uvs2[q + 1] = new Vector2(PairTime(Previous(slot)), _timeout);
    }

    // Places, tints and times a pair in its quad's front.
    private void SetPair(int slot, Vector3 q, Vector3 side, float width, float intensity)
    {
        int f = Front(slot);
        var left = q - side * (width / 2f);
        var right = q + side * (width / 2f);
        _vertices[f] = left;
        _vertices[f + 1] = right;
        _colors[f] = _colors[f + 1] = new Color32(0, 0, 0, Alpha(intensity));
        _uvs2[f] = _uvs2[f + 1] = new Vector2(Time.CurrentTime, _timeout);
        if (slot == _head) _headTime = Time.CurrentTime;
        // The culling box only grows while pairs remain: recomputing it would walk the whole ribbon every frame.
        if (_count == 1 && !_joined[slot]) { _min = _max = left; }
        _min = Vector3.Min(_min, Vector3.Min(left, right));
        _max = Vector3.Max(_max, Vector3.Max(left, right));
    }

    private void AddSegment(Vector3 p, Vector3 forward, float intensity, float width, bool start)
    {
        // Strips opened on a full ribbon over and over would outgrow any cap; the rings hold, so the oldest goes first.
        if (_count == Capacity) RemoveSegment();
        int previous = _count > 0 ? Slot(_count - 1) : -1;
        int s = Slot(_count);
        _count++;
        _joined[s] = !start && previous >= 0;
        SetPair(s, p - Transform.Position, Side(forward), width, intensity);
        _isDirty = true;
        float v = 0f;
        if (_joined[s])
        {
            float pv = V(previous);
            float step = Vector3.Distance(_vertices[Front(s) + 1], _vertices[Front(previous) + 1]) / (intensity + 1f);
            v = MathF.Abs(pv + step) < MathF.Abs(pv - step) ? pv + step : pv - step;
        }
        _uvs[Front(s)] = new Vector2(0f, v);
        _uvs[Front(s) + 1] = new Vector2(1f, v);
        WriteBack(s);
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
        _joined[gone] = false;
        WriteQuad(gone);
        _head = Slot(1);
        _count--;
        if (_count == 0) return;
        int tail = _head;
        _headTime = PairTime(tail);
        _colors[Front(tail)] = _colors[Front(tail) + 1] = new Color(0f, 0f, 0f, 0f);
        _joined[tail] = false;
        WriteQuad(tail);
        if (_count > 1)
        {
            int next = Slot(1);
            if (_joined[next]) WriteQuad(next);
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
            float due = _headTime + _timeout - ExpiryLead;
            if (!(Time.CurrentTime < due) || EngineLoop.Current is not { } loop) return;
            _expiring = true;
            ExpiryClock.Of(loop).Add(this, due, ++_expiryTicket);
            StartResting();
        }
    }

    private void Tick()
    {
        if (_count > 0 && Time.CurrentTime - _headTime > _timeout)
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

    protected internal override void OnDestroy()
    {
        if (_meshFilter?.Mesh is { } mesh) Object.Destroy(mesh);
        if (_meshRenderer is not null) _meshRenderer.SharedMaterial = null;
    }
}
