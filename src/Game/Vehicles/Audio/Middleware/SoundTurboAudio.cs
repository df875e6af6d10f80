using Platform.Audio.Middleware;

namespace Quillmar.Vehicles.Audio;

/// <summary>The turbo's whistle by "boost" and its blow-off by "bov", a loop for the car's life.</summary>
public sealed class SoundTurboAudio : BankLoaderBase
{
    internal TurboEvent _turboExt = new();

    // Before the events are set up the instance is invalid and the writes reach nothing.
    public float Boost { set => _turboExt.Boost = value; }

    public float BlowOffValve { set => _turboExt.BlowOffValve = value; }

    protected override void EventsLoaded()
    {
        _turboExt.Initialize(Transform, Rigidbody);
        _turboExt.Play();
    }

    protected internal override void OnDestroy()
    {
        if (IsInitialized) _turboExt.Dispose();
        base.OnDestroy();
    }

    /// <summary>The turbo loop, by "boost" and "bov".</summary>
    [Serializable]
    public sealed class TurboEvent : SoundEventBase
    {
        internal ParameterId _boost;
        internal ParameterId _bov;

        public override string EventName => "turbo_ext";

        public float Boost { set => SetParameterByID(_boost, value); }

        public float BlowOffValve { set => SetParameterByID(_bov, value); }

        public override void Initialize(Transform transform, SingleRigidbody? rigidbody)
        {
            base.Initialize(transform, rigidbody);
            _boost = GetParameterId("boost");
            _bov = GetParameterId("bov");
        }
    }
}
