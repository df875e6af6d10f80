/*
 * Runs per frame while the flames burn and rests while they are out. Update plays and sets the
 * emission rate above the threshold; otherwise it stops the flames, registers with the engine and
 * leaves the frame callbacks until Wake or Play brings it back. The particle system is cloned on
 * the first successful Play, together with the emission module that the rate is written to.
 */
using Platform.Rendering;

namespace Quillmar.Vehicles;

/// <summary>Exhaust flames from a particle system while the engine's backfire cue (Lambda) is above 0.1, denser as it rises.</summary>
public sealed class ExhaustParticleV2 : Behaviour, IRestingBehaviour
{
    const float FlameLambda = 0.1f;

    internal ParticleSystem? _particleTemplate;
    internal bool _ovalExhaust;
    internal Engine? _engine;
    internal ParticleSystem? _particleSystem;
    internal ParticleEmissionModule? _emissionModule;
    internal bool _playing;
    internal float _intensity;

    /// <summary>The flame system, once made.</summary>
    public ParticleSystem? Flames => _particleSystem;

    public bool Playing => _playing;

    protected internal override void Start()
    {
        var body = GetComponentInParent<SingleRigidbody>();
        _engine ??= body?.GetComponentInChildren<Engine>();
    }

    protected internal override void Update()
    {
        if (_engine is not null && _engine.Lambda > FlameLambda)
        {
            Play();
            // Follows Play because the emission module is null until the system has been created.
            UpdateEmissionRate(Mathf.Clamp01(_engine.Lambda));
            return;
        }
        Stop();
        // Dark until the engine's cue rises, and the engine says when.
        if (_engine is not null)
        {
            // Registering comes with resting, since a resting module no longer polls Lambda.
            // Without an engine it stays awake, so one assigned later is noticed.
            _engine.WakeOnLambda(this, FlameLambda);
            StartResting();
        }
    }

    void IRestingBehaviour.Wake() => WakeFromRest();

    public void Play()
    {
        // A call from elsewhere may arrive while resting; waking lets Update run again and stop
        // the flames if Lambda is not above the threshold.
        WakeFromRest();
        _intensity = 1f;
        if (_playing) return;
        var system = System();
        if (system is null) return;
        _playing = true;
        system.Play();
    }

    public void Stop()
    {
        _intensity = 0f;
        if (!_playing) return;
        _playing = false;
        _particleSystem?.Stop();
    }

    /// <summary>Keeps the rate's mode and sets its two constants to 10 r and 20 r.</summary>
    public void UpdateEmissionRate(float rate)
    {
        var emission = _emissionModule;
        if (emission is null || !emission.Enabled) return;
        var curve = emission.RateOverTime;
        // A rate of 0.5 gives 5 and 10.
        curve.ConstantMin = 10f * rate;
        curve.ConstantMax = 20f * rate;
        emission.RateOverTime = curve;
    }

    private ParticleSystem? System()
    {
        if (_particleSystem is not null) return _particleSystem;
        if (_particleTemplate is null) return null;
        _particleSystem = Object.Instantiate(_particleTemplate, Transform);
        _particleSystem.GameObject.SetActive(true);
        _particleSystem.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        _emissionModule = _particleSystem.Emission;
        _emissionModule.Enabled = true;
        // Read only at creation: changing the flag later does not reshape an existing system.
        if (_ovalExhaust) _particleSystem.Shape.Scale = new Vector3(2f, 1f, 1f);
        return _particleSystem;
    }
}
