using System.Runtime.CompilerServices;
using Platform.Core;

namespace Platform.Rendering;

/// <summary>The registry of enabled cameras, renderers and lights, and the render-phase hook that gathers each frame for the backend.</summary>
public static class RenderSystem
{
    /// <summary>Order of the 3D pass among render hooks; overlays such as the canvas come later.</summary>
    public const int HookOrder = 0;

    private static readonly List<Camera> s_cameras = new();
    private static readonly List<Camera> s_drawOrder = new();
    private static readonly List<Renderer> s_renderers = new();
    private static readonly List<Light> s_lights = new();
    private static readonly List<LensFlare> s_flares = new();
    private static readonly RenderFrame s_frame = new();
    private static readonly Action<float> s_hook = static _ => Render();
    private static ConditionalWeakTable<EngineLoop, object> s_attached = new();
    private static IRenderBackend s_backend = new NullRenderBackend();

    static RenderSystem() => EngineLoop.AddResetHook(() =>
    {
        s_cameras.Clear();
        s_stacked.Clear();
        s_drawOrder.Clear();
        foreach (var r in s_renderers) r.RegistryIndex = -1;
        s_renderers.Clear();
        s_lights.Clear();
        s_flares.Clear();
        s_attached = new ConditionalWeakTable<EngineLoop, object>();
        s_backend = new NullRenderBackend();
        BeginCameraRendering = null;
    });

    /// <summary>Raised for every enabled camera just before it is gathered for drawing, in draw order.</summary>
    public static event Action<Camera>? BeginCameraRendering;

    /// <summary>Who draws the frames; a fresh NullRenderBackend until a host sets its own (null restores one).</summary>
    public static IRenderBackend Backend
    {
        get => s_backend;
        set => s_backend = value ?? new NullRenderBackend();
    }

    /// <summary>Every enabled camera, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> Cameras => s_cameras;

    /// <summary>Every enabled renderer.</summary>
    public static IReadOnlyList<Renderer> Renderers => s_renderers;

    /// <summary>Every enabled light.</summary>
    public static IReadOnlyList<Light> Lights => s_lights;

    /// <summary>Adds the render hook to a loop once; enabling a camera, renderer or light attaches the current loop by itself.</summary>
    public static void Attach(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (s_attached.TryGetValue(loop, out _)) return;
        s_attached.Add(loop, s_hook);
        loop.AddHook(LoopPhase.Render, s_hook, HookOrder);
    }

    private static void AttachCurrent()
    {
        var loop = EngineLoop.Current;
        if (loop is not null) Attach(loop);
    }

    internal static void Register(Camera camera)
    {
        AttachCurrent();
        if (!s_cameras.Contains(camera)) s_cameras.Add(camera);
    }

    internal static void Unregister(Camera camera) => s_cameras.Remove(camera);

    internal static void Register(Light light)
    {
        AttachCurrent();
        if (!s_lights.Contains(light)) s_lights.Add(light);
    }

    internal static void Unregister(Light light) => s_lights.Remove(light);

    internal static void Register(LensFlare flare)
    {
        AttachCurrent();
        if (!s_flares.Contains(flare)) s_flares.Add(flare);
    }

    internal static void Unregister(LensFlare flare) => s_flares.Remove(flare);

    internal static void Register(Renderer renderer)
    {
        AttachCurrent();
        // A copied renderer carries its original's index, so check that the slot is really its own.
        int i = renderer.RegistryIndex;
        if ((uint)i < (uint)s_renderers.Count && ReferenceEquals(s_renderers[i], renderer)) return;
        renderer.RegistryIndex = s_renderers.Count;
        s_renderers.Add(renderer);
    }

    internal static void Unregister(Renderer renderer)
    {
        int i = renderer.RegistryIndex;
        if ((uint)i >= (uint)s_renderers.Count || !ReferenceEquals(s_renderers[i], renderer)) return;
        int last = s_renderers.Count - 1;
        if (i != last)
        {
            var moved = s_renderers[last];
            s_renderers[i] = moved;
            moved.RegistryIndex = i;
        }
        s_renderers.RemoveAt(last);
        renderer.RegistryIndex = -1;
    }

    internal static Camera? FindMainCamera()
    {
        for (int i = 0; i < s_cameras.Count; i++)
            if (s_cameras[i].CompareTag(Camera.MainCameraTag)) return s_cameras[i];
        return s_cameras.Count > 0 ? s_cameras[0] : null;
    }

    /// <summary>Gathers the frame and hands it to the backend (the render hook's work).</summary>
    internal static void Render()
    {
        // A dedicated server has no display: gathering a frame nobody draws is most of its idle tick.
        if (!Application.IsServer) s_backend.Render(BuildFrame());
        Graphics.EndFrame();
    }

