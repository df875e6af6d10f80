/*
 * Finds the floor below every registered shadow with one shared raycast batch. Shadows add and
 * remove themselves in a static list, and each change resizes the command and result arrays to
 * match. LateUpdate schedules one downward ray per shadow, and the first camera to begin rendering
 * completes the batch and applies the hits. The list, commands and results share one index order,
 * so none of them may be reordered or resized alone.
 */
using Platform.Physics;
using Platform.Rendering;

namespace Quillmar.Vehicles.Visual;

/// <summary>Casts every blob shadow's floor ray in one batch per frame and lays the shadows before each camera draws.</summary>
[ExecutionOrder(-1000)]
public sealed class ShadowBatcher : Behaviour
{
    private const float RayLift = 1f;
    /// <summary>
    /// With the lift of 1, the ray finds floors from 1 above the parent to 1 below it. A hit at
    /// distance 1.4 is a floor 0.4 below, for which Shadow.Apply aims at an opacity of 0.6.
    /// </summary>
    private const float RayLength = 2f;

    public static ShadowBatcher? Instance { get; private set; }

    internal static readonly List<Shadow> s_Shadows = new();

    private readonly RaycastBatch _batch = new();
    private readonly Action<Camera> _onBeginCamera;
    internal RaycastCommand[] _commands = [];
    internal RaycastHit[] _results = [];
    internal bool _arraysReady;
    private bool _scheduled;

    static ShadowBatcher() => EngineLoop.AddResetHook(() =>
    {
        Instance = null;
        s_Shadows.Clear();
    });

    public ShadowBatcher() => _onBeginCamera = OnBeginCamera;

    /// <summary>Batches scheduled so far (one per frame while shadows exist).</summary>
    internal int BatchesScheduled { get; private set; }

    /// <summary>Creates the one batcher, kept across scene loads, when there is none.</summary>
    public static void Initialize()
    {
        if (Object.Exists(Instance)) return;
        var go = new GameObject("ShadowBatcher");
        Object.DontDestroyOnLoad(go);
        Instance = go.AddComponent<ShadowBatcher>();
    }

    public static void Register(Shadow shadow)
    {
        if (s_Shadows.Contains(shadow)) return;
        s_Shadows.Add(shadow);
        // Without a live batcher the shadow just waits in the static list; Awake sizes the arrays
        // for whatever is there.
        if (Object.Exists(Instance)) Instance!.RebuildArrays();
    }

    public static void Unregister(Shadow shadow)
    {
        if (!s_Shadows.Remove(shadow)) return;
        if (Object.Exists(Instance)) Instance!.RebuildArrays();
    }

    protected internal override void Awake()
    {
        Instance = this;
        RebuildArrays();
    }

    protected internal override void OnEnable() => RenderSystem.BeginCameraRendering += _onBeginCamera;

    protected internal override void OnDisable() => RenderSystem.BeginCameraRendering -= _onBeginCamera;

    protected internal override void OnDestroy()
    {
        CompleteBatch();
        _commands = [];
        _results = [];
        _arraysReady = false;
        s_Shadows.Clear();
        // Another batcher may hold the slot by now, so it is cleared only when it still points
        // here.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected internal override void LateUpdate()
    {
        int n = s_Shadows.Count;
        if (n == 0 || !_arraysReady) return;
        for (int i = 0; i < n; i++)
        {
            var shadow = s_Shadows[i];
            _commands[i] = new RaycastCommand(shadow.TransformParent.Position + new Vector3(0f, RayLift, 0f), -Vector3.UnitY,
                RayLength, shadow.floorLayers, QueryTriggerInteraction.UseGlobal);
        }
        _batch.Schedule(_commands.AsSpan(0, n));
        _scheduled = true;
        BatchesScheduled++;
    }

    private void OnBeginCamera(Camera camera)
    {
        // Only the first camera after a schedule collects results; later cameras reuse the stored
        // hits.
        CompleteBatch();
        if (!_arraysReady) return;
        for (int i = 0; i < s_Shadows.Count; i++) s_Shadows[i].Apply(_results[i]);
    }

    private void CompleteBatch()
    {
        if (!_scheduled) return;
        // Cleared first, so the same batch is not copied twice. The lengths must match, because
        // result i belongs to shadow i.
        _scheduled = false;
        var results = _batch.Results;
        if (results.Length == _results.Length) results.CopyTo(_results);
    }

    // The arrays change only after the running batch is done with them.
    private void RebuildArrays()
    {
        // Must come before the arrays are replaced, since the results are copied into the array
        // sized for the old list.
        CompleteBatch();
        _arraysReady = false;
        int n = s_Shadows.Count;
        if (n == 0)
        {
            _commands = [];
            _results = [];
            return;
        }
        _commands = new RaycastCommand[n];
        _results = new RaycastHit[n];
        _arraysReady = true;
    }
}
