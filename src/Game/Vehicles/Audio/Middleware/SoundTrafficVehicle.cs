using Platform.Audio.Middleware;
using Platform.Physics;

namespace Quillmar.Vehicles.Audio;

/// <summary>A traffic car's engine sound: a gear and rpm made up from the road speed, since the car has no engine.</summary>
public sealed class SoundTrafficVehicle : Behaviour
{
    internal TextAsset? _bank;
    internal EventReference _event;
    internal int _minRpm = 1000;
    internal int _maxRpm = 5000;
    internal Rigidbody? _rigidbody;
    internal EventInstance _instance;
    internal bool _initialized;
    internal int _gear = 1;
    internal float _rpm;
    private bool _bankLoaded;
    private Action? _onBanksChanged;

    // Each simulated gear spans 30 km/h.
    private const float GearSpan = 30f;

    protected internal override void Awake()
    {
        _rigidbody = GetComponentInParent<Rigidbody>();
        if (_rigidbody is not null) return;
        Log.Error($"The traffic car sound on '{Name}' needs a 3D rigid body on a parent object.", this);
        Enabled = false;
    }

    // A road full of traffic may wait in a silent world: each car is told when the middleware or a bank comes,
    // and rests out of its frame until its sound plays.
    protected internal override void OnEnable()
    {
        if (_initialized || _rigidbody is null || TryStartSound()) return;
        _onBanksChanged ??= OnBanksChanged;
        AudioMiddleware.AddBankListener(_onBanksChanged);
        StartResting();
    }

    protected internal override void OnDisable() => StopListening();

    private void OnBanksChanged()
    {
        if (!TryStartSound()) return;
        StopListening();
        WakeFromRest();
    }

    private void StopListening()
    {
        if (_onBanksChanged is not null) AudioMiddleware.RemoveBankListener(_onBanksChanged);
    }

    // True once the sound plays; false while the middleware, its master banks or a bank still loading keep it waiting.
    private bool TryStartSound()
    {
        if (!AudioMiddleware.IsInitialized || !AudioMiddleware.HaveMasterBanksLoaded) return false;
        if (_bank is not null && !_bankLoaded)
        {
            AudioMiddleware.LoadBank(_bank);
            _bankLoaded = true;
        }
        if (!AudioMiddleware.HaveAllBanksLoaded) return false;
        _instance = AudioMiddleware.CreateInstance(_event);
        _instance.Set3DAttributes(Attributes3D.From(Transform, _rigidbody));
        AudioMiddleware.AttachInstanceToGameObject(_instance, Transform, _rigidbody);
        _instance.Start();
        _initialized = true;
        return true;
    }

    /// <summary>The simulated gear after one frame at a speed (km/h): at most one change, never below 1, no top gear.</summary>
    public static int NextGear(float kmh, int gear)
    {
        if (kmh > gear * GearSpan) return gear + 1;
        if (kmh < (gear - 1) * GearSpan - 15f) return Math.Max(1, gear - 1);
        return gear;
    }

    /// <summary>The rpm the sound heads for at a speed (km/h) in a gear; not capped at the maximum.</summary>
    public static float TargetRpm(float kmh, int gear, int minRpm, int maxRpm)
    {
        float span = maxRpm - minRpm;
        float t = MathF.Min(kmh / 100f, 1f);
        float u = Math.Clamp((kmh - (gear - 1) * GearSpan) / GearSpan, 0f, 1f);
        return minRpm + 0.8f * span * t + span * (0.7f + (0.2f - 0.7f) * Math.Clamp(1f - t, 0f, 1f)) * u;
    }

    protected internal override void Update()
    {
        if (!_instance.IsValid() || _rigidbody is null)
        {
            // Nothing to drive (a missing event, or its bank went): the sound would stay silent anyway.
            StartResting();
            return;
        }
        float kmh = _rigidbody.Velocity.Length() * 3.6f;
        _gear = NextGear(kmh, _gear);
        _rpm = Mathf.MoveTowards(_rpm, TargetRpm(kmh, _gear, _minRpm, _maxRpm), 1000f * Time.DeltaTime);
        _instance.SetParameterByName("rpms", _rpm);
    }

    protected internal override void OnDestroy()
    {
        StopListening();
        if (_instance.IsValid())
        {
            _instance.Stop(StopMode.AllowFadeOut);
            _instance.Release();
        }
        // Only a load this component made is given back; another owner's load of the bank stays.
        if (_bank is not null && _bankLoaded) AudioMiddleware.UnloadBank(_bank);
        _bankLoaded = false;
    }
}
