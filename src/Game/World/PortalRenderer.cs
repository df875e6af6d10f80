using Platform.Rendering;
using Quillmar.Mirror;

namespace Quillmar.Teleport;

/// <summary>
/// Shows a teleport region's far side on the surface: a second camera follows the viewer through the region to its
/// target and draws, clipped at the target plane, into a texture that the surface samples at its screen position.
/// </summary>
public sealed class PortalRenderer : Behaviour
{
    internal TeleportRegion? _region;
    internal Camera? _camera;
    internal float _resolutionRatio = 0.5f;
    internal CameraClearFlags _clearFlags = CameraClearFlags.Skybox;
    internal Camera? _mirrorCamera;
    internal RenderTexture? _mirrorTexture;
    internal Renderer? _renderer;

    /// <summary>A plane through a world point with a world normal in the camera's view space, turned by sideSign.</summary>
    public static Vector4 CameraSpacePlane(Camera camera, Vector3 position, Vector3 normal, float sideSign)
        => MirrorRenderer.CameraSpacePlane(camera, position, normal, sideSign);

    /// <summary>The texture size for a screen: each side times the ratio, rounded half to even.</summary>
    public static (int width, int height) TextureSize(int screenWidth, int screenHeight, float ratio)
        => SecondView.TextureSize(screenWidth, screenHeight, ratio);

    protected internal override void Start()
    {
        _camera ??= Camera.Main;
        (_mirrorCamera, _mirrorTexture) = SecondView.Create(_camera, _resolutionRatio, "Portal Texture");
        // Drawn before the viewer, so the surface shows this frame's picture.
        if (_camera is not null) _mirrorCamera.Depth = _camera.Depth - 1f;
        _mirrorCamera.ClearFlags = _clearFlags;
        _renderer = SecondView.ShowOn(this, _mirrorTexture, "Portal");
    }

    protected internal override void LateUpdate()
    {
        if (_camera is null || _mirrorCamera is null || _region?.Target is not { } target) return;
        // A portal nobody sees costs a whole second view: draw it only while the surface is in the viewer's picture.
        bool seen = _renderer is not null && _renderer.IsActiveAndEnabled
                    && Frustum.FromViewProjection(_camera.WorldToCameraMatrix * _camera.ProjectionMatrix).Intersects(_renderer.Bounds)
                    && Vector3.Distance(_camera.Transform.Position, Transform.Position) < _camera.FarClipPlane;
        _mirrorCamera.Enabled = seen;
        if (!seen) return;
        var region = _region.Transform;
        var viewer = _camera.Transform;
        _mirrorCamera.Transform.Position = _region.MapPoint(viewer.Position);
        _mirrorCamera.Transform.Rotation = target.Rotation * (Quaternion.Inverse(region.Rotation) * viewer.Rotation);
        _mirrorCamera.FieldOfView = _camera.FieldOfView;
        _mirrorCamera.ResetProjectionMatrix();
        var clip = CameraSpacePlane(_mirrorCamera, target.Position, target.Forward, 1f);
        _mirrorCamera.ProjectionMatrix = _mirrorCamera.CalculateObliqueMatrix(clip);
        _renderer!.SharedMaterial?.SetMatrix("_MirrorVP", _camera.WorldToCameraMatrix * _camera.ProjectionMatrix);
    }

    protected internal override void OnDestroy()
    {
        if (_mirrorCamera is not null) Destroy(_mirrorCamera.GameObject);
        _mirrorTexture?.Release();
    }
}
