using Platform.Physics;

namespace Quillmar.Vehicles;

/// <summary>
/// After every physics step either records the body's motion into four values that scene tools and
/// animations read, or imposes those values on the body.
/// </summary>
[ExecutionOrder(-1000)]
public class RigidbodyAnimationInfo : Behaviour
{
    internal bool _recording;
    internal Vector3 _velocity;
    internal Vector3 _angularVelocity;
    internal Vector3 _position;
    internal Quaternion _rotation = Quaternion.Identity;
    internal Rigidbody? _rigidbody;

    public bool Recording
    {
        get => _recording;
        set => _recording = value;
    }

    public Vector3 Velocity => _velocity;
    public Vector3 AngularVelocity => _angularVelocity;
    public Vector3 Position => _position;
    public Quaternion Rotation => _rotation;

    protected internal override void Awake() => _rigidbody = GetComponent<Rigidbody>();

    protected internal override void AfterPhysicsStep()
    {
        var body = _rigidbody;
        if (body is null) return;
        if (_recording)
        {
            _velocity = body.Velocity;
            _angularVelocity = body.AngularVelocity;
            _position = body.Position;
            _rotation = body.Rotation;
        }
        else
        {
            body.Velocity = _velocity;
            body.AngularVelocity = _angularVelocity;
            body.Position = _position;
            body.Rotation = _rotation;
        }
    }
}
