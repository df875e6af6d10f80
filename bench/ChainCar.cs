/*
 * Builds a two-wheeled test car in code, for comparing bare wheel colliders with a full drivetrain
 * on the same body. Body, box and wheels are made first and are the same for both kinds. The bare
 * car then gets a fixed motor torque and is returned early, while the other gets its engine,
 * clutch, gearbox and differential, linked in that order down to the two wheel controllers.
 * Callers get the engine, or null for the bare car, and the car object through the out parameter.
 */
using Platform.Physics;
using Quillmar.Vehicles;

namespace Bench;

/// <summary>A body on two wheel colliders, with or without the drivetrain that drives them.</summary>
internal static class ChainCar
{
    public static Engine? Build(Vector3 position, bool withChain, out GameObject car)
    {
        car = new GameObject("Car");
        car.Transform.Position = position;
        var body = car.AddComponent<Rigidbody>();
        body.Mass = 1200f;
        // Both wheels sit at z = -1.3, behind the box's centre, so a body free to rotate would tip
        // onto its nose.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        body.SleepThreshold = 0f;
        // Air and rolling losses, so both kinds of car settle at a steady speed.
        body.Drag = 0.06f;
        var box = car.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.3f, 0f);
        box.Size = new Vector3(1.6f, 0.4f, 3.6f);
        var left = Wheel(car, new Vector3(-0.8f, 0f, -1.3f));
        var right = Wheel(car, new Vector3(0.8f, 0f, -1.3f));
        if (!withChain)
        {
            // Driven straight at the colliders, so the bare bodies roll like the driven ones.
            left.GetComponent<WheelCollider>()!.MotorTorque = 300f;
            // The two wheels give 600 N·m together, which at a radius of 0.33 m is about 1,800 N,
            // or at most 1.5 m/s² for 1,200 kg.
            right.GetComponent<WheelCollider>()!.MotorTorque = 300f;
            return null;
        }

        car.AddComponent<SingleRigidbody>();
        // Sits at the car's origin, so the local positions of the units below read as car
        // positions.
        var drivetrain = Child(car, "Drivetrain", Vector3.Zero);
        var engine = Child(drivetrain, "Engine", new Vector3(0f, 0.3f, 1.2f)).AddComponent<Engine>();
        engine._inertia = 0.2f;
        engine._specs = new Engine.Specs
        {
            _torqueCurve = new AnimationCurve(new Keyframe(0f, 0.5f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0.8f)),
            _maxTorque = 40f,
            _maxRpm = 7000,
        };
        engine._idleActuator = new Engine.IdleActuator { _idleRpm = 800, _window = 100, maxThrottle = 0.2f, steps = 10, stepsDelay = 0.05f };
        var clutch = Child(drivetrain, "Clutch", new Vector3(0f, 0.3f, 0.6f)).AddComponent<Clutch>();
        var gearbox = Child(drivetrain, "Gearbox", new Vector3(0f, 0.3f, 0.2f)).AddComponent<Gearbox>();
        gearbox._ratios = [3.5f, 2.2f, 1.5f, 1.1f, 0.9f];
        gearbox._reverseRatio = 3.2f;
        var differential = Child(drivetrain, "Differential", new Vector3(0f, 0.3f, -1.3f)).AddComponent<FinalDifferential>();
        differential._relation = 4f;
        var leftWheel = left.AddComponent<WheelController>();
        var rightWheel = right.AddComponent<WheelController>();
        // Each wheel carries two separate Brakes components told apart only by their type, so a
        // lookup by component type alone cannot tell foot from hand.
        foreach (var wheel in new[] { left, right })
        {
            var foot = wheel.AddComponent<Brakes>();
            foot._type = Brakes.Types.Foot;
            var hand = wheel.AddComponent<Brakes>();
            hand._type = Brakes.Types.Hand;
        }
        // Linked last, once each unit exists; a new unit in the chain needs both its own output
        // and the one before it set.
        engine._output = clutch;
        clutch._output = gearbox;
        gearbox._output = differential;
        differential._leftWheel = leftWheel;
        differential._rightWheel = rightWheel;
        return engine;
    }

    private static GameObject Wheel(GameObject car, Vector3 localPosition)
    {
        var go = Child(car, "Wheel", localPosition);
        var collider = go.AddComponent<WheelCollider>();
        collider.Radius = 0.33f;
        collider.Mass = 20f;
        collider.SuspensionDistance = 0.25f;
        collider.SuspensionSpring = new JointSpring { Spring = 40000f, Damper = 4000f, TargetPosition = 0.5f };
        return go;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        // Passing false keeps the local pose instead of the world pose, so the child takes on the
        // car's placement and the next line sets a plain offset from the parent.
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}
