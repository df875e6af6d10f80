/*
 * Start parses the point files, rolls a fixed table of looks (kind, scale and rotation), sorts the
 * points into grid cells and allocates the frame buffers. LateUpdate then gathers the cells round
 * the camera into _visiblePoints, lets RunBatch fill _pointData in parallel, sorts that by
 * distance and turns the nearest entries into one matrix list per kind. The gathered count, the
 * job and the buffers are shared between LateUpdate and the workers, so they must be set before
 * the parallel loop starts. If Start gives up early, _props stays null and LateUpdate draws
 * nothing.
 */
using Platform.Rendering;

namespace Quillmar.Pellux.Scenes.Bandeirantes;

/// <summary>
/// Draws vegetation from point files by instanced calls: every frame the points of the cells round the camera are culled
/// against its view on worker threads, sorted by distance, and the nearest instanceCount drawn, one call per kind.
/// </summary>
public sealed class VegetationInstancer : Behaviour
{
    /// <summary>
    /// Sizes the three look tables, which are indexed by the result of VariantOf; the two have to
    /// agree.
    /// </summary>
    public const int Variants = 32;
    /// <summary>
    /// Points culled per parallel work item.
    /// </summary>
    public const int BatchSize = 64;

    /// <summary>One vegetation kind: its mesh and material, its weight among the kinds and its scale range.</summary>
    [Serializable]
    public sealed class InstanceSettings
    {
        public Mesh? Mesh;
        public Material? Material;
        public float Chance = 1f;
        public Vector2 ScaleRange = new(0.8f, 1.2f);
    }

    /// <summary>A gathered point's distance to the camera (the largest float when culled) and its index.</summary>
    public struct PointData : IComparable<PointData>
    {
        /// <summary>
        /// Squared distance, which sorts the same as the distance and saves the root. The largest
        /// float puts culled points behind all visible ones.
        /// </summary>
        public float sqrDist;
        public int idx;

        public readonly int CompareTo(PointData other) => sqrDist.CompareTo(other.sqrDist);
    }

    /// <summary>The per-point culling step: outside a plane or far outside the widened view is culled.</summary>
    public struct VisibleDistanceJob
    {
        public Vector3[] points;
        public Vector4[] planes;
        public Matrix4x4 vpMatrix;
        public Vector3 camPos;
        public PointData[] outData;

        /// <summary>
        /// Reads shared data but writes only slot i, so different indexes can run at once without a
        /// lock.
        /// </summary>
        public readonly void Execute(int i)
        {
            var p = points[i];
            for (int k = 0; k < 6; k++)
            {
                var plane = planes[k];
                if (plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W < 0f) { outData[i] = new PointData { sqrDist = float.MaxValue, idx = i }; return; }
            }
            // Only points inside all six planes get here, so the division by W is not reached for
            // those already rejected.
            var clip = Vector4.Transform(new Vector4(p, 1f), vpMatrix);
            float u = clip.X / clip.W * 0.5f + 0.5f, v = clip.Y / clip.W * 0.5f + 0.5f;
            // The view spans 0 to 1, with a margin of 0.1 on each side: X / W of 1.1 gives 1.05
            // and is kept, 1.3 gives 1.15 and is culled.
            bool outside = u is < -0.1f or > 1.1f || v is < -0.1f or > 1.1f;
            outData[i] = new PointData { sqrDist = outside ? float.MaxValue : Vector3.DistanceSquared(p, camPos), idx = i };
        }
    }

    internal TextAsset[] _csvFiles = [];
    /// <summary>
    /// The limit per frame for all kinds together, not for each kind.
    /// </summary>
    internal int instanceCount = 500;
    internal bool blenderAxis = true;
    internal int _cellSize = 100;
    /// <summary>
    /// Cells taken on each side of the camera's own: 2 means a block of 5 by 5. The buffers are
    /// sized from it in Start, so raising it later could overrun them.
    /// </summary>
    internal int _cellNeighborhood = 2;
    internal Material? instanceMaterial;
    internal InstanceSettings[] _instanceSettings = [];
    internal Dictionary<(int, int), List<Vector3>> _pointsGrid = new();
    /// <summary>
    /// The tables _indexes, _rots and _scales belong together: one slot describes one look.
    /// </summary>
    internal int[] _indexes = new int[Variants];
    internal Quaternion[] _rots = new Quaternion[Variants];
    internal Vector3[] _scales = new Vector3[Variants];
    internal Camera? _cam;
    internal int _maxPointsPerCell;
    internal MaterialPropertyBlock? _props;
    internal List<Matrix4x4>[] _matrices = [];
    internal Vector3[] _visiblePoints = [];
    internal PointData[] _pointData = [];
    internal Vector4[] _planes = new Vector4[6];

