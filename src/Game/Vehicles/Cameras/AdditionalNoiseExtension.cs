using Platform.Cameras;

namespace Quillmar.Vehicles;

/// <summary>A shake that a kick raises and that dies away; scenes bind <see cref="Increase"/> to impacts and the like.</summary>
public sealed class AdditionalNoiseExtension : CameraExtension
{
    internal float _decaySpeed = 1f;
    internal float additionalAmplitude = 0.5f;
    internal float additionalFrequency = 1f;
    internal float _maxAmplitude = 1f;
    internal float time;
    internal float _realAmplitude;

    /// <summary>The current shake strength, read and written as it is.</summary>
    public float Amplitude
    {
        get => _realAmplitude;
        set => _realAmplitude = value;
    }

    /// <summary>A kick: a stronger one raises the shake, a weaker one leaves it, never past the maximum.</summary>
    public void Increase(float amplitude) => _realAmplitude = MathF.Min(MathF.Max(amplitude, _realAmplitude), _maxAmplitude);

    protected internal override void Update()
        => _realAmplitude = MathF.Max(0f, _realAmplitude - _decaySpeed * Time.DeltaTime);

    // Every stage, not just one: the shake's own clock runs four times per update, which sets its pace.
    protected internal override void AfterStage(VirtualCameraBase camera, CameraStage stage, ref CameraState state, float deltaTime)
    {
        time += additionalFrequency * deltaTime;
        float n1 = Mathf.PerlinNoise(time, 0f);
        float n2 = Mathf.PerlinNoise(0f, time);
        float a = _realAmplitude * additionalAmplitude;
        state.RawPosition += Vector3.Transform(new Vector3(a * (n1 - 0.5f), a * (n2 - 0.5f), 0f), state.RawOrientation);
    }
}
