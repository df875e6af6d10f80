using Platform.Core;

namespace Platform.Rendering;

/// <summary>A perspective (or orthographic) view of the world drawn into a part of the screen.</summary>
/// <remarks>
/// Camera space is left-handed like the world: +X right, +Y up, +Z where the camera looks.
/// Screen points are pixels from the top-left corner, y down (as the mouse reports them);
/// viewport points are the same normalised to 0..1, and <see cref="Rect"/> is given that way too.
/// </remarks>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private Matrix4x4? _projection;
    private Matrix4x4? _worldToCamera;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? Main => RenderSystem.FindMainCamera();

    /// <summary>Every enabled camera, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderSystem.Cameras;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 0.01f, 179f);
    }

    /// <summary>Parallel rays instead of perspective: the view is 2 × <see cref="OrthographicSize"/> high whatever the distance.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the height of an orthographic view, in metres; 5 by default.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    private readonly List<Camera> _stack = new();

    /// <summary>Overlay cameras drawn right after this one, in order, over its picture.</summary>
    public IReadOnlyList<Camera> CameraStack => _stack;

    /// <summary>The camera whose stack holds this one, if any.</summary>
    public Camera? StackBase { get; private set; }

    /// <summary>Appends an overlay camera to this camera's stack (once); it leaves any other stack.</summary>
    public void AddToStack(Camera overlay)
    {
        if (overlay == this || _stack.Contains(overlay)) return;
        overlay.StackBase?._stack.Remove(overlay);
        _stack.Add(overlay);
        overlay.StackBase = this;
    }

    public bool RemoveFromStack(Camera overlay)
    {
        if (!_stack.Remove(overlay)) return false;
        overlay.StackBase = null;
        return true;
    }

    /// <summary>What the backend clears: an overlay in a stack keeps the picture under it and clears only depth.</summary>
    public CameraClearFlags EffectiveClearFlags
        => StackBase is not null && ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor ? CameraClearFlags.Depth : ClearFlags;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 1f);

    /// <summary>Draw order: cameras with lower depth draw first.</summary>
    public float Depth { get; set; }

    /// <summary>The layers this camera shows, one bit per layer.</summary>
    public int CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>The part of the screen drawn into, normalised, from the top-left corner.</summary>
    public Rect Rect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>The texture drawn into instead of the screen; null draws on screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Rect in pixels of the target (the screen, or the target texture), top-left origin, clipped to it.</summary>
    public Rect PixelRect
    {
        get
        {
            var r = Rect;
            float x0 = Math.Clamp(r.xMin, 0f, 1f), x1 = Math.Clamp(r.xMax, 0f, 1f);
            float y0 = Math.Clamp(r.yMin, 0f, 1f), y1 = Math.Clamp(r.yMax, 0f, 1f);
            var target = TargetTexture;
            int w = target?.Width ?? Screen.Width, h = target?.Height ?? Screen.Height;
            return Rect.MinMaxRect(x0 * w, y0 * h, x1 * w, y1 * h);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.width);
    public int PixelHeight => (int)MathF.Round(PixelRect.height);

    private float? _aspect;

    /// <summary>Width over height of the pixel rect (1 when it is empty); setting it holds that value until <see cref="ResetAspect"/>.</summary>
    public float Aspect
    {
        get
        {
            if (_aspect is { } set) return set;
            var r = PixelRect;
            return r.width > 0f && r.height > 0f ? r.width / r.height : 1f;
        }
        set => _aspect = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "An aspect is a positive number.");
    }

    /// <summary>Goes back to the aspect of the pixel rect.</summary>
    public void ResetAspect() => _aspect = null;

    /// <summary>From camera space to world space: the camera's position and rotation, without scale.</summary>
    public Matrix4x4 CameraToWorldMatrix
        => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>From world space to the camera's left-handed space (+Z ahead of the camera); setting it holds that matrix until <see cref="ResetWorldToCameraMatrix"/>.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get => _worldToCamera ?? Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));
        set => _worldToCamera = value;
    }

    /// <summary>From camera space to clip space: x and y over w in -1..1 across the view, z over w -1 at the near and 1 at the far plane; setting it holds that matrix until <see cref="ResetProjectionMatrix"/>.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => _projection ?? NonObliqueProjection;
        set => _projection = value;
    }

    /// <summary>The projection from field of view (or orthographic size), aspect and clip planes, whatever was set.</summary>
    public Matrix4x4 NonObliqueProjection => Orthographic
        ? RenderMath.Orthographic(OrthographicSize, Aspect, NearClipPlane, FarClipPlane)
        : RenderMath.Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>Goes back to the projection made from field of view, aspect and clip planes.</summary>
    public void ResetProjectionMatrix() => _projection = null;

    /// <summary>Goes back to the world-to-camera matrix made from the transform.</summary>
    public void ResetWorldToCameraMatrix() => _worldToCamera = null;

    /// <summary>The current projection with its near plane replaced by a camera-space plane (x, y, z, w: points p with n·p + w &gt; 0 stay visible).</summary>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 clipPlane) => RenderMath.Oblique(ProjectionMatrix, clipPlane);

    /// <summary>Where a world point appears: viewport x and y (0..1 from the top-left) and its depth ahead of the camera in metres.</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var cam = Vector3.Transform(worldPoint, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(cam, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, 0.5f - clip.Y / w * 0.5f, cam.Z);
    }

    /// <summary>Where a world point appears on screen: pixels from the top-left and its depth ahead of the camera in metres.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var v = WorldToViewportPoint(worldPoint);
        var r = PixelRect;
        return new Vector3(r.x + v.X * r.width, r.y + v.Y * r.height, v.Z);
    }

    /// <summary>The world point seen at a viewport point (0..1 from the top-left) at z metres ahead of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        float z = viewportPoint.Z;
        // Half the view's height at that depth: fixed for parallel rays, growing with distance in perspective.
        float half = Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f) * z;
        var cam = new Vector3((viewportPoint.X * 2f - 1f) * half * Aspect, (1f - viewportPoint.Y * 2f) * half, z);
        return Vector3.Transform(cam, CameraToWorldMatrix);
    }

    /// <summary>The world point seen at a screen pixel (top-left origin) at z metres ahead of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var r = PixelRect;
        float vx = r.width > 0f ? (screenPoint.X - r.x) / r.width : 0.5f;
        float vy = r.height > 0f ? (screenPoint.Y - r.y) / r.height : 0.5f;
        return ViewportToWorldPoint(new Vector3(vx, vy, screenPoint.Z));
    }

    /// <summary>The ray from the near plane through a viewport point (0..1 from the top-left).</summary>
    public Ray ViewportPointToRay(Vector2 viewportPoint)
    {
        var near = ViewportToWorldPoint(new Vector3(viewportPoint, NearClipPlane));
        var far = ViewportToWorldPoint(new Vector3(viewportPoint, NearClipPlane + 1f));
        return new Ray(near, far - near);
    }

    /// <summary>The ray from the near plane through a screen pixel (top-left origin, as the mouse reports it).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var r = PixelRect;
        float vx = r.width > 0f ? (screenPoint.X - r.x) / r.width : 0.5f;
        float vy = r.height > 0f ? (screenPoint.Y - r.y) / r.height : 0.5f;
        return ViewportPointToRay(new Vector2(vx, vy));
    }

    protected internal override void OnEnable() => RenderSystem.Register(this);
    protected internal override void OnDisable() => RenderSystem.Unregister(this);
}
