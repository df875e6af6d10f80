/*
 * Builds the ground, boxes and cars that the physics tests share. Each builder creates a
 * GameObject, places it, adds its collider and returns the piece the tests work with. Ground and
 * StaticBox add no Rigidbody, so what they make stays put, while Box and Car make bodies that the
 * simulation moves.
 */
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>Small builders for physics test scenes.</summary>
internal static class PhysicsScene
{
    public static GameObject Ground(float y = 0f, int layer = 0)
    {
        var go = new GameObject("Ground") { Layer = layer };
        go.Transform.Position = new Vector3(0f, y, 0f);
        go.AddComponent<PlaneCollider>();
        return go;
    }

    public static Rigidbody Box(Vector3 position, Vector3? size = null, float mass = 1f, string name = "Box", int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        // Without a size the box is a 1 m cube.
        box.Size = size ?? Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public static BoxCollider StaticBox(Vector3 position, Vector3 size, string name = "Wall", int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A 1,500 kg car body (4.2 × 0.6 × 1.8 m box) on four wheels of radius 0.35 m at ±0.8 m and ±1.3 m.</summary>
    public static Car Car(Vector3 position, float mass = 1500f)
    {
        var root = new GameObject("Car");
        root.Transform.Position = position;
        var body = root.AddComponent<BoxCollider>();
        body.Size = new Vector3(1.8f, 0.6f, 4.2f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.CenterOfMass = new Vector3(0f, -0.1f, 0f);
        var wheels = new WheelCollider[4];
        // The order is front left, front right, rear left, rear right, with +Z forward and +X
        // right; the Car record's properties rely on it. A car placed at y = 0.9 has its mounts at
        // 0.7, and travel plus radius reach 0.65, so it starts 5 cm clear of the ground.
        var spots = new[] { new Vector3(-0.8f, -0.2f, 1.3f), new Vector3(0.8f, -0.2f, 1.3f), new Vector3(-0.8f, -0.2f, -1.3f), new Vector3(0.8f, -0.2f, -1.3f) };
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject("Wheel" + i);
            w.Transform.SetParent(root.Transform, false);
            w.Transform.LocalPosition = spots[i];
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.35f;
            wc.SuspensionDistance = 0.3f;
            // The last value is the rest point as a share of the travel: 0.5 × 0.3 m = 0.15 m of
            // compression.
            wc.SuspensionSpring = new JointSpring(35000f, 4500f, 0.5f);
            wheels[i] = wc;
        }
        return new Car(rb, wheels);
    }
}

internal sealed record Car(Rigidbody Body, WheelCollider[] Wheels)
{
    public WheelCollider FrontLeft => Wheels[0];
    public WheelCollider FrontRight => Wheels[1];
    public WheelCollider RearLeft => Wheels[2];
    public WheelCollider RearRight => Wheels[3];
}
