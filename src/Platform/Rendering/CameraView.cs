using Platform.Core;

namespace Platform.Rendering;

/// <summary>What one camera draws this frame: its matrices and the visible sub-meshes, opaque first.</summary>
/// <remarks>
/// Opaque draws are ordered by queue, then material, then mesh, so a backend can keep state between
/// neighbours; transparent draws follow, by queue and then from far to near.
/// </remarks>
public sealed class CameraView
{
    /// <summary>Point and spot lights handed to the lit shader per view (the most telling ones when there are more).</summary>
    public const int MaxAdditionalLights = 16;

    private DrawItem[] _draws = new DrawItem[64];
    private int _count;
    private readonly List<Light> _lights = new();
    private readonly List<float> _lightScores = new();
    private readonly List<FlareItem> _flares = new();
    private readonly List<InstancedDraw> _instanced = new();

    public Camera Camera { get; private set; } = null!;

    /// <summary>The camera's world-to-camera matrix (left-handed, +Z ahead).</summary>
    public Matrix4x4 WorldToCamera { get; private set; }

    /// <summary>The camera's projection (left-handed, clip z over w in -1..1).</summary>
    public Matrix4x4 Projection { get; private set; }

    /// <summary>WorldToCamera times Projection.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    public Vector3 Position { get; private set; }

    /// <summary>The texture the camera draws into, or null for the screen.</summary>
    public RenderTexture? Target { get; private set; }

    /// <summary>Where the camera draws, in screen pixels from the top-left.</summary>
    public Rect PixelRect { get; private set; }

    /// <summary>Every draw, opaque ones first.</summary>
    public ReadOnlySpan<DrawItem> Draws => _draws.AsSpan(0, _count);

    public int OpaqueCount { get; private set; }
    public ReadOnlySpan<DrawItem> OpaqueDraws => _draws.AsSpan(0, OpaqueCount);
    public ReadOnlySpan<DrawItem> TransparentDraws => _draws.AsSpan(OpaqueCount, _count - OpaqueCount);

    /// <summary>The point and spot lights that light this view, at most MaxAdditionalLights, strongest first.</summary>
    public IReadOnlyList<Light> AdditionalLights => _lights;

    /// <summary>Instanced calls this camera draws after its opaque renderers (one backend call each).</summary>
    public IReadOnlyList<InstancedDraw> InstancedDraws => _instanced;

    /// <summary>Lens flares visible in this view.</summary>
    public IReadOnlyList<FlareItem> Flares => _flares;

    internal void Begin(Camera camera)
    {
        _lights.Clear();
        _lightScores.Clear();
        _flares.Clear();
        _instanced.Clear();
        Camera = camera;
        WorldToCamera = camera.WorldToCameraMatrix;
        Projection = camera.ProjectionMatrix;
        ViewProjection = WorldToCamera * Projection;
        Position = camera.Transform.Position;
        PixelRect = camera.PixelRect;
        Target = camera.TargetTexture;
        Array.Clear(_draws, 0, _count);
        _count = 0;
        OpaqueCount = 0;
    }

    // Keeps the strongest lights by how much they can reach the camera's surroundings; sorted insertion, no allocation.
    internal void OfferLight(Light light)
    {
        float distance = Vector3.Distance(light.Transform.Position, Position);
        float score = light.Intensity * MathF.Max(light.Range, 1f) / (1f + MathF.Max(0f, distance - light.Range));
        int at = _lights.Count;
        while (at > 0 && _lightScores[at - 1] < score) at--;
        if (at >= MaxAdditionalLights) return;
        _lights.Insert(at, light);
        _lightScores.Insert(at, score);
        if (_lights.Count > MaxAdditionalLights)
        {
            _lights.RemoveAt(MaxAdditionalLights);
            _lightScores.RemoveAt(MaxAdditionalLights);
        }
    }

    internal void AddFlare(in FlareItem flare) => _flares.Add(flare);

    internal void AddInstanced(InstancedDraw draw) => _instanced.Add(draw);

    internal void Add(in DrawItem item)
    {
        if (_count == _draws.Length) Array.Resize(ref _draws, _draws.Length * 2);
        _draws[_count++] = item;
    }

    internal void Finish()
    {
        var all = _draws.AsSpan(0, _count);
        // Partition opaque to the front, then sort each part by its own rule.
        int opaque = 0;
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i].Queue > Material.LastOpaqueQueue) continue;
            if (i != opaque) (all[i], all[opaque]) = (all[opaque], all[i]);
            opaque++;
        }
        OpaqueCount = opaque;
        all[..opaque].Sort(s_opaqueOrder);
        all[opaque..].Sort(s_transparentOrder);
    }

    // Cached delegates: sorting a span with a comparer object would box it and wrap it anew every frame.
    private static readonly Comparison<DrawItem> s_opaqueOrder = static (a, b) =>
    {
        int c = a.Queue.CompareTo(b.Queue);
        if (c == 0) c = a.Material.InstanceId.CompareTo(b.Material.InstanceId);
        if (c == 0) c = a.Mesh.InstanceId.CompareTo(b.Mesh.InstanceId);
        if (c == 0) c = a.SubMesh.CompareTo(b.SubMesh);
        if (c == 0) c = a.Renderer.InstanceId.CompareTo(b.Renderer.InstanceId);
        return c;
    };

    private static readonly Comparison<DrawItem> s_transparentOrder = static (a, b) =>
    {
        int c = a.Queue.CompareTo(b.Queue);
        if (c == 0) c = b.Depth.CompareTo(a.Depth);
        if (c == 0) c = a.Renderer.InstanceId.CompareTo(b.Renderer.InstanceId);
        if (c == 0) c = a.SubMesh.CompareTo(b.SubMesh);
        return c;
    };
}
