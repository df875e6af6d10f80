/*
 * Adds the visible and lit parts to a car whose physics objects already stand.
 * BugattiTemplate.Build calls Build as its last step, because Build looks up the "Body" child, the
 * wheel controllers and the Cockpit made before it. Build hangs the body mesh, places lamps by
 * measurements taken from the shape, dresses wheels and exhausts, and finally wires the lights
 * controller to the cockpit's events. Body meshes, paints and the steering wheel mesh live in
 * static caches that cars share and a reset hook empties.
 */
using Platform.Physics;
using Platform.Rendering;
using Quillmar.Vehicles.Cars;
using Quillmar.Vehicles.Traffic;

namespace Quillmar.Vehicles.Bugatti;

/// <summary>Dresses the Bugatti: body and wheel meshes on their colliders, steering wheel, lamp modules with lights and flares under a lights controller that follows the brake and reverse events, skid marks, tyre smoke, exhaust flames and sparks.</summary>
public static class BugattiVisuals
{
    // One body mesh per shape and one paint per colour, shared by every car of the kind so they draw instanced.
    private static readonly Dictionary<CarBodyShape, Mesh> s_bodies = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by colour value, so two cars asking for the same colour get one material, and a change
    /// made on that material itself shows on both.
    /// </summary>
    private static readonly Dictionary<Color, Material> s_paints = new();
    private static Mesh? s_steeringWheel;

    /// <summary>
    /// The static constructor runs once, before the class is first used, so the hook is registered
    /// a single time. After a reset the caches refill on the next request.
    /// </summary>
    static BugattiVisuals() => EngineLoop.AddResetHook(() => { s_bodies.Clear(); s_paints.Clear(); s_steeringWheel = null; });

    /// <summary>The Bugatti's body paint, shared by every Bugatti (each car's colour goes in its property block).</summary>
    public static Material Paint => PaintOf(new BugattiData().PaintColor);

    /// <summary>The shared paint of one colour.</summary>
    public static Material PaintOf(Color color)
    {
        if (!s_paints.TryGetValue(color, out var paint))
            s_paints[color] = paint = new Material(LiveryController.DefaultTargetShader) { Name = "Car paint", Color = color };
        return paint;
    }

    /// <summary>
    /// The cache compares shapes by reference. Cars left on the default BugattiShape share one
    /// mesh, while a new shape object with identical numbers gets a mesh of its own.
    /// </summary>
    private static Mesh BodyOf(CarBodyShape shape)
    {
        if (!s_bodies.TryGetValue(shape, out var mesh)) s_bodies[shape] = mesh = CarBodyMeshBuilder.Build(shape, "Car body");
        return mesh;
    }

    private static Mesh SteeringWheelMesh => s_steeringWheel ??= BuildSteeringWheel();