    /// <summary>
    /// Number of buffer entries valid in this frame. Those beyond it are left from earlier frames,
    /// so culling, sorting and drawing all stop here.
    /// </summary>
    private int _gathered;

    /// <summary>Instances drawn in the last frame.</summary>
    public int DrawnCount { get; private set; }

    protected internal override void Start()
    {
        var points = new List<Vector3>();
        try
        {
            foreach (var file in _csvFiles) LoadCsv(file, points);
        }
        catch (FormatException e)
        {
            // One malformed file stops the whole component, even when earlier files were read.
            Log.Error($"Vegetation '{GameObject.Name}' draws nothing: {e.Message}", this);
            return;
        }
        if (!BuildVariants()) return;
        _pointsGrid = BuildGrid(points);
        _cam = Camera.Main;
        _props = new MaterialPropertyBlock();
        if (instanceMaterial is not null) instanceMaterial.EnableInstancing = true;
        _matrices = new List<Matrix4x4>[_instanceSettings.Length];
        // BuildVariants has succeeded by now, so there is at least one kind and the division
        // cannot be by zero. The capacity is only a first guess; the lists can grow.
        for (int i = 0; i < _matrices.Length; i++) _matrices[i] = new List<Matrix4x4>(instanceCount / _instanceSettings.Length + 1);
        // Max throws on an empty sequence, hence the separate case for a grid without points.
        _maxPointsPerCell = _pointsGrid.Count == 0 ? 0 : _pointsGrid.Values.Max(l => l.Count);
        int side = 2 * _cellNeighborhood + 1;
        // Sized for the worst case, with every cell of the block as full as the fullest one: 300
        // points and a neighbourhood of 2 give 300 * 25 = 7500. Gathering therefore needs no
        // bounds check.
        _visiblePoints = new Vector3[_maxPointsPerCell * side * side];
        _pointData = new PointData[_visiblePoints.Length];
    }

