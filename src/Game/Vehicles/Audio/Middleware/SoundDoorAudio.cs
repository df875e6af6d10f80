/*
 * Opening and shutting both start the same event instance and then write its parameter, which
 * works only once the base class has loaded the bank and called EventsLoaded; earlier calls are
 * dropped, not queued.
 */
using Platform.Audio.Middleware;

namespace Quillmar.Vehicles.Audio;

/// <summary>A door's open and shut sounds.</summary>
public sealed class SoundDoorAudio : BankLoaderBase
{
    internal DoorEvent _doorEvent = new();

    public void Open()
    {
        if (!IsInitialized) return;
        _doorEvent.Play();
        _doorEvent.IsOpened = true;
    }

    public void Close()
    {
        if (!IsInitialized) return;
        _doorEvent.Play();
        _doorEvent.IsOpened = false;
    }

    protected override void EventsLoaded() => _doorEvent.Initialize(Transform, Rigidbody);

    protected internal override void OnDestroy()
    {
        // Must precede the base call, which clears IsInitialized and gives back the bank load.
        if (IsInitialized) _doorEvent.Dispose();
        base.OnDestroy();
    }

    /// <summary>The door sound; its "state" tells an opening (0.75) from a shutting (0.25).</summary>
    [Serializable]
    public sealed class DoorEvent : SoundEventBase
    {
        private const float Opened = 0.75f;
        private const float Closed = 0.25f;

        internal ParameterId _state;

        public override string EventName => "door";

        public bool IsOpened { set => SetParameterByID(_state, value ? Opened : Closed); }

        public override void Initialize(Transform transform, SingleRigidbody? rigidbody)
        {
            // The base call comes first because GetParameterId searches the description fetched
            // there; without a valid one it returns a default id.
            base.Initialize(transform, rigidbody);
            _state = GetParameterId("state");
        }
    }
}
