using Platform.Cameras;

namespace Quillmar.Vehicles;

/// <summary>Sets the field of view so that a 1 m tall target always fills the same share of the screen height, however far away.</summary>
public sealed class ConstantTargetSizeExtension : CameraExtension
{
    private float _screenHeightFraction = 0.2f;
    internal CameraStage _stage = CameraStage.Aim;
    internal (int Min, int Max) _fovLimits = (1, 140);
    internal float _currentFov;

    /// <summary>The share of the screen height a 1 m target fills, 0..1.</summary>
    public float ScreenHeightFraction
    {
        get => _screenHeightFraction;
        set => _screenHeightFraction = Mathf.Clamp01(value);
    }

    /// <summary>The field of view in degrees for a target d metres ahead, within the limits.</summary>
    public static float FovFor(float distance, float screenHeightFraction, (int Min, int Max) limits)
    {
        float fov = 2f * MathF.Atan(1f / (2f * distance * screenHeightFraction)) * Mathf.Rad2Deg;
        return Math.Clamp(fov, limits.Min, limits.Max);
    }

    protected internal override void AfterStage(VirtualCameraBase camera, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage != _stage) return;
        var lookAt = camera.LookAt;
        if (!Object.Exists(lookAt)) return;
        var offset = camera.GetComponent<CameraComposer>()?.TrackedObjectOffset ?? Vector3.Zero;
        var p = lookAt!.TransformPoint(offset);
        float d = Vector3.Dot(p - state.FinalPosition, Quaternions.Forward(state.FinalOrientation));
        if (d <= 0f) return;
        _currentFov = FovFor(d, _screenHeightFraction, _fovLimits);
        state.Lens.FieldOfView = _currentFov;
    }
}
