using Platform.Physics;

namespace Quillmar.Vehicles.Bugatti;

/// <summary>
/// Builds the Bugatti: body, four wheels, the drivetrain engine - clutch - gearbox - centre
/// differential - two axles, brakes, steering and the control units under one cockpit.
/// "Body" and each wheel's "Wheel" child are where the visual meshes go.
/// </summary>
public static class BugattiTemplate
{
    public const string Name = "Bugatti";

    public static Prefab Create(BugattiData? data = null)
    {
        var values = data ?? new BugattiData();
        return new Prefab(values.DisplayName, root => Build(root, values));
    }

    internal static void Build(GameObject root, BugattiData data)
    {
        var body = root.AddComponent<Rigidbody>();
        body.Mass = data.Mass;
        body.Drag = data.Drag;
        body.CenterOfMass = data.CenterOfMass;
        var box = root.AddComponent<BoxCollider>();
        box.Center = data.BodyCenter;
        box.Size = data.BodySize;
        root.AddComponent<SingleRigidbody>();
        // The car's mods hang off one group on its root; the saved mods JSON is applied to it.
        root.AddComponent<ModGroup>();
        root.AddComponent<Cockpit>();
        root.AddComponent<ABS>()._slipThreshold = data.AbsSlipThreshold;
        root.AddComponent<TCS>()._slipThreshold = data.TcsSlipThreshold;
        Child(root, "Body", Vector3.Zero);

        var frontLeft = Wheel(root, "WheelFL", new Vector3(-data.FrontHalfTrack, 0f, data.FrontAxleZ), data.FrontRadius, data);
        var frontRight = Wheel(root, "WheelFR", new Vector3(data.FrontHalfTrack, 0f, data.FrontAxleZ), data.FrontRadius, data);
        var rearLeft = Wheel(root, "WheelRL", new Vector3(-data.RearHalfTrack, 0f, data.RearAxleZ), data.RearRadius, data);
        var rearRight = Wheel(root, "WheelRR", new Vector3(data.RearHalfTrack, 0f, data.RearAxleZ), data.RearRadius, data);
        Brake(frontLeft.GameObject, Brakes.Types.Foot, data.FrontBrakeTorque);
        Brake(frontRight.GameObject, Brakes.Types.Foot, data.FrontBrakeTorque);
        Brake(rearLeft.GameObject, Brakes.Types.Foot, data.RearBrakeTorque);
        Brake(rearRight.GameObject, Brakes.Types.Foot, data.RearBrakeTorque);
        Brake(rearLeft.GameObject, Brakes.Types.Hand, data.HandBrakeTorque);
        Brake(rearRight.GameObject, Brakes.Types.Hand, data.HandBrakeTorque);

        var (powertrain, gearbox) = Powertrain(root, data, withBackfire: true);
        var front = Axle(powertrain, "FrontDifferential", data.FrontAxleZ, frontLeft, frontRight, data);
        var rear = Axle(powertrain, "RearDifferential", data.RearAxleZ, rearLeft, rearRight, data);

        // Two-wheel drive: the gearbox drives one axle, the other rolls free.
        if (data.Drive == Cars.DriveLayout.FrontWheel) gearbox._output = front;
        else if (data.Drive == Cars.DriveLayout.RearWheel) gearbox._output = rear;
        else
        {
            var centre = Child(powertrain, "CentreDifferential", new Vector3(0f, 0.4f, 0.5f)).AddComponent<MiddleDifferential>();
            centre._rearDistribution = data.RearDistribution;
            gearbox._output = centre;
            centre._frontOutput = front;
            centre._rearOutput = rear;
        }

        var steering = Child(root, "Steering", new Vector3(0f, 0.6f, 0.6f)).AddComponent<Steering>();
        steering._axis = front;
        steering._rearAxis = rear;
        steering._steerAngle = data.MaxSteerAngle;
        steering._ackermannFactor = data.AckermannFactor;
        steering._angleFollow = data.CounterSteer;

        Audio.VehicleSoundSetup.Attach(root);
        BugattiVisuals.Build(root, data);
    }

    /// <summary>
    /// The "Powertrain" object with the control units above the engine, clutch and gearbox, chained engine to gearbox
    /// and shifted by the TCU, from the car's values (the side-view car shares it); the caller connects the gearbox's
    /// output to its own final drive.
    /// </summary>
    internal static (GameObject Powertrain, Gearbox Gearbox) Powertrain(GameObject root, BugattiData data, bool withBackfire)
    {
        // The control units sit above the drivetrain: the ECU looks for its engine among its children.
        var powertrain = Child(root, "Powertrain", Vector3.Zero);
        powertrain.AddComponent<CarPowertrain>();
        powertrain.AddComponent<ECU>();
        var tcu = powertrain.AddComponent<TCU>();
        if (withBackfire) powertrain.AddComponent<PopsAndBangs>();

        var (engine, clutch, gearbox) = EngineAndGearbox(powertrain, data);
        engine._output = clutch;
        clutch._output = gearbox;
        tcu._clutch = clutch;
        tcu._gearbox = gearbox;
        tcu._shiftTime = data.ShiftTime;
        tcu._driveShiftMap = data.DriveShiftMap;
        tcu._sportShiftMap = data.SportShiftMap;
        return (powertrain, gearbox);
    }

