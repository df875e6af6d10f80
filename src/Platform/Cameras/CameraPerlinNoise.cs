using Platform.Core;

namespace Platform.Cameras;

/// <summary>Noise stage: a smooth random shake of position (metres) and rotation (degrees), added as corrections in the camera's frame.</summary>
public sealed class CameraPerlinNoise : CameraComponent
{
    private float _time;

    public override CameraStage Stage => CameraStage.Noise;

    /// <summary>Largest offset along the camera's x, y and z, in metres.</summary>
    public Vector3 PositionAmplitude { get; set; } = Vector3.Zero;

    /// <summary>Largest turn about the camera's x (pitch), y (yaw) and z (roll), in degrees.</summary>
    public Vector3 RotationAmplitude { get; set; } = new(0.5f, 0.5f, 0.2f);

    /// <summary>Noise cycles per second.</summary>
    public float Frequency { get; set; } = 0.5f;

    /// <summary>Scales every amplitude (0 stills the shake).</summary>
    public float AmplitudeGain { get; set; } = 1f;

    /// <summary>Scales the frequency.</summary>
    public float FrequencyGain { get; set; } = 1f;

    protected internal override void MutateCameraState(VirtualCamera camera, ref CameraState state, float aspect, float deltaTime)
    {
        if (AmplitudeGain == 0f) return;
        _time += Math.Max(deltaTime, 0f) * Frequency * FrequencyGain;
        var p = new Vector3(Channel(0), Channel(1), Channel(2)) * PositionAmplitude * AmplitudeGain;
        var r = new Vector3(Channel(3), Channel(4), Channel(5)) * RotationAmplitude * AmplitudeGain;
        state.PositionCorrection += Vector3.Transform(p, state.RawOrientation);
        state.OrientationCorrection *= Quaternions.Euler(r);
    }

    // Each channel reads its own row of the noise field, in -1..1.
    private float Channel(int index) => (Mathf.PerlinNoise(_time, index * 17.31f + 3.7f) - 0.5f) * 2f;
}
