using Platform.Audio.Middleware;

namespace Quillmar.Vehicles.Audio;

/// <summary>One event of the car's bank: its instance, where it sounds, and the parameters it is driven by.</summary>
[Serializable]
public abstract class SoundEventBase
{
    internal EventReference _eventRef;
    internal Transform? _transform;
    internal SingleRigidbody? _rigidbody;
    internal EventDescription _description;
    internal EventInstance _instance;
    internal Guid _guid;

    public EventInstance Instance => _instance;

    /// <summary>The event's name inside the car's bank.</summary>
    public abstract string EventName { get; }

    public virtual void Initialize(Transform transform, SingleRigidbody? rigidbody)
    {
        _transform = transform;
        _rigidbody = rigidbody;
        // An event missing from the loaded banks leaves both handles invalid, which silences every later call.
        _description = AudioMiddleware.GetEventDescription(_eventRef);
        _guid = _eventRef.Guid;
        _instance = AudioMiddleware.CreateInstance(_guid);
    }

    public virtual void Play()
    {
        if (!_instance.IsValid() || !Object.Exists(_transform)) return;
        _instance.Set3DAttributes(Attributes3D.From(_transform!, BodyVelocity()));
        AudioMiddleware.AttachInstanceToGameObject(_instance, _transform, Object.Exists(_rigidbody) ? _rigidbody!.Rigidbody3D : null);
        _instance.Start();
    }

    public bool IsPlaying => _instance.IsValid() && _instance.PlaybackState != PlaybackState.Stopped;

    public void Stop()
    {
        if (_instance.IsValid()) _instance.Stop(StopMode.AllowFadeOut);
    }

    public void Dispose()
    {
        if (!_instance.IsValid()) return;
        _instance.Stop(StopMode.AllowFadeOut);
        _instance.Release();
    }

    // An invalid handle refuses the write itself: one look-up per write, hundreds of times a frame.
    public void SetParameterByID(ParameterId id, float value) => _instance.SetParameterByID(id, value);

    public ParameterId GetParameterId(string name)
    {
        if (!_description.IsValid()) return default;
        return _description.GetParameterDescriptionByName(name, out var parameter) == AudioResult.Ok ? parameter.Id : default;
    }

    private Vector3 BodyVelocity()
    {
        var body = _rigidbody;
        if (!Object.Exists(body)) return Vector3.Zero;
        if (body!.Is2D) return body.Velocity;
        return Object.Exists(body.Rigidbody3D) ? body.Rigidbody3D!.Velocity : Vector3.Zero;
    }
}
