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
        if (_engine is not null && IsInitialized)
        {
            Read(_engine);
            Rpm = _engine.Rpm;
        }
        base.FixedUpdate();
    }

    // It did not follow the engine while silent: it takes the engine as it is now, so a running engine is not
    // mistaken for a start-up.
    protected override void SoundCame()
    {
        if (_engine is null) return;
        Read(_engine);
        _rpm = _engine.Rpm;
    }

    private void Read(Engine engine)
    {
        _throttle = Mathf.Clamp(engine.RealThrottle, 0f, 1f);
        _maxRpm = engine.MaxRpm;
        _lambda = engine.Lambda;
    }
}
