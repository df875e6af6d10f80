/*
 * Assembles a small test car in one call and wires its drivetrain as a chain from engine through
 * clutch, gearbox and differential to the left and right wheels. Build creates the objects, sets
 * their fields directly and returns a rig whose fields give tests access to the parts. It has to
 * run inside a wake batch so that the links exist before the components wake. Child and Wheel are
 * the building steps, and other fixtures use Child for their own objects.
 */
using Platform.Physics;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles;

/// <summary>
/// Engine, clutch, gearbox and final drive on a two-wheeled body standing on flat ground.
/// The body cannot tip, so two wheel colliders carry it.
/// </summary>
internal sealed class DrivetrainRig
{
    public const float WheelRadius = 0.33f;
    public const float FinalRatio = 4f;
    /// <summary>
    /// First gear is at index 0. Together with the final ratio of 4 it gives 3.5 x 4 = 14 engine
    /// turns per wheel turn.
    /// </summary>
    public static readonly float[] Ratios = [3.5f, 2.2f, 1.5f, 1.1f, 0.9f];

    public GameObject Ground = null!;
    public GameObject Car = null!;
    public Rigidbody Body = null!;
    public Engine Engine = null!;
    public Clutch Clutch = null!;
    public Gearbox Gearbox = null!;
    public FinalDifferential Differential = null!;
    public WheelController Left = null!;
    public WheelController Right = null!;
    public Brakes LeftFoot = null!;
    public Brakes LeftHand = null!;

    /// <summary>Builds the rig; call inside a wake batch.</summary>
    public static DrivetrainRig Build(float bodyMass = 1200f)
    {
        var rig = new DrivetrainRig();
        rig.Ground = new GameObject("Ground");
        rig.Ground.AddComponent<PlaneCollider>();

        rig.Car = new GameObject("Car");
        // The wheels hang at the body's own height. 0.45 less half of the 0.25 suspension travel
        // puts their centres at 0.325, close to the 0.33 radius, so the car starts near its
        // resting height.
        rig.Car.Transform.Position = new Vector3(0f, 0.45f, 0f);
        rig.Body = rig.Car.AddComponent<Rigidbody>();
        rig.Body.Mass = bodyMass;
        // This also keeps the car facing +z, so ForwardSpeed equals the z velocity and is negative
        // when backing up.
        rig.Body.Constraints = RigidbodyConstraints.FreezeRotation;
        var box = rig.Car.AddComponent<BoxCollider>();
        // The box's underside is 0.1 above the body's origin, 0.55 above the ground at the start,
        // so the wheels carry the car and not the box.
        box.Center = new Vector3(0f, 0.3f, 0f);
        box.Size = new Vector3(1.6f, 0.4f, 3.6f);
        rig.Car.AddComponent<SingleRigidbody>();

        var drivetrain = Child(rig.Car, "Drivetrain", Vector3.Zero);
        rig.Engine = Parts.AddEngine(Child(drivetrain, "Engine", new Vector3(0f, 0.3f, 1.2f)));
        rig.Clutch = Child(drivetrain, "Clutch", new Vector3(0f, 0.3f, 0.6f)).AddComponent<Clutch>();
        rig.Gearbox = Child(drivetrain, "Gearbox", new Vector3(0f, 0.3f, 0.2f)).AddComponent<Gearbox>();
        // Cloned so that a test changing this gearbox's ratios does not alter the shared array.
        rig.Gearbox._ratios = (float[])Ratios.Clone();
        rig.Gearbox._reverseRatio = 3.2f;
        rig.Differential = Child(drivetrain, "Differential", new Vector3(0f, 0.3f, -1.3f)).AddComponent<FinalDifferential>();
        rig.Differential._relation = FinalRatio;

        rig.Left = Wheel(rig.Car, "WheelL", new Vector3(-0.8f, 0f, -1.3f));
        rig.Right = Wheel(rig.Car, "WheelR", new Vector3(0.8f, 0f, -1.3f));
        // The left wheel alone carries brakes, one for each pedal, as two separate components on
        // the same object.
        rig.LeftFoot = rig.Left.GameObject.AddComponent<Brakes>();
        rig.LeftFoot._type = Brakes.Types.Foot;
        rig.LeftHand = rig.Left.GameObject.AddComponent<Brakes>();
        rig.LeftHand._type = Brakes.Types.Hand;

        rig.Engine._output = rig.Clutch;
        rig.Clutch._output = rig.Gearbox;
        rig.Gearbox._output = rig.Differential;
        rig.Differential._leftWheel = rig.Left;
        rig.Differential._rightWheel = rig.Right;
        return rig;
    }

    public static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        // With false the child keeps its local pose, and the position set next is relative to the
        // parent wherever that stands.
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    public static WheelController Wheel(GameObject car, string name, Vector3 localPosition)
    {
        var go = Child(car, name, localPosition);
        var collider = go.AddComponent<WheelCollider>();
        collider.Radius = WheelRadius;
        collider.Mass = 20f;
        collider.SuspensionDistance = 0.25f;
        collider.SuspensionSpring = new JointSpring { Spring = 40000f, Damper = 4000f, TargetPosition = 0.5f };
        // Added last, when the collider it works with is already on the object and configured.
        return go.AddComponent<WheelController>();
    }

    /// <summary>Forward speed of the body in m/s.</summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Car.Transform.Forward);
}
