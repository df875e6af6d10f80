/*
 * Lets callers move and push a car in 3D vectors and quaternions whichever kind of body it has.
 * Awake looks up both bodies and sets Is2D, and the other members branch on that flag, so they can
 * be used only after Awake has found a body. On a 2D body just x, y and the turn about z survive.
 */
using Platform.Physics;

namespace Quillmar.Vehicles;

/// <summary>The car body, a 3D or a 2D rigid body, behind one set of operations.</summary>
public class SingleRigidbody : Behaviour
{
    internal Rigidbody? _rb3D;
    internal IPlanarBody? _rb2D;

    public bool Is2D { get; private set; }

    public Rigidbody? Rigidbody3D => _rb3D;

    public IPlanarBody? Rigidbody2D => _rb2D;

    protected internal override void Awake()
    {
        _rb3D = GetComponent<Rigidbody>();
        _rb2D = GetComponent<IPlanarBody>();
        if (_rb3D is not null && _rb2D is not null)
            Log.Error($"The body facade on '{Name}' cannot carry both a 3D and a 2D rigid body on the same scene object; it uses the 2D body.", this);
        // The 2D body wins when both exist. With neither, the flag stays false and the members
        // below dereference a null 3D body.
        Is2D = _rb2D is not null;
    }

    public Vector3 Position
    {
        get
        {
            if (Is2D) { var p = _rb2D!.Position; return new Vector3(p.X, p.Y, 0f); }
            return _rb3D!.Position;
        }
        set
        {
            // Drops z: after writing (3, 4, 5) to a 2D body, the getter builds (3, 4, 0).
            if (Is2D) _rb2D!.Position = new Vector2(value.X, value.Y);
            else _rb3D!.Position = value;
        }
    }

    public Vector3 Velocity
    {
        get
        {
            if (Is2D) { var v = _rb2D!.Velocity; return new Vector3(v.X, v.Y, 0f); }
            return _rb3D!.Velocity;
        }
        set
        {
            if (Is2D) _rb2D!.Velocity = new Vector2(value.X, value.Y);
            else _rb3D!.Velocity = value;
        }
    }

    public Quaternion Rotation
    {
        get => Is2D ? Quaternions.Euler(0f, 0f, _rb2D!.Rotation) : _rb3D!.Rotation;
        set
        {
            // Keeps only the z angle; tilt about x or y is lost, and the getter rebuilds a pure z
            // turn.
            if (Is2D) _rb2D!.Rotation = Quaternions.ToEuler(value).Z;
            else _rb3D!.Rotation = value;
        }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Is2D) _rb2D!.AddForce(new Vector2(force.X, force.Y), (int)mode);
        else _rb3D!.AddForce(force, mode);
    }

    // The 2D body turns about z, but the facade's callers hand it the torque in x.
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Is2D) _rb2D!.AddTorque(torque.X, (int)mode);
        else _rb3D!.AddTorque(torque, mode);
    }
}
