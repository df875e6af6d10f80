/*
 * Most of the work happens once, in Start: points are parsed, a fixed table of looks is rolled,
 * and BuildGrid bakes one matrix per point, grouped by cell and kind. LateUpdate only walks the
 * cell offsets round the camera and hands the baked arrays to the draw calls until the instance
 * budget is spent. Nearness is thus decided per cell, not per point, and points are not tested
 * against the view here. BuildVariants must run before BuildGrid, which reads its tables. A failed
 * Start leaves _props null, which keeps LateUpdate from drawing.
 */
using Platform.Rendering;

namespace Quillmar.Pellux.Scenes.Bandeirantes;

/// <summary>
/// Draws vegetation from point files by instanced calls: the points are sorted into 100 m cells at start with their
/// matrices prebuilt per kind, and each frame the cells around the camera are drawn nearest first, up to instanceCount.
/// </summary>
public sealed class VegetationInstancerV2 : Behaviour
{
    public const int Variants = 32;

    /// <summary>One vegetation kind: its mesh and material, its weight among the kinds and its scale range.</summary>
    [Serializable]
    public sealed class InstanceSettings
    {
        public Mesh? Mesh;
        public Material? Material;
        public float Chance = 1f;
        public Vector2 ScaleRange = new(0.8f, 1.2f);
    }

    public struct Batch
    {
        /// <summary>
        /// Index into _instanceSettings, from which the mesh and material are fetched when drawing.
        /// </summary>
        public int index;
        /// <summary>
        /// Baked at start: later changes to the scale range or the chances do not reach them.
        /// </summary>
        public Matrix4x4[] matrices;
    }

    public struct Cell
    {
        /// <summary>
        /// One batch per kind in settings order, including empty ones.
        /// </summary>
        public Batch[] batches;
    }

    internal TextAsset[] _csvFiles = [];
    internal int _cellSize = 100;
    internal int _cellNeighborhood = 2;
    internal bool blenderAxis = true;
    internal int instanceCount = 500;
    internal InstanceSettings[] _instanceSettings = [];
    internal Dictionary<(int, int), Cell> _cells = new();
    /// <summary>
    /// The order decides what is drawn, since LateUpdate walks it from the front and stops when the
    /// budget is spent.
    /// </summary>
    internal List<(int dx, int dz)> _neighborOffsets = new();
    internal Camera? _cam;
    internal MaterialPropertyBlock? _props;
    internal int _drawnCount;

    /// <summary>
    /// These three tables share one index: a slot holds the kind, rotation and scale of one look.
    /// </summary>
    private readonly int[] _kinds = new int[Variants];
    private readonly Quaternion[] _rotations = new Quaternion[Variants];
    private readonly float[] _scales = new float[Variants];

    /// <summary>Instanced calls made in the last drawn frame.</summary>
    public int CallCount { get; private set; }

    /// <summary>Instances drawn in the last drawn frame.</summary>
    public int DrawnCount => _drawnCount;

    protected internal override void Start()
    {
        var points = new List<Vector3>();
        try
        {
            foreach (var file in _csvFiles) LoadCsv(file, points);
        }
        catch (FormatException e)
        {
            Log.Error($"Vegetation '{GameObject.Name}' draws nothing: {e.Message}", this);
            return;
        }
        // Has to come before the grid: with the tables still unset, every matrix would be baked
        // for kind 0 at scale 0.
        if (!BuildVariants()) return;
        _cells = BuildGrid(points);
        _neighborOffsets = VegetationPoints.NearestFirst(_cellNeighborhood);
        _cam = Camera.Main;
        _props = new MaterialPropertyBlock();
        foreach (var s in _instanceSettings)
            if (s.Material is not null) s.Material.EnableInstancing = true;
    }

    /// <summary>Appends a point file's points.</summary>
    public void LoadCsv(TextAsset file, List<Vector3> points) => VegetationPoints.Parse(file.Text, points, blenderAxis);

