using Platform.Rendering;

namespace Quillmar.Mirror;

/// <summary>Renders the view reflected in a flat surface into a texture with a hidden camera, and hands the surface the matrix into it.</summary>
public sealed class MirrorRenderer : Behaviour
{
    internal Camera? _camera;
    internal int _cullingMask = LayerMask.Everything;
    internal float _positionDelta = 0.1f;
    internal int _frameDelta = 2;
    internal float _resolutionRatio = 0.5f;
    internal Camera? _mirrorCamera;
    internal RenderTexture? _mirrorTexture;
    internal Renderer? _renderer;
    internal Vector3 _lastUpdatePosition;
    internal Quaternion _lastUpdateRotation = Quaternion.Identity;
    internal int _frame;

    /// <summary>A plane through a world point with a world normal, in the camera's view space: (n, -p·n), n turned by sideSign.</summary>
    public static Vector4 CameraSpacePlane(Camera cam, Vector3 pos, Vector3 normal, float sideSign)
    {
        var view = cam.WorldToCameraMatrix;
        var p = Vector3.Transform(pos, view);
        var n = Vectors.Normalize(Vector3.TransformNormal(normal, view)) * sideSign;
        return new Vector4(n, -Vector3.Dot(p, n));
    }

    /// <summary>The reflection about the plane through a point with a unit normal (row vectors).</summary>
    public static Matrix4x4 ReflectionMatrix(Vector3 point, Vector3 normal)
    {
        float d = -Vector3.Dot(point, normal);
        var n = normal;
        // Transposed from the textbook column form, since points are row vectors here.
        return new Matrix4x4(
            1f - 2f * n.X * n.X, -2f * n.X * n.Y, -2f * n.X * n.Z, 0f,
            -2f * n.Y * n.X, 1f - 2f * n.Y * n.Y, -2f * n.Y * n.Z, 0f,
            -2f * n.Z * n.X, -2f * n.Z * n.Y, 1f - 2f * n.Z * n.Z, 0f,
            -2f * d * n.X, -2f * d * n.Y, -2f * d * n.Z, 1f);
    }

    protected internal override void Start()
    {
        _camera ??= Camera.Main;
        (_mirrorCamera, _mirrorTexture) = SecondView.Create(_camera, _resolutionRatio, "Mirror Texture");
        _mirrorCamera.CullingMask = _cullingMask;
        _mirrorCamera.Enabled = false;
        _renderer = SecondView.ShowOn(this, _mirrorTexture, "Mirror");
    }

    protected internal override void LateUpdate()
    {
        if (_camera is null || _mirrorCamera is null) return;
        _frame++;
        var viewer = _camera.Transform;
        bool still = Vector3.Distance(viewer.Position, _lastUpdatePosition) < _positionDelta
                     && TurnAngle(viewer.Rotation, _lastUpdateRotation) < _positionDelta * 360f;
        if (still && _frame < _frameDelta)
        {
            _mirrorCamera.Enabled = false;
            return;
        }
        _frame = 0;
        _mirrorCamera.Enabled = true;

        var point = Transform.Position;
        var normal = Transform.Up;
        var reflect = ReflectionMatrix(point, normal);
        var mirrorPosition = Vector3.Transform(viewer.Position, reflect);
        var forward = Vector3.TransformNormal(viewer.Forward, reflect);
        var up = Vector3.TransformNormal(viewer.Up, reflect);
        _mirrorCamera.Transform.Position = mirrorPosition;
        _mirrorCamera.Transform.Rotation = Quaternions.LookRotation(forward, up);

        var clipPlane = CameraSpacePlane(_mirrorCamera, point, normal, 1f);
        _mirrorCamera.ProjectionMatrix = _camera.CalculateObliqueMatrix(clipPlane);
        _renderer?.SharedMaterial?.SetMatrix("_MirrorVP", _mirrorCamera.WorldToCameraMatrix * _mirrorCamera.ProjectionMatrix);

        _lastUpdatePosition = viewer.Position;
        _lastUpdateRotation = viewer.Rotation;
    }

    protected internal override void OnDestroy()
    {
        if (_mirrorCamera is not null) Destroy(_mirrorCamera.GameObject);
        _mirrorTexture?.Release();
    }

    // 0 for rotations that agree to within float noise, as the skip test needs a still camera to read as still.
    private static float TurnAngle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Abs(Quaternion.Dot(a, b));
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(MathF.Min(dot, 1f)) * Mathf.Rad2Deg;
    }
}
