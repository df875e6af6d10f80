using Platform.Core;

namespace Platform.Navigation;

/// <summary>
/// A box that cuts a hole in every navigation mesh while it is enabled and carving: the polygons its footprint
/// (grown by each mesh's agent radius) touches are closed. A moving box carves again once it has moved or turned
/// past the thresholds, unless it carves only when stationary.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    private List<(NavMeshData mesh, List<int> covered)> _carved = new();
    private Vector3 _carvedAt;
    private Vector3 _carvedForward;
    private bool _registered;

    internal Vector3 _center;
    internal Vector3 _size = Vector3.One;
    internal bool _carving;
    internal bool _carveOnlyStationary = true;
    internal float _carvingMoveThreshold = 0.1f;

    /// <summary>The box centre in the object's frame.</summary>
    public Vector3 Center { get => _center; set { _center = value; Recarve(); } }

    /// <summary>The box size in the object's frame; only x and z matter for carving.</summary>
    public Vector3 Size { get => _size; set { _size = Vector3.Max(value, Vector3.Zero); Recarve(); } }

    public bool Carving
    {
        get => _carving;
        set
        {
            if (_carving == value) return;
            _carving = value;
            Register();
        }
    }

    public bool CarveOnlyStationary { get => _carveOnlyStationary; set => _carveOnlyStationary = value; }

    /// <summary>Number of polygons this obstacle closes on all meshes now.</summary>
    public int CoveredPolygons
    {
        get
        {
            int n = 0;
            foreach (var (_, covered) in _carved) n += covered.Count;
            return n;
        }
    }

    // A copy starts with no holes of its own, whatever its original had cut.
    protected internal override void Awake()
    {
        _carved = new List<(NavMeshData mesh, List<int> covered)>();
        _registered = false;
    }

    protected internal override void OnEnable() => Register();

    protected internal override void OnDisable() => Register();

    protected internal override void FixedUpdate()
    {
        if (!_registered || _carveOnlyStationary) return;
        var t = Transform;
        var at = t.TransformPoint(_center);
        var forward = t.Forward;
        float moved = Vector3.DistanceSquared(at, _carvedAt);
        float turned = Vector3.Dot(forward, _carvedForward);
        // About 3 degrees of turn moves the corners of a car-sized box by the move threshold.
        if (moved > _carvingMoveThreshold * _carvingMoveThreshold || turned < 0.9986f) Recarve();
    }

    private void Register()
    {
        bool want = _carving && IsActiveAndEnabled;
        if (want == _registered) return;
        _registered = want;
        if (want) NavMesh.AddObstacle(this);
        else NavMesh.RemoveObstacle(this);
    }

    private void Recarve()
    {
        if (!_registered) return;
        foreach (var (mesh, covered) in _carved)
        {
            mesh.Uncover(covered);
            Cover(mesh, covered);
        }
    }

    internal void CarveInto(NavMeshData mesh)
    {
        foreach (var (m, _) in _carved)
            if (m == mesh) return;
        var covered = new List<int>(16);
        _carved.Add((mesh, covered));
        Cover(mesh, covered);
    }

    internal void ForgetMesh(NavMeshData mesh)
    {
        for (int i = 0; i < _carved.Count; i++)
            if (_carved[i].mesh == mesh)
            {
                mesh.Uncover(_carved[i].covered);
                _carved.RemoveAt(i);
                return;
            }
    }

    internal void Uncarve()
    {
        foreach (var (mesh, covered) in _carved) mesh.Uncover(covered);
        _carved.Clear();
    }

    private void Cover(NavMeshData mesh, List<int> covered)
    {
        var t = Transform;
        _carvedAt = t.TransformPoint(_center);
        _carvedForward = t.Forward;
        var right = Flat(t.Right, Vector2.UnitX);
        var forward = Flat(t.Forward, Vector2.UnitY);
        float r = mesh.Settings.AgentRadius;
        var half = new Vector2(_size.X * 0.5f + r, _size.Z * 0.5f + r);
        mesh.Cover(new Vector2(_carvedAt.X, _carvedAt.Z), right, forward, half, covered);
    }

    private static Vector2 Flat(Vector3 v, Vector2 fallback)
    {
        var f = new Vector2(v.X, v.Z);
        return f.LengthSquared() > 1e-8f ? Vector2.Normalize(f) : fallback;
    }
}