    // Kinds with a positive chance, in their given order; none at all is a settings error, not a crash later.
    private bool BuildVariants()
    {
        var kinds = new List<int>();
        float total = 0f;
        for (int i = 0; i < _instanceSettings.Length; i++)
            if (_instanceSettings[i].Chance > 0f && _instanceSettings[i].Mesh is not null && _instanceSettings[i].Material is not null)
            {
                kinds.Add(i);
                // Summed in the same order as the running total below, so both end on the same
                // value.
                total += _instanceSettings[i].Chance;
            }
        if (kinds.Count == 0)
        {
            Log.Error($"Vegetation '{GameObject.Name}' has no kind with a mesh, a material and a positive chance; it draws nothing.", this);
            return false;
        }
        for (int k = 0; k < Variants; k++)
        {
            float v = Platform.Core.Random.value;
            int chosen = kinds[0];
            float running = 0f;
            foreach (int i in kinds)
            {
                running += _instanceSettings[i].Chance;
                // Chances 1 and 3 give a total of 4: a v of 0.25 gives 1 and takes the first kind,
                // 0.6 gives 2.4 and takes the second. A v of 1 still matches the last kind.
                if (total * v <= running) { chosen = i; break; }
            }
            _kinds[k] = chosen;
            _rotations[k] = Quaternions.Euler(0f, Platform.Core.Random.value * 360f, 0f);
            var range = _instanceSettings[chosen].ScaleRange;
            _scales[k] = Platform.Core.Random.Range(range.X, range.Y);
        }
        return true;
    }

    /// <summary>Sorts the points into cells, each with one matrix list per kind.</summary>
    public Dictionary<(int, int), Cell> BuildGrid(List<Vector3> points)
    {
        // Lists first, because the number of points per cell and kind is not known until all are
        // sorted; they become plain arrays below.
        var lists = new Dictionary<(int, int), List<Matrix4x4>[]>();
        foreach (var p in points)
        {
            var key = VegetationPoints.CellOf(p, _cellSize);
            if (!lists.TryGetValue(key, out var perKind))
            {
                perKind = new List<Matrix4x4>[_instanceSettings.Length];
                // Each kind gets a list, used or not, so that the position in the array equals the
                // kind's index.
                for (int i = 0; i < perKind.Length; i++) perKind[i] = new List<Matrix4x4>();
                lists[key] = perKind;
            }
            int k = VegetationPoints.VariantOf(p);
            // The look depends on the slot that VariantOf gives for the point. Scale and rotation
            // come before the translation, so they act about the plant's own origin.
            perKind[_kinds[k]].Add(Matrix4x4.CreateScale(_scales[k]) * Matrix4x4.CreateFromQuaternion(_rotations[k]) * Matrix4x4.CreateTranslation(p));
        }
        var cells = new Dictionary<(int, int), Cell>();
        foreach (var (key, perKind) in lists)
        {
            var batches = new Batch[perKind.Length];
            for (int i = 0; i < perKind.Length; i++) batches[i] = new Batch { index = i, matrices = perKind[i].ToArray() };
            cells[key] = new Cell { batches = batches };
        }
        return cells;
    }

    protected internal override void LateUpdate()
    {
        // Reset before the early returns, so a frame that draws nothing reports 0.
        _drawnCount = 0;
        CallCount = 0;
        if (_cells.Count == 0 || _props is null) return;
        if (_cam is null || !Object.Exists(_cam.GameObject)) _cam = Camera.Main;
        if (_cam is null) return;
        var c = _cam.Transform.Position;
        _props.SetVector("_CamPos", new Vector4(c, 0f));
        var (cx, cz) = VegetationPoints.CellOf(c, _cellSize);
        foreach (var (dx, dz) in _neighborOffsets)
        {
            // Also catches a budget of 0 or less before the first call, so n below is always at
            // least 1.
            if (_drawnCount >= instanceCount) return;
            // Only cells that hold points are stored, so a missing key is normal.
            if (!_cells.TryGetValue((cx + dx, cz + dz), out var cell)) continue;
            foreach (var batch in cell.batches)
            {
                // Kinds without a mesh, a material or a positive chance never receive points, so
                // they are skipped here and the fields read below are set.
                if (batch.matrices.Length == 0) continue;
                // The last batch is cut to the remaining budget: with a limit of 500 and 450
                // drawn, a batch of 120 draws its first 50. Within a cell, kinds earlier in the
                // settings are served first.
                int n = Math.Min(batch.matrices.Length, instanceCount - _drawnCount);
                var kind = _instanceSettings[batch.index];
                Graphics.DrawMeshInstanced(kind.Mesh!, 0, kind.Material!, batch.matrices.AsSpan(0, n), _props);
                CallCount++;
                _drawnCount += n;
                if (_drawnCount >= instanceCount) return;
            }
        }
    }
}
