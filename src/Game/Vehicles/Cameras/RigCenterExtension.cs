using Platform.Cameras;
using Platform.Rendering;

namespace Quillmar.Vehicles;

/// <summary>Moves the composer's screen point so that the whole car (its bound points), not just its origin, sits where wanted on screen.</summary>
public sealed class RigCenterExtension : CameraExtension
{
    internal Vector2 _offset = new(0.5f, 0.5f);
    internal float _lerp = 0.2f;
    internal RigTargetBounds? _bounds;
    internal CameraComposer? _composer;
    internal bool _initialized;

    /// <summary>
    /// The centre of the points' screen box (x right, y up, 0..1) as seen from <paramref name="eye"/> looking at
    /// <paramref name="target"/>; the box always holds the middle of the screen.
    /// </summary>
    public static Vector2 ScreenCentre(IReadOnlyList<Vector3> points, Vector3 eye, Vector3 target, Vector3 up, Matrix4x4 projection)
    {
        var look = Quaternions.LookRotation(target - eye, up);
        var worldToCamera = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(look));
        var m = worldToCamera * projection;
        float minX = 0.5f, maxX = 0.5f, minY = 0.5f, maxY = 0.5f;
        for (int i = 0; i < points.Count; i++)
        {
            var clip = Vector4.Transform(new Vector4(points[i], 1f), m);
            if (MathF.Abs(clip.W) < 1e-12f) continue;
            float x = (clip.X / clip.W + 1f) * 0.5f;
            float y = (clip.Y / clip.W + 1f) * 0.5f;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }
        return new Vector2((minX + maxX) * 0.5f, (minY + maxY) * 0.5f);
    }

    protected internal override void AfterStage(VirtualCameraBase camera, CameraStage stage, ref CameraState state, float deltaTime)
    {
        var lookAt = camera.LookAt;
        if (!Object.Exists(lookAt)) return;
        if (!Object.Exists(_bounds)) _bounds = lookAt!.GetComponent<RigTargetBounds>();
        if (!Object.Exists(_composer)) _composer = camera.GetComponent<CameraComposer>();
        if (stage != CameraStage.Body || !Object.Exists(_bounds) || !Object.Exists(_composer)) return;
        var main = Camera.Main;
        if (main is null) return;

        var target = lookAt!.Position + _composer!.TrackedObjectOffset;
        var c = ScreenCentre(_bounds!.Points, camera.Transform.Position, target, camera.Transform.Up, main.ProjectionMatrix);
        // The composer's y runs down the screen, the box's up.
        var wanted = new Vector2(1f - c.X + _offset.X - 0.5f, c.Y + _offset.Y - 0.5f);
        float k = !_initialized ? 1f : _lerp > 0f ? Mathf.Clamp01(deltaTime / _lerp) : 1f;
        _composer.ScreenPosition += (wanted - _composer.ScreenPosition) * k;
        _initialized = true;
    }
}
