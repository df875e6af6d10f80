using System.Collections;
using Platform.Audio.Middleware;

namespace Quillmar.Sound;

/// <summary>Plays an ambience loop at the camera whose "speed" follows how fast the camera moves, in km/h.</summary>
public sealed class SoundCamera : Behaviour
{
    internal EventReference soundEvent;
    internal bool _physicsStep;
    internal EventInstance eventInstance;
    internal Vector3 lastPosition;
    internal float velocityKmh;
    internal ParameterId _paramIdSpeed;

    protected internal override void Start() => StartCoroutine(StartAmbience());

    private IEnumerator StartAmbience()
    {
        while (!AudioMiddleware.IsInitialized || !AudioMiddleware.HaveMasterBanksLoaded) yield return null;
        if (!soundEvent.IsNull)
        {
            var description = AudioMiddleware.GetEventDescription(soundEvent);
            if (description.GetParameterDescriptionByName("speed", out var speed) == AudioResult.Ok) _paramIdSpeed = speed.Id;
            eventInstance = AudioMiddleware.CreateInstance(soundEvent);
            eventInstance.Start();
        }
        lastPosition = Transform.Position;
    }

    /// <summary>Measures the speed over the last interval of dt seconds.</summary>
    public void Execute(float dt)
    {
        var position = Transform.Position;
        // With the game paused there is no interval to measure over; the last speed stands.
        if (dt > 0f) velocityKmh = Vector3.Distance(position, lastPosition) / dt * 3.6f;
        lastPosition = position;
    }

    protected internal override void Update()
    {
        if (!_physicsStep) Execute(Time.DeltaTime);
        if (eventInstance.IsValid()) eventInstance.SetParameterByID(_paramIdSpeed, velocityKmh);
    }

    protected internal override void FixedUpdate()
    {
        if (_physicsStep) Execute(Time.FixedDeltaTime);
    }

    protected internal override void OnDestroy()
    {
        if (!eventInstance.IsValid()) return;
        eventInstance.Stop(StopMode.Immediate);
        eventInstance.Release();
    }
}
