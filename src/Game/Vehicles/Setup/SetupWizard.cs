using Platform.Physics;
using Platform.Rendering;

namespace Quillmar.Vehicles;

/// <summary>Gives a fresh car model a rigid body and wheel colliders sized from its wheel meshes.</summary>
public sealed class SetupWizard : Behaviour
{
    /// <summary>How the car changes gear.</summary>
    public enum TransmissionType
    {
        Automatic = 0,
        Manual = 1,
    }

    /// <summary>Which wheels are driven.</summary>
    public enum DriveType
    {
        FrontWheelDrive = 0,
        RearWheelDrive = 1,
        AllWheelDrive = 2,
    }

    /// <summary>The car's main simulation components, gathered by <see cref="Validate"/>.</summary>
    public sealed class Mechanical
    {
        public DriveType _driveType;
        public Rigidbody? rigidbody;
        public Engine? engine;
        public Clutch? clutch;
        public Gearbox? transmission;
        public ECU? ecu;
        public MiddleDifferential? middleDifferential;
    }

    /// <summary>The car's looks; nothing is gathered into it yet.</summary>
    public sealed class Visual
    {
    }

    internal Renderer[] _wheels = Array.Empty<Renderer>();
    internal TransmissionType transmissionType;
    internal DriveType _driveType;
    internal Mechanical _mechanical = new();
    internal Visual _visual = new();

    public Mechanical Components => _mechanical;

    /// <summary>Gathers the body and the first engine, clutch, gearbox and ECU on this object or below (and the centre differential for all-wheel drive).</summary>
    public void Validate()
    {
        _mechanical.rigidbody = GetComponent<Rigidbody>();
        _mechanical.engine = GetComponentInChildren<Engine>();
        _mechanical.clutch = GetComponentInChildren<Clutch>();
        _mechanical.transmission = GetComponentInChildren<Gearbox>();
        _mechanical.ecu = GetComponentInChildren<ECU>();
        if (_driveType == DriveType.AllWheelDrive) _mechanical.middleDifferential = GetComponentInChildren<MiddleDifferential>();
    }

    /// <summary>Does nothing: the wheel meshes are set by hand.</summary>
    public void FindWheels() { }

    protected internal override void OnValidate() => _mechanical._driveType = _driveType;

    public IReadOnlyList<Renderer> Wheels { get => _wheels; set => _wheels = value?.ToArray() ?? Array.Empty<Renderer>(); }

    public void FixPhysics() => FixPhysics(GameObject, _wheels);

    /// <summary>
    /// Adds a body when there is none (1400 kg, drag 0.02, angular drag 0.05, interpolated), makes wheel
    /// colliders under "Wheel Colliders" when there are fewer than wheel meshes, and sizes each collider
    /// from its mesh: radius half the mesh's height, 3 % of the body's mass, suspension half the radius.
    /// </summary>
    public static void FixPhysics(GameObject car, IReadOnlyList<Renderer> wheels)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(wheels);
        var body = car.GetComponent<Rigidbody>();
        if (body is null)
        {
            body = car.AddComponent<Rigidbody>();
            body.Mass = 1400f;
            body.Drag = 0.02f;
            body.AngularDrag = 0.05f;
            body.Interpolation = RigidbodyInterpolation.Interpolate;
        }
        var colliders = new List<WheelCollider>(car.GetComponentsInChildren<WheelCollider>());
        if (colliders.Count < wheels.Count)
        {
            var holder = new GameObject("Wheel Colliders");
            holder.Transform.SetParent(car.Transform, false);
            holder.Transform.LocalPosition = Vector3.Zero;
            foreach (var mesh in wheels)
            {
                var go = new GameObject(mesh.GameObject.Name);
                go.Transform.SetParent(holder.Transform, false);
                go.Transform.Position = mesh.Transform.Position;
                colliders.Add(go.AddComponent<WheelCollider>());
            }
        }
        int n = Math.Min(colliders.Count, wheels.Count);
        for (int i = 0; i < n; i++)
        {
            var collider = colliders[i];
            var mesh = wheels[i];
            collider.Transform.Position = mesh.Transform.Position;
            collider.Mass = body.Mass * 0.03f;
            collider.Radius = mesh.Bounds.size.Y * 0.5f;
            collider.ForceAppPointDistance = 0.2f;
            collider.SuspensionDistance = collider.Radius * 0.5f;
            collider.Center = Vector3.UnitY * collider.SuspensionDistance * collider.SuspensionSpring.TargetPosition;
        }
    }
}
