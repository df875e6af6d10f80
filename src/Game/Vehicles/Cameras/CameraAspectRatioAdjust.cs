using Platform.Cameras;

namespace Quillmar.Vehicles;

/// <summary>Corrects the field of view for screens narrower or wider than the one the cameras were framed on.</summary>
public sealed class CameraAspectRatioAdjust : CameraExtension
{
    internal CameraStage _stage = CameraStage.Body;
    internal (int Width, int Height) _baseResolution = (1920, 1080);
    internal float _fovMultiplier = 1f;
    internal float _extraFov;
    internal float _finalFov;

    /// <summary>The extra degrees for a screen of this size: positive when it is narrower than the base.</summary>
    public static float ExtraFov((int Width, int Height) baseResolution, int screenWidth, int screenHeight, float multiplier)
    {
        // A zero-sized window (minimised) has no aspect: no correction rather than NaN.
        if (baseResolution.Height <= 0 || screenWidth <= 0 || screenHeight <= 0) return 0f;
        float baseAspect = (float)baseResolution.Width / baseResolution.Height;
        float screenAspect = (float)screenWidth / screenHeight;
        return multiplier * (baseAspect / screenAspect - 1f);
    }

    protected internal override void AfterStage(VirtualCameraBase camera, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage != _stage) return;
        _extraFov = ExtraFov(_baseResolution, Screen.Width, Screen.Height, _fovMultiplier);
        state.Lens.FieldOfView += _extraFov;
        _finalFov = state.Lens.FieldOfView;
    }
}