    /// <summary>
    /// Needs a root that already holds a "Body" child, the wheels as direct children and a Cockpit.
    /// It adds components without looking for existing ones, so a second call on the same root
    /// would double them.
    /// </summary>
    internal static void Build(GameObject root, BugattiData data)
    {
        var shape = data.Shape;
        var body = root.Transform.Find("Body")!.GameObject;
        // The shaped mesh is built in the car's own frame, on the ground between the axles.
        body.Transform.LocalPosition = Vector3.Zero;
        body.AddComponent<MeshFilter>().Mesh = BodyOf(shape);
        var renderer = body.AddComponent<MeshRenderer>();
        // The order matters, as materials pair with the mesh's submeshes by position. The two lamp
        // materials here are the same objects handed to Glow below.
        renderer.SharedMaterials = [PaintOf(data.PaintColor), CarMeshes.Headlamp, CarMeshes.TailLamp, CarMeshes.Glass];
        Glow(body, LightTypes.DRL, CarMeshes.Headlamp, 0.3f, new Color(1.2f, 1.2f, 1.2f, 1f));
        Glow(body, LightTypes.LowBeam, CarMeshes.Headlamp, 1f, new Color(1.3f, 1.2f, 1f, 1f));
        Glow(body, LightTypes.HighBeam, CarMeshes.Headlamp, 1f, new Color(1.5f, 1.5f, 1.4f, 1f));
        // The tail lamp material has two modules: a dim one at 0.25 with the dipped beams and a
        // full one at 1 for braking.
        Glow(body, LightTypes.LowBeam, CarMeshes.TailLamp, 0.25f, new Color(1.6f, 0.05f, 0.03f, 1f));
        Glow(body, LightTypes.Brake, CarMeshes.TailLamp, 1f, new Color(2.6f, 0.08f, 0.05f, 1f));

        // Lamps sit 5 cm beyond the nose and tail, outside the body mesh.
        float front = shape.FrontZ + 0.05f, rear = shape.RearZ - 0.05f;
        // The body's height is sampled slightly inside each end, then lowered 10 cm, so lamps
        // follow the shape of whichever car is built.
        float headY = shape.TopAt(shape.FrontZ - 0.12f) - 0.1f, tailY = shape.TopAt(shape.RearZ + 0.1f) - 0.1f;
        // For the Bugatti's 2.0 m width, sideX is 1.0 - 0.08 = 0.92 m from the centre line.
        float headX = shape.Headlamps.x, tailX = shape.TailLamps.x, sideX = shape.Width * 0.5f - 0.08f;
        foreach (float side in new[] { -1f, 1f })
        {
            Beam(root, LightTypes.LowBeam, new Vector3(side * headX, headY, front), 2.5f, 30f, 70f);
            Beam(root, LightTypes.HighBeam, new Vector3(side * headX, headY + 0.03f, front), 3f, 60f, 40f);
            Beam(root, LightTypes.Fog, new Vector3(side * headX, shape.SillHeight + 0.1f, front), 1.2f, 15f, 90f);
            Lamp(root, LightTypes.Brake, new Vector3(side * tailX, tailY, rear), new Color(1f, 0.05f, 0.03f, 1f), 0.6f, 0.035f);
            // Half the tail lamp's offset: 0.5 m becomes 0.25 m on the Bugatti, 12 cm below the
            // brake lamp.
            Lamp(root, LightTypes.Reverse, new Vector3(side * tailX * 0.5f, tailY - 0.12f, rear), new Color(1f, 1f, 1f, 1f), 0.6f, 0.03f);
            var turn = side < 0f ? LightTypes.TurnLeft : LightTypes.TurnRight;
            var amber = new Color(1f, 0.55f, 0.05f, 1f);
            Lamp(root, turn, new Vector3(side * sideX, headY, front - 0.05f), amber, 0.8f, 0.03f, facingBack: false);
            Lamp(root, turn, new Vector3(side * sideX, tailY, rear + 0.05f), amber, 0.8f, 0.03f);
            // Hazard lamps share the turn lamps' positions but are separate objects with their own
            // light type, present on both sides.
            Lamp(root, LightTypes.Hazard, new Vector3(side * sideX, headY, front - 0.05f), amber, 0.8f, 0.03f, facingBack: false);
            Lamp(root, LightTypes.Hazard, new Vector3(side * sideX, tailY, rear + 0.05f), amber, 0.8f, 0.03f);
        }

        CarMods.Body(body, data.PaintColor);
        foreach (var wheel in root.GetComponentsInChildren<WheelController>(true))
        {
            // The origin lies between the axles, so the sign of Z tells them apart: 1.30 is front,
            // -1.41 is rear. A front axle at or behind the origin would be taken for a rear one.
            bool isFront = wheel.Transform.LocalPosition.Z > 0f;
            CarMods.Wheel(wheel, isFront ? data.FrontTyreWidth : data.RearTyreWidth, data.RimSize, data.BrakeDiscRadius);
            var marks = wheel.GameObject.AddComponent<SkidMarks>();
            marks._width = 0.28f;
            var smoke = wheel.GameObject.AddComponent<SkidParticle>();
            smoke._particleTemplate = ParticleTemplates.TyreSmoke;
            smoke._wheelSide = wheel.Transform.LocalPosition.X > 0f ? SkidParticle.Side.Right : SkidParticle.Side.Left;
        }

        var steeringWheel = Child(root, "SteeringWheel", new Vector3(-0.38f, 0.95f, 0.35f));
        steeringWheel.Transform.LocalRotation = Quaternions.Euler(-20f, 0f, 0f);
        var wheelShape = Child(steeringWheel, "Rim", Vector3.Zero);
        wheelShape.AddComponent<MeshFilter>().Mesh = SteeringWheelMesh;
        wheelShape.AddComponent<MeshRenderer>().SharedMaterial = CarMeshes.Glass;
        steeringWheel.AddComponent<SteeringWheelVisual>()._maxAngle = 270f;

        foreach (float x in new[] { -0.25f, 0.25f })
        {
            var pipe = Child(root, "Exhaust", new Vector3(x, 0.35f, rear));
            // Turned half round so the pipe's forward direction points behind the car.
            pipe.Transform.LocalRotation = Quaternions.Euler(0f, 180f, 0f);
            var flames = pipe.AddComponent<ExhaustParticleV2>();
            flames._particleTemplate = ParticleTemplates.Exhaust;
        }

        var sparks = root.AddComponent<CollisionParticle>();
        sparks._particleTemplate = ParticleTemplates.Sparks;
        sparks._emitCount = 16;

        root.AddComponent<InstanceId>();
        root.AddComponent<VehicleLivery>();
        Lights(root);
        // Called after the other visual parts are attached, so they are already under the root
        // when the bounds are updated.
        root.AddComponent<VehicleBounds>().UpdateBounds();
    }

