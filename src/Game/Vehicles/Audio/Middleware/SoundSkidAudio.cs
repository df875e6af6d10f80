using Platform.Audio.Middleware;

namespace Quillmar.Vehicles.Audio;

/// <summary>One wheel's tyre squeal: a loop for the wheel's life whose "intensity" is the wheel's slip.</summary>
public sealed class SoundSkidAudio : BankLoaderBase
{
    internal SkidEvent _skidExt = new();
    internal WheelController? _wheelController;

    public float Intensity
    {
        set
        {
            if (IsInitialized) _skidExt.Intensity = value;
        }
    }

    protected internal override void Awake() => _wheelController = GetComponent<WheelController>();

    protected override void EventsLoaded()
    {
        _skidExt.Initialize(Transform, Rigidbody);
        _skidExt.Play();
    }

    protected internal override void LateUpdate()
    {
        var wheel = _wheelController;
        if (wheel is null || !Drives()) return;
        Intensity = MathF.Abs(wheel.FowardSlip) + MathF.Abs(wheel.SidewaysSlip);
    }

    protected internal override void OnDestroy()
    {
        if (IsInitialized) _skidExt.Dispose();
        base.OnDestroy();
    }

    /// <summary>The squeal loop, by "intensity".</summary>
    [Serializable]
    public sealed class SkidEvent : SoundEventBase
    {
        internal ParameterId _intensityId;

        public override string EventName => "skid_ext";

        public float Intensity { set => SetParameterByID(_intensityId, value); }

        public override void Initialize(Transform transform, SingleRigidbody? rigidbody)
        {
            base.Initialize(transform, rigidbody);
            _intensityId = GetParameterId("intensity");
        }

        // Four wheels starting the same loop together would sound as one; each begins at its own point.
        public override void Play()
        {
            base.Play();
            if (Instance.IsValid()) Instance.SetTimelinePosition(Random.Range(0, 1000));
        }
    }
}
