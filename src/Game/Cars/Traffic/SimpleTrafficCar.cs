/*
 * Assembles a drivable traffic car in code, as a tree of child objects under one root with the
 * rigid body. Build works from the body shell to the wheels, lamps, horn and sparks, and links
 * components by setting their fields directly. Child creates each part, and KeepHornsToCars sets
 * the global layer matrix before the horn's trigger exists. Meshes, materials and particle
 * templates come from CarMeshes and ParticleTemplates and are shared between cars, so what differs
 * per car is held in components.
 */
using Platform.Physics;
using Platform.Rendering;

namespace Quillmar.Vehicles.Traffic;

/// <summary>Builds a simple traffic car: body on four wheel colliders, shared meshes, wheel visuals, lamps with lights and flares, tyre smoke, sparks and the horn.</summary>
public static class SimpleTrafficCar
{
    /// <summary>The layer of cars, which horns listen for.</summary>
    public const int VehicleLayer = 6;

    /// <summary>The layer of the horn's trigger sphere: it pairs with cars only, never with the ground or props.</summary>
    public const int HornLayer = 7;

    /// <summary>
    /// Used for both the collider and the scale of the visible wheel, so the two stay the same
    /// size.
    /// </summary>
    public const float WheelRadius = 0.34f;

    /// <summary>
    /// The order is front left, front right, rear left, rear right. The name list and the wheel
    /// fields in Build rely on these indices. The z values match the axles of CarMeshes.Shape.
    /// </summary>
    private static readonly Vector3[] s_wheelSpots =
    [
        new(-0.8f, -0.35f, 1.35f), new(0.8f, -0.35f, 1.35f), new(-0.8f, -0.35f, -1.35f), new(0.8f, -0.35f, -1.35f),
    ];