    private static (Engine Engine, Clutch Clutch, Gearbox Gearbox) EngineAndGearbox(GameObject powertrain, BugattiData data)
    {
        var engine = Child(powertrain, "Engine", new Vector3(0f, 0.5f, -0.6f)).AddComponent<Engine>();
        engine._name = data.EngineName;
        engine._inertia = data.EngineInertia;
        engine._drag = data.EngineBraking;
        engine._specs = new Engine.Specs
        {
            _torqueCurve = TorqueCurve(data),
            _maxTorque = data.MaxTorqueKgfm,
            _maxRpm = data.MaxRpm,
            _cylinders = data.Cylinders,
            _bore = data.Bore,
            _stroke = data.Stroke,
            compressionRatio = data.CompressionRatio,
            volumetricEfficiency = data.VolumetricEfficiency,
            rodsLength = data.RodsLength,
        };
        engine._idleActuator = new Engine.IdleActuator
        {
            _idleRpm = data.IdleRpm,
            _coldIdleRpm = data.ColdIdleRpm,
            _window = data.IdleWindow,
            maxThrottle = data.IdleMaxThrottle,
            steps = data.IdleSteps,
            stepsDelay = data.IdleStepDelay,
        };
        var clutch = Child(powertrain, "Clutch", new Vector3(0f, 0.5f, -0.1f)).AddComponent<Clutch>();
        var gearbox = Child(powertrain, "Gearbox", new Vector3(0f, 0.5f, 0.3f)).AddComponent<Gearbox>();
        gearbox._ratios = (float[])data.Ratios.Clone();
        gearbox._reverseRatio = data.ReverseRatio;
        Cars.CarMods.Powertrain(engine, gearbox, data);
        return (engine, clutch, gearbox);
    }

    // Flat tangents at every key: the final curve keeps the tangents while it scales the values.
    private static AnimationCurve TorqueCurve(BugattiData data)
    {
        var keys = new Keyframe[data.TorqueCurve.Length];
        for (int i = 0; i < keys.Length; i++) keys[i] = new Keyframe(data.TorqueCurve[i].rpmShare, data.TorqueCurve[i].torqueShare);
        return new AnimationCurve(keys);
    }

    private static FinalDifferential Axle(GameObject parent, string name, float z, WheelController left, WheelController right, BugattiData data)
    {
        var axle = Child(parent, name, new Vector3(0f, 0.35f, z)).AddComponent<FinalDifferential>();
        axle._relation = data.FinalRatio;
        axle._leftWheel = left;
        axle._rightWheel = right;
        return axle;
    }

    private static WheelController Wheel(GameObject root, string name, Vector3 groundPoint, float radius, BugattiData data)
    {
        // The suspension's top sits where the wheel centre rests plus the travel left below it.
        float restExtension = data.SuspensionDistance * (1f - data.SpringTarget);
        var go = Child(root, name, groundPoint + new Vector3(0f, radius + restExtension, 0f));
        var collider = go.AddComponent<WheelCollider>();
        collider.Radius = radius;
        collider.Mass = data.WheelMass;
        collider.SuspensionDistance = data.SuspensionDistance;
        collider.SuspensionSpring = new JointSpring(data.Spring, data.Damper, data.SpringTarget);
        collider.ForwardFriction = new WheelFrictionCurve(data.ForwardGrip.extremumSlip, data.ForwardGrip.extremumValue, data.ForwardGrip.asymptoteSlip, data.ForwardGrip.asymptoteValue);
        collider.SidewaysFriction = new WheelFrictionCurve(data.SidewaysGrip.extremumSlip, data.SidewaysGrip.extremumValue, data.SidewaysGrip.asymptoteSlip, data.SidewaysGrip.asymptoteValue);
        var wheel = go.AddComponent<WheelController>();
        Child(go, "Wheel", new Vector3(0f, -restExtension, 0f));
        return wheel;
    }

    /// <summary>A brake of the given type on a wheel's object (the side-view car brakes its wheels the same way).</summary>
    internal static void Brake(GameObject wheel, Brakes.Types type, float maxTorque)
    {
        var brake = wheel.AddComponent<Brakes>();
        brake._type = type;
        brake._maxTorque = maxTorque;
    }

    /// <summary>An empty child at a local position: the parts of the car hang from these.</summary>
    internal static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}