    /// <summary>Fills the shared frame: per camera the visible sub-meshes of enabled renderers, culled by layer and view volume.</summary>
    internal static RenderFrame BuildFrame()
    {
        var frame = s_frame;
        frame.Begin(EngineLoop.Current?.InFrame == true ? Time.FrameCount : frame.FrameCount + 1, s_lights);

        s_drawOrder.Clear();
        s_drawOrder.AddRange(s_cameras);
        SortByDepth(s_drawOrder);
        PlaceStacks(s_drawOrder);

        for (int c = 0; c < s_drawOrder.Count; c++)
        {
            var camera = s_drawOrder[c];
            BeginCameraRendering?.Invoke(camera);
            // A listener may have switched this camera off for the frame.
            if (!camera.IsActiveAndEnabled) continue;
            var view = frame.AddView(camera);
            var frustum = Frustum.FromViewProjection(view.ViewProjection);
            var worldToCamera = view.WorldToCamera;
            int mask = camera.CullingMask;

            for (int r = 0; r < s_renderers.Count; r++)
            {
                var renderer = s_renderers[r];
                if ((mask & (1 << renderer.GameObject.Layer)) == 0) continue;
                if (renderer.ShadowCastingMode == ShadowCastingMode.ShadowsOnly) continue;
                var materials = renderer.SharedMaterials;
                if (materials.Length == 0) continue;
                if (!renderer.TryGetDrawMesh(frame.FrameCount, out var mesh, out var world) || mesh.VertexCount == 0) continue;

                var bounds = RenderMath.TransformBounds(mesh.Bounds, world);
                if (!frustum.Intersects(bounds)) continue;
                float depth = Vector3.Transform(bounds.center, worldToCamera).Z;

                int slots = Math.Min(mesh.SubMeshCount, materials.Length);
                for (int s = 0; s < slots; s++)
                {
                    var material = materials[s];
                    if (material is null || material.IsDestroyed) continue;
                    view.Add(new DrawItem(renderer, mesh, s, material, world, depth));
                }
            }

            for (int l = 0; l < s_lights.Count; l++)
            {
                var light = s_lights[l];
                if (light.Type == LightType.Directional || light.Intensity <= 0f) continue;
                if ((mask & (1 << light.GameObject.Layer)) == 0) continue;
                view.OfferLight(light);
            }

            var instanced = Graphics.Pending;
            for (int d = 0; d < instanced.Count; d++)
                if ((mask & (1 << instanced[d].Layer)) != 0) view.AddInstanced(instanced[d]);
            AddFlares(view, camera);
            view.Finish();
        }
        return frame;
    }

    private static void AddFlares(CameraView view, Camera camera)
    {
        var rect = view.PixelRect;
        for (int f = 0; f < s_flares.Count; f++)
        {
            var flare = s_flares[f];
            if (flare.Intensity <= 0f) continue;
            var clip = Vector4.Transform(new Vector4(flare.Transform.Position, 1f), view.ViewProjection);
            if (clip.W <= camera.NearClipPlane) continue;
            float nx = clip.X / clip.W, ny = clip.Y / clip.W;
            if (nx < -1f || nx > 1f || ny < -1f || ny > 1f) continue;
            var center = new Vector2((nx * 0.5f + 0.5f) * rect.width, (0.5f - ny * 0.5f) * rect.height);
            float intensity = flare.Intensity;
            if (flare.OneSided)
            {
                var toCamera = Vectors.Normalize(view.Position - flare.Transform.Position);
                intensity *= MathF.Max(0f, Vector3.Dot(flare.Transform.Forward, toCamera));
                if (intensity <= 0f) continue;
            }
            float size = flare.Scale * rect.height * MathF.Sqrt(intensity);
            view.AddFlare(new FlareItem(center, size, flare.Color * intensity, flare.Texture));
        }
    }

    private static readonly List<Camera> s_stacked = new();

    // Overlay cameras follow their base camera, in stack order, whatever their own depth.
    private static void PlaceStacks(List<Camera> order)
    {
        bool any = false;
        for (int i = 0; i < order.Count && !any; i++) any = order[i].StackBase is { } b && order.Contains(b);
        if (!any) return;
        s_stacked.Clear();
        for (int i = 0; i < order.Count; i++)
        {
            var camera = order[i];
            if (camera.StackBase is { } b && order.Contains(b)) continue;
            s_stacked.Add(camera);
            var stack = camera.CameraStack;
            for (int k = 0; k < stack.Count; k++)
                if (order.Contains(stack[k])) s_stacked.Add(stack[k]);
        }
        order.Clear();
        order.AddRange(s_stacked);
    }

    // Cameras drawing into textures come first, so the screen's cameras can show their pictures this frame.
    private static bool DrawsBefore(Camera a, Camera b)
    {
        bool ta = a.TargetTexture is not null, tb = b.TargetTexture is not null;
        return ta != tb ? ta : a.Depth < b.Depth;
    }

    // Insertion sort: a handful of cameras, stable for equal depths, and no allocation.
    private static void SortByDepth(List<Camera> cameras)
    {
        for (int i = 1; i < cameras.Count; i++)
        {
            var item = cameras[i];
            int j = i - 1;
            while (j >= 0 && DrawsBefore(item, cameras[j]))
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = item;
        }
    }
}