    // Daytime lights and dipped beams from the start; the light button steps through off, daytime lights, dipped beams.
    private static void Lights(GameObject root)
    {
        var lights = root.AddComponent<LightsController>();
        lights._drl = true;
        lights._lowBeam = true;
        // The flags set above match the last entry, daytime lights plus dipped beams. Brake and
        // reverse lamps appear in no step; the cockpit events below drive them.
        lights._sequence =
        [
            new LightsController.Sequence(),
            new LightsController.Sequence(LightTypes.DRL),
            new LightsController.Sequence(LightTypes.DRL, LightTypes.LowBeam),
        ];
        var cockpit = root.GetComponent<Cockpit>()!;
        cockpit._onBrake.AddPersistentListener(lights.UpdateBrakeLights, lights);
        cockpit._onReverse.AddPersistentListener(lights.UpdateReverse, lights);
    }

    private static void Glow(GameObject body, LightTypes type, Material slot, float intensity, Color emission)
    {
        var module = body.AddComponent<VehicleLightMaterial>();
        module._type = type;
        module._targetMaterial = slot;
        module._intensity = intensity;
        module._emissionColor = emission;
    }

    private static void Beam(GameObject root, LightTypes type, Vector3 position, float intensity, float range, float angle)
    {
        var go = Child(root, type + " beam", position);
        go.Transform.LocalRotation = Quaternions.Euler(6f, 0f, 0f);
        var light = go.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Color = new Color(1f, 0.95f, 0.85f, 1f);
        light.Range = range;
        light.SpotAngle = angle;
        // The light and its flare start dark. The lit level goes to the module's _intensity, so
        // set brightness there and not here.
        light.Intensity = 0f;
        var module = go.AddComponent<LightLightModule>();
        module._type = type;
        module._intensity = intensity;
        var flare = go.AddComponent<LensFlare>();
        flare.Color = light.Color;
        flare.Scale = 0.05f;
        flare.OneSided = true;
        flare.Intensity = 0f;
        go.AddComponent<LensFlareLightModule>()._type = type;
    }

    /// <summary>
    /// A point light shines in every direction, so facingBack matters for the one-sided flare on
    /// the same object. Front lamps pass false to keep it facing forward.
    /// </summary>
    private static void Lamp(GameObject root, LightTypes type, Vector3 position, Color color, float intensity, float flareScale, bool facingBack = true)
    {
        var go = Child(root, type + " lamp", position);
        if (facingBack) go.Transform.LocalRotation = Quaternions.Euler(0f, 180f, 0f);
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Range = 2.5f;
        light.Intensity = 0f;
        var module = go.AddComponent<LightLightModule>();
        module._type = type;
        module._intensity = intensity;
        var flare = go.AddComponent<LensFlare>();
        flare.Color = color;
        flare.Scale = flareScale;
        flare.OneSided = true;
        flare.Intensity = 0f;
        go.AddComponent<LensFlareLightModule>()._type = type;
    }

    /// <summary>
    /// Four bars centred 0.17 m from the hub form a square rim, and a fifth crosses the middle. All
    /// use index 0, matching the single material Build assigns.
    /// </summary>
    private static Mesh BuildSteeringWheel()
    {
        var b = new BoxMeshBuilder(1);
        b.Box(0, new Vector3(0f, 0.17f, 0f), new Vector3(0.3f, 0.04f, 0.03f));
        b.Box(0, new Vector3(0f, -0.17f, 0f), new Vector3(0.3f, 0.04f, 0.03f));
        b.Box(0, new Vector3(0.17f, 0f, 0f), new Vector3(0.04f, 0.3f, 0.03f));
        b.Box(0, new Vector3(-0.17f, 0f, 0f), new Vector3(0.04f, 0.3f, 0.03f));
        b.Box(0, Vector3.Zero, new Vector3(0.34f, 0.05f, 0.02f));
        return b.Build("Steering wheel");
    }

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        // Passing false keeps the child's local values instead of its world placement, so the
        // position set next is relative to the parent and rotation stays neutral until a caller
        // sets it.
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}
