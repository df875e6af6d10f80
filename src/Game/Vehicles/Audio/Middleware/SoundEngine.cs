namespace Quillmar.Vehicles.Audio;

/// <summary>The engine sound fed from the car's own engine every physics step.</summary>
public sealed class SoundEngine : SoundEngineAudio
{
    internal Engine? _engine;

    protected internal override void Awake()
    {
        var body = GetComponentInParent<SingleRigidbody>();
        _engine = body?.GetComponentInChildren<Engine>();
        if (_engine is null) Log.Error($"The engine sound on '{Name}' finds no engine under the car body; it stays silent.", this);
    }

    protected internal override void FixedUpdate()
    {
        if (_engine is not null)
        {
            _throttle = Mathf.Clamp(_engine.RealThrottle, 0f, 1f);
            Rpm = _engine.Rpm;
            _maxRpm = _engine.MaxRpm;
            _lambda = _engine.Lambda;
        }
        base.FixedUpdate();
    }
}