    /// <summary>Appends a point file's points and logs its line count.</summary>
    public void LoadCsv(TextAsset file, List<Vector3> points)
    {
        int lines = VegetationPoints.Parse(file.Text, points, blenderAxis);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "CSV file: {0} - {1} lines", file.Name, lines), this);
    }

    /// <summary>Sorts the points into their cells.</summary>
    public Dictionary<(int, int), List<Vector3>> BuildGrid(List<Vector3> points)
    {
        var grid = new Dictionary<(int, int), List<Vector3>>();
        foreach (var p in points)
        {
            var key = VegetationPoints.CellOf(p, _cellSize);
            if (!grid.TryGetValue(key, out var list)) grid[key] = list = new List<Vector3>();
            list.Add(p);
        }
        return grid;
    }

    // Kinds of positive chance, most likely first; none is a settings error that draws nothing.
    private bool BuildVariants()
    {
        var kinds = Enumerable.Range(0, _instanceSettings.Length)
            .Where(i => _instanceSettings[i].Chance > 0f && _instanceSettings[i].Mesh is not null && _instanceSettings[i].Material is not null)
            .OrderByDescending(i => _instanceSettings[i].Chance).ToList();
        if (kinds.Count == 0)
        {
            Log.Error($"Vegetation '{GameObject.Name}' has no kind with a mesh, a material and a positive chance; it draws nothing.", this);
            return false;
        }
        float total = kinds.Sum(i => _instanceSettings[i].Chance);
        for (int k = 0; k < Variants; k++)
        {
            // Picks by weight: with chances 3 and 1, r below 3 takes the first kind and r from 3
            // up to 4 the second. Should r reach the total, the most likely kind set beforehand
            // stays.
            float r = Platform.Core.Random.Range(0f, total);
            int chosen = kinds[0];
            float running = 0f;
            foreach (int i in kinds)
            {
                running += _instanceSettings[i].Chance;
                if (running > r) { chosen = i; break; }
            }
            // Points share these 32 rolls, so the chances hold only roughly, and a rare kind may
            // get no slot at all.
            _indexes[k] = chosen;
            var range = _instanceSettings[chosen].ScaleRange;
            _scales[k] = Vector3.One * Platform.Core.Random.Range(range.X, range.Y);
            _rots[k] = Quaternions.Euler(0f, Platform.Core.Random.Range(0f, 360f), 0f);
        }
        return true;
    }

    // The job and its batch delegate are kept between frames so culling allocates no closure per frame.
    private VisibleDistanceJob _job;
    private Action<int>? _runBatch;

    private void RunBatch(int b)
    {
        // The last batch is cut short: 130 points make three batches, and the third covers 128 and
        // 129 only.
        int end = Math.Min(_gathered, (b + 1) * BatchSize);
        for (int i = b * BatchSize; i < end; i++) _job.Execute(i);
    }

    protected internal override void LateUpdate()
    {
        DrawnCount = 0;
        if (_pointsGrid.Count == 0 || _props is null) return;
        // The camera may have been destroyed since the last frame, so the main one is looked up
        // again.
        if (_cam is null || !Object.Exists(_cam.GameObject)) _cam = Camera.Main;
        if (_cam is null) return;
        foreach (var list in _matrices) list.Clear();
        var c = _cam.Transform.Position;
        var (cx, cz) = VegetationPoints.CellOf(c, _cellSize);
        _gathered = 0;
        int n = _cellNeighborhood;
        for (int dx = -n; dx <= n; dx++)
            for (int dz = -n; dz <= n; dz++)
                if (_pointsGrid.TryGetValue((cx + dx, cz + dz), out var cell))
                    foreach (var p in cell) _visiblePoints[_gathered++] = p;
        if (_gathered == 0) return;

        var view = _cam.WorldToCameraMatrix;
        Frustum.FromViewProjection(view * _cam.ProjectionMatrix).GetPlanes(_planes);
        // Rebuilt each frame because the view changes; RunBatch reads it from the field.
        _job = new VisibleDistanceJob
        {
            points = _visiblePoints,
            planes = _planes,
            vpMatrix = view * RenderMath.Perspective(_cam.FieldOfView + 10f, _cam.Aspect, _cam.NearClipPlane, _cam.FarClipPlane),
            camPos = c,
            outData = _pointData,
        };
        int batches = (_gathered + BatchSize - 1) / BatchSize;
        _runBatch ??= RunBatch;
        // Returns only when all batches are done, so the sort below sees complete results.
        Parallel.For(0, batches, _runBatch);
        Array.Sort(_pointData, 0, _gathered);

        for (int i = 0; i < _gathered && DrawnCount < instanceCount; i++)
        {
            var d = _pointData[i];
            // Culled entries sort last, so the first one ends the visible part.
            if (d.sqrDist == float.MaxValue) break;
            var p = _visiblePoints[d.idx];
            int k = VegetationPoints.VariantOf(p);
            // Scale and rotation come before the translation; otherwise they would also move the
            // point around the world origin.
            _matrices[_indexes[k]].Add(Matrix4x4.CreateScale(_scales[k]) * Matrix4x4.CreateFromQuaternion(_rots[k]) * Matrix4x4.CreateTranslation(p));
            DrawnCount++;
        }
        _props.Clear();
        _props.SetVector("_CamPos", new Vector4(c, 0f));
        for (int s = 0; s < _matrices.Length; s++)
        {
            if (_matrices[s].Count == 0) continue;
            var kind = _instanceSettings[s];
            // Only kinds accepted by BuildVariants ever receive matrices, so mesh and material are
            // set here. The span looks straight into the list's storage, so the list must not
            // change during the call.
            Graphics.DrawMeshInstanced(kind.Mesh!, 0, kind.Material!, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_matrices[s]), _props);
        }
    }
}