    /// <summary>A car on layer 6 at the given pose, painted in the given colour.</summary>
    public static SimpleVehicle Build(string name, Vector3 position, Quaternion rotation, Color paint)
    {
        var root = new GameObject(name) { Layer = VehicleLayer };
        // Stays open until the method returns, so it spans the adding of the components and the
        // filling of their fields.
        using var batch = WakeBatch.Begin();
        root.Transform.SetPositionAndRotation(position, rotation);
        var body = root.AddComponent<BoxCollider>();
        body.Size = new Vector3(1.8f, 0.7f, 4.2f);
        // The box reaches from 0.55 below the root to 0.15 above it, which leaves its underside
        // clear of the road when the root rides about 0.8 up.
        body.Center = new Vector3(0f, -0.2f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1200f;
        // Set low, close to the wheel mounts at -0.35, so the car resists rolling over in bends.
        rb.CenterOfMass = new Vector3(0f, -0.3f, 0f);

        // The body mesh has its origin on the ground, so it hangs RootHeight below the root. At
        // that height a wheel centre is 0.8 - 0.34 = 0.46 below the root, 0.11 under its mount and
        // within the 0.25 of suspension travel.
        var shell = Child(root, "Body", new Vector3(0f, -CarMeshes.RootHeight, 0f));
        shell.AddComponent<MeshFilter>().Mesh = CarMeshes.Body;
        var shellRenderer = shell.AddComponent<MeshRenderer>();
        // The order must follow the slot constants in CarMeshes, because material i is drawn on
        // sub-mesh i.
        shellRenderer.SharedMaterials = [CarMeshes.Paint, CarMeshes.Headlamp, CarMeshes.TailLamp, CarMeshes.Glass];
        var headGlow = shell.AddComponent<VehicleLightMaterial>();
        headGlow._type = LightTypes.LowBeam;
        headGlow._targetMaterial = CarMeshes.Headlamp;
        headGlow.ColorWarm();
        headGlow._emissionColor = new Color(1.2f, 1.1f, 0.9f, 1f);
        // The tail lamps have two modules on one material: a dim one that goes with the low beam
        // and a brighter one for braking.
        var tailGlow = shell.AddComponent<VehicleLightMaterial>();
        tailGlow._type = LightTypes.LowBeam;
        tailGlow._targetMaterial = CarMeshes.TailLamp;
        tailGlow._intensity = 0.25f;
        tailGlow._emissionColor = new Color(1.6f, 0.05f, 0.03f, 1f);
        var brakeGlow = shell.AddComponent<VehicleLightMaterial>();
        brakeGlow._type = LightTypes.Brake;
        brakeGlow._targetMaterial = CarMeshes.TailLamp;
        brakeGlow._emissionColor = new Color(2.4f, 0.08f, 0.05f, 1f);

        var vehicle = root.AddComponent<SimpleVehicle>();
        vehicle._maxSteerAngle = 30f;
        vehicle._maxTorque = 1200f;
        vehicle._maxBrakeTorque = 5000f;
        // The colour goes into a component of this car; writing it into the shared paint material
        // would recolour the other cars too.
        var paintJob = root.AddComponent<SimpleVehicleColor>();
        paintJob._paintMaterial = CarMeshes.Paint;
        paintJob._color = paint;

        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            // Gives WheelFL, WheelFR, WheelRL and WheelRR, in the order of the spots.
            var w = Child(root, "Wheel" + "FL FR RL RR".Split(' ')[i], s_wheelSpots[i]);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = WheelRadius;
            wc.SuspensionDistance = 0.25f;
            wc.SuspensionSpring = new JointSpring(30000f, 4000f, 0.5f);
            wheels[i] = wc;
            var smoke = w.AddComponent<SkidParticle>();
            smoke._particleTemplate = ParticleTemplates.TyreSmoke;
            // Positive x is the right side.
            smoke._wheelSide = s_wheelSpots[i].X > 0f ? SkidParticle.Side.Right : SkidParticle.Side.Left;

            // The visible wheel is a sibling of the collider, not its child, so its scale leaves
            // the collider untouched; the updater ties the two together.
            var visual = Child(root, "WheelMesh" + i, s_wheelSpots[i]);
            // The shared wheel has radius 1 and width 1, so the scale is simply the real size:
            // 0.24 wide and 0.34 in radius.
            visual.Transform.LocalScale = new Vector3(0.24f, WheelRadius, WheelRadius);
            visual.AddComponent<MeshFilter>().Mesh = CarMeshes.Wheel;
            visual.AddComponent<MeshRenderer>().SharedMaterial = CarMeshes.Tyre;
            var follower = visual.AddComponent<WheelVisualUpdater>();
            follower._wheelCollider = wc;
            follower._isRotatingVisual = true;
        }
        vehicle._flWheel = wheels[0];
        vehicle._frWheel = wheels[1];
        vehicle._rlWheel = wheels[2];
        vehicle._rrWheel = wheels[3];

        // One pass for the left pair of lamps and one for the right.
        foreach (float x in new[] { -0.6f, 0.6f })
        {
            var head = Child(root, "Headlight", new Vector3(x, -0.05f, 2.15f));
            head.Transform.LocalRotation = Quaternions.Euler(8f, 0f, 0f);
            var beam = head.AddComponent<Light>();
            beam.Type = LightType.Spot;
            beam.Color = new Color(1f, 0.95f, 0.85f, 1f);
            beam.Range = 30f;
            beam.SpotAngle = 70f;
            // The lamp starts dark; the level it is lit with is kept in the module below. The
            // flares and brake lights follow the same pattern.
            beam.Intensity = 0f;
            var beamModule = head.AddComponent<LightLightModule>();
            beamModule._type = LightTypes.LowBeam;
            beamModule._intensity = 2.5f;
            var flare = head.AddComponent<LensFlare>();
            flare.Color = new Color(1f, 0.95f, 0.85f, 1f);
            flare.Scale = 0.06f;
            flare.OneSided = true;
            flare.Intensity = 0f;
            head.AddComponent<LensFlareLightModule>()._type = LightTypes.LowBeam;

            // Sits 0.55 behind the body's tail at -2.15, so the point light falls on the rear
            // panel from outside.
            var tail = Child(root, "Brake light", new Vector3(x, -0.3f, -2.7f));
            // Turned to face backwards, because a one-sided flare shows only from the side it
            // points to.
            tail.Transform.LocalRotation = Quaternions.Euler(0f, 180f, 0f);
            var glow = tail.AddComponent<Light>();
            glow.Type = LightType.Point;
            glow.Color = new Color(1f, 0.05f, 0.03f, 1f);
            glow.Range = 3f;
            glow.Intensity = 0f;
            var glowModule = tail.AddComponent<LightLightModule>();
            glowModule._type = LightTypes.Brake;
            glowModule._intensity = 0.6f;
            var tailFlare = tail.AddComponent<LensFlare>();
            tailFlare.Color = new Color(1f, 0.08f, 0.05f, 1f);
            tailFlare.Scale = 0.035f;
            tailFlare.OneSided = true;
            tailFlare.Intensity = 0f;
            var tailFlareModule = tail.AddComponent<LensFlareLightModule>();
            tailFlareModule._type = LightTypes.Brake;
        }

        var horn = Child(root, "Horn", Vector3.Zero);
        // Replaces the car layer that Child copied from the root; left on that layer, the sphere
        // would escape the pair filter set next.
        horn.Layer = HornLayer;
        KeepHornsToCars();
        var sphere = horn.AddComponent<SphereCollider>();
        sphere.Radius = 6f;
        sphere.IsTrigger = true;
        var autoHorn = horn.AddComponent<AutoHorn>();
        autoHorn._collider = sphere;

        var sparks = root.AddComponent<CollisionParticle>();
        sparks._particleTemplate = ParticleTemplates.Sparks;
        // The spark template has its own emission off, so this count is what a burst consists of.
        sparks._emitCount = 12;
        return vehicle;
    }

    // Nothing listens for the horn sphere touching anything but cars, so the matrix keeps those pairs out of the step.
    private static void KeepHornsToCars()
    {
        // Goes through all 32 layers, the horn's own included. The setting is global, so pairs
        // already ignored are skipped and further cars change nothing.
        for (int layer = 0; layer < 32; layer++)
            if (layer != VehicleLayer && !Physics.GetIgnoreLayerCollision(HornLayer, layer))
                Physics.IgnoreLayerCollision(HornLayer, layer);
    }

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name) { Layer = parent.Layer };
        // Parented without keeping the world pose, so the part takes on the root's position and
        // rotation and the local position counts from the root.
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}
