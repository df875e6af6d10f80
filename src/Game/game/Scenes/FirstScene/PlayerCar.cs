/*
 * Assembles the player's car as a prefab whose callback runs Build on the root object. Build lets
 * BugattiTemplate create the hierarchy, then finds the body and wheels by name and hangs plain
 * meshes and lamps on them. Lamp and Block make those parts, and the cockpit's events are joined
 * to the lights controller last. The lookups assume that the template has already run.
 */
using Platform.Rendering;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Bugatti;

namespace Quillmar.Scenes;

/// <summary>
/// The car the player drives in the driving scene: the Bugatti with the player's input, light buttons,
/// telemetry, its lamps under a lights controller that follows the brake and reverse events, and plain meshes.
/// </summary>
public static class PlayerCar
{
    public const string Name = "Player Car";

    static readonly Color Paint = new(0.12f, 0.22f, 0.55f, 1f);
    static readonly Color Glass = new(0.08f, 0.09f, 0.11f, 1f);
    static readonly Color Tyre = new(0.07f, 0.07f, 0.07f, 1f);
    static readonly Color DarkLamp = new(0.25f, 0.25f, 0.27f, 1f);

    /// <summary>
    /// The data is resolved once, outside the callback, so every car built from one prefab shares
    /// the same BugattiData and telemetry.
    /// </summary>
    public static Prefab Create(DrivingTelemetry telemetry, BugattiData? data = null)
    {
        var values = data ?? new BugattiData();
        return new Prefab(Name, root => Build(root, values, telemetry));
    }

    internal static void Build(GameObject root, BugattiData data, DrivingTelemetry telemetry)
    {
        // Must come first: the lookups of Body, the wheels and Cockpit below use their results
        // unchecked, so a renamed or missing part fails with a null reference.
        BugattiTemplate.Build(root, data);
        root.AddComponent<PlayerInputs>();
        root.AddComponent<PlayerLightsInputs>();
        telemetry.Publish(root.AddComponent<PlayerOutputs>());

        var body = root.Transform.Find("Body")!.GameObject;
        // The shell's top and the cabin's bottom meet at 0.855 (0.58 + 0.275 and 1.08 - 0.225);
        // change either height or centre and a gap or overlap appears.
        Block(body, "Shell", new Vector3(0f, 0.58f, 0f), new Vector3(data.BodySize.X, 0.55f, data.BodySize.Z), Lit(Paint));
        Block(body, "Cabin", new Vector3(0f, 1.08f, -0.25f), new Vector3(1.6f, 0.45f, 2.1f), Lit(Glass));
        foreach (var name in (ReadOnlySpan<string>)["WheelFL", "WheelFR", "WheelRL", "WheelRR"])
        {
            var wheel = root.Transform.Find(name)!.Find("Wheel")!.GameObject;
            // Index 5 is the letter after "Wheel": F in "WheelFL" picks the front radius, R the
            // rear.
            var radius = name[5] == 'F' ? data.FrontRadius : data.RearRadius;
            var tyre = new GameObject("Tyre");
            tyre.Transform.SetParent(wheel.Transform, false);
            // A quarter turn about Z lays the cylinder's Y axis across the car, as an axle runs.
            tyre.Transform.LocalRotation = Quaternions.Euler(0f, 0f, 90f);
            tyre.AddComponent<MeshFilter>().Mesh = Mesh.CreateCylinder(radius, 0.3f, 20);
            tyre.AddComponent<MeshRenderer>().SharedMaterial = Lit(Tyre);
        }

        var lights = root.AddComponent<LightsController>();
        // The light button steps through: off, parking lamps, parking lamps with low beam.
        lights._sequence =
        [
            new LightsController.Sequence(),
            new LightsController.Sequence(LightTypes.Parking),
            new LightsController.Sequence(LightTypes.Parking, LightTypes.LowBeam),
        ];
        // Lamps are 0.04 deep, so a centre 0.01 beyond the body's end sinks the back 0.01 into the
        // shell and leaves 0.03 showing.
        float front = data.BodySize.Z / 2f + 0.01f, rear = -front;
        var white = new Color(1f, 0.97f, 0.85f, 1f);
        var amber = new Color(1f, 0.6f, 0.05f, 1f);
        var red = new Color(1f, 0.06f, 0.04f, 1f);
        // Side mirrors the x offsets, -1 being left; each pass makes eight lamps, sixteen in all.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Lamp(body, LightTypes.LowBeam, new Vector3(side * 0.68f, 0.72f, front), white);
            Lamp(body, LightTypes.HighBeam, new Vector3(side * 0.42f, 0.72f, front), new Color(0.85f, 0.9f, 1f, 1f));
            Lamp(body, LightTypes.Parking, new Vector3(side * 0.82f, 0.62f, front), white, small: true);
            Lamp(body, LightTypes.Fog, new Vector3(side * 0.6f, 0.4f, front), white, small: true);
            Lamp(body, LightTypes.Brake, new Vector3(side * 0.66f, 0.74f, rear), red);
            Lamp(body, LightTypes.Reverse, new Vector3(side * 0.36f, 0.6f, rear), white, small: true);
            var turn = side < 0f ? LightTypes.TurnLeft : LightTypes.TurnRight;
            Lamp(body, turn, new Vector3(side * 0.9f, 0.72f, front), amber, small: true);
            Lamp(body, turn, new Vector3(side * 0.9f, 0.74f, rear), amber, small: true);
        }

        var cockpit = root.GetComponent<Cockpit>()!;
        // No step of the button's sequence names brake or reverse lamps, so they depend on these
        // two listeners.
        cockpit._onBrake.AddPersistentListener(lights.UpdateBrakeLights, lights);
        cockpit._onReverse.AddPersistentListener(lights.UpdateReverse, lights);
    }

    /// <summary>
    /// The block starts with the dark material, matching a new DrivingLamp whose IsOn is false.
    /// Setting IsOn later swaps between the two materials stored here.
    /// </summary>
    private static void Lamp(GameObject body, LightTypes type, Vector3 position, Color color, bool small = false)
    {
        var size = small ? new Vector3(0.14f, 0.08f, 0.04f) : new Vector3(0.26f, 0.1f, 0.04f);
        var dark = Lit(DarkLamp);
        var block = Block(body, type.ToString(), position, size, dark);
        var lamp = block.AddComponent<DrivingLamp>();
        lamp._type = type;
        lamp._renderer = block.GetComponent<MeshRenderer>();
        lamp._dark = dark;
        lamp._lit = new Material("Unlit") { Name = type + " Lamp", Color = color };
    }

    /// <summary>
    /// Size gives full edge lengths, since it scales a unit cube, and position is relative to the
    /// parent. Anything parented to the returned block would inherit that stretch.
    /// </summary>
    private static GameObject Block(GameObject parent, string name, Vector3 position, Vector3 size, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().Mesh = Mesh.CreateCube(1f);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    private static Material Lit(Color color) => new("Standard") { Color = color };
}
