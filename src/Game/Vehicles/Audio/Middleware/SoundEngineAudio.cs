using Platform.Audio.Middleware;

namespace Quillmar.Vehicles.Audio;

/// <summary>
/// The engine's voice: the engine and limiter loops by rpm and throttle, the start-up, and the backfires on a
/// lean-out and on a shift up. Anything may feed it through its properties.
/// </summary>
public class SoundEngineAudio : BankLoaderBase
{
    // The loops start once the crank turns at all.
    private const float RunningRpm = 10f;
    // A start-up is a jump of more than this from below the start-up threshold.
    private const float StartUpJump = 100f;
    private const float StartUpBelow = 500f;
    private const float BackfireLambda = 0.1f;
    // The limiter fades in over the last 200 rpm below the maximum.
    private const float LimiterBand = 200f;

    internal EngineEvent _engineExt = new();
    internal LimiterEvent _limiter = new();
    internal StartUpEvent _startUp = new();
    internal BackfireEvent _backfireExt = new();
    internal BackfireEvent _shiftBackfireExt = new ShiftBackfireEvent();
    internal float _throttle;
    internal float _rpm;
    internal float _lambda;
    internal float _maxRpm;

    public float Throttle
    {
        get => _throttle;
        set => _throttle = Mathf.Clamp(value, 0f, 1f);
    }

    /// <summary>Engine speed; a jump from standstill to running plays the start-up.</summary>
    public float Rpm
    {
        get => _rpm;
        set
        {
            if (_rpm < StartUpBelow && value - _rpm > StartUpJump && !_startUp.IsPlaying) _startUp.Play();
            _rpm = value;
        }
    }

    public float Lambda
    {
        get => _lambda;
        set => _lambda = value;
    }

    public float MaxRpm
    {
        get => _maxRpm;
        set => _maxRpm = value;
    }

    /// <summary>The limiter's "decay": 1 up to 200 rpm below the maximum, falling to 0 at the maximum and beyond.</summary>
    public static float LimiterDecay(float rpm, float maxRpm) => 1f - Mathf.Clamp((rpm - maxRpm + LimiterBand) / LimiterBand, 0f, 1f);

    /// <summary>Plays the shift backfire; for a shift-up signal of the car.</summary>
    public void ShiftUp()
    {
        _shiftBackfireExt.Play();
        _shiftBackfireExt.Throttle = _throttle;
    }

    protected override void EventsLoaded()
    {
        var rigidbody = Rigidbody;
        _engineExt.Initialize(Transform, rigidbody);
        _limiter.Initialize(Transform, rigidbody);
        _backfireExt.Initialize(Transform, rigidbody);
        _shiftBackfireExt.Initialize(Transform, rigidbody);
        _startUp.Initialize(Transform, rigidbody);
    }

    // Runs before the engine's own step, so it hears the engine as the last step left it.
    protected internal override void FixedUpdate()
    {
        if (!Drives()) return;
        if (_rpm > RunningRpm)
        {
            // Once running the loops stay on to the end; at low rpm the bank fades them out itself.
            if (!_engineExt.IsPlaying) _engineExt.Play();
            if (!_limiter.IsPlaying) _limiter.Play();
        }
        _engineExt.Throttle = _throttle;
        _engineExt.Rpm = _rpm;
        if (_lambda > BackfireLambda)
        {
            _backfireExt.Play();
            _backfireExt.Throttle = _throttle;
        }
        _limiter.Decay = LimiterDecay(_rpm, _maxRpm);
    }

    protected internal override void OnDestroy()
    {
        if (IsInitialized)
        {
            _engineExt.Dispose();
            _backfireExt.Dispose();
            _shiftBackfireExt.Dispose();
            _limiter.Dispose();
            _startUp.Dispose();
        }
        base.OnDestroy();
    }

    /// <summary>The engine loop, by "throttle" and "rpms".</summary>
    [Serializable]
    public sealed class EngineEvent : SoundEventBase
    {
        internal ParameterId _throttleId;
        internal ParameterId _rpmsId;

        public override string EventName => "engine_ext";

        public float Throttle { set => SetParameterByID(_throttleId, value); }

        public float Rpm { set => SetParameterByID(_rpmsId, value); }

        public override void Initialize(Transform transform, SingleRigidbody? rigidbody)
        {
            base.Initialize(transform, rigidbody);
            _throttleId = GetParameterId("throttle");
            _rpmsId = GetParameterId("rpms");
        }
    }

    /// <summary>The rev limiter's stutter, by "decay".</summary>
    [Serializable]
    public sealed class LimiterEvent : SoundEventBase
    {
        internal ParameterId _decayId;

        public override string EventName => "limiter";

        public float Decay { set => SetParameterByID(_decayId, value); }

        public override void Initialize(Transform transform, SingleRigidbody? rigidbody)
        {
            base.Initialize(transform, rigidbody);
            _decayId = GetParameterId("decay");
        }
    }

    /// <summary>The starter and the first firing.</summary>
    [Serializable]
    public sealed class StartUpEvent : SoundEventBase
    {
        public override string EventName => "startup_ext";
    }

    /// <summary>A bang from the exhaust, at most once per interval of game time.</summary>
    [Serializable]
    public class BackfireEvent : SoundEventBase
    {
        internal float _interval;
        internal float _throttle;
        internal float _lastPlay;
        internal ParameterId _throttleId;

        public override string EventName => "backfire_ext";

        public float Throttle
        {
            set
            {
                _throttle = value;
                SetParameterByID(_throttleId, value);
            }
        }

        public override void Initialize(Transform transform, SingleRigidbody? rigidbody)
        {
            base.Initialize(transform, rigidbody);
            _throttleId = GetParameterId("throttle");
        }

        public override void Play()
        {
            float now = Time.CurrentTime;
            if (now - _lastPlay < _interval) return;
            _lastPlay = now;
            base.Play();
        }
    }

    /// <summary>The crackle of a shift up, with its own interval and clock.</summary>
    [Serializable]
    public sealed class ShiftBackfireEvent : BackfireEvent
    {
        public override string EventName => "shift_backfire_ext";
    }
}
