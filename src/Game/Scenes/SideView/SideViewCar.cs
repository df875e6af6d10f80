/*
 * Builds the side-view car in three stages: Create wraps Build and the chosen data in a prefab,
 * Spawn instantiates that prefab turned by Facing, and Build fills the root. Build works in the
 * car's own space, where z is forward and x is across; Facing alone turns that length along world
 * x. The wheels come before the drive train because the brakes and the final drive are attached to
 * them, and the last assignments join gearbox, final drive and rear wheel into one chain.
 */
using Platform.Physics2D;
using Platform.Rendering;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Bugatti;

namespace Quillmar.Scenes;

/// <summary>
/// The Bugatti as a side-view car on 2D physics: the same engine, clutch, gearbox, control units and cockpit,
/// a 2D body with one wheel per axle, a 2D final drive onto the rear wheel and depth steering on the front.
/// It faces +x: spawn it with <see cref="Facing"/>, which points its forward axis along the road.
/// </summary>
public static class SideViewCar
{
    public const string Name = "Side-view Bugatti";

    /// <summary>The 3D orientation the car keeps outside the 2D simulation: forward along world +x.</summary>
    public static readonly Quaternion Facing = Quaternions.Euler(0f, 90f, 0f);

    public static readonly Color PaintColor = new(0.12f, 0.25f, 0.75f, 1f);
    public static readonly Color TyreColor = new(0.08f, 0.08f, 0.08f, 1f);

    public static Prefab Create(BugattiData? data = null)
    {
        var values = data ?? new BugattiData();
        return new Prefab(Name, root => Build(root, values));
    }

    public static GameObject Spawn(Prefab prefab, Vector3 position) => prefab.Instantiate(position, Facing);

    internal static void Build(GameObject root, BugattiData data)
    {
        var body = root.AddComponent<Rigidbody2D>();
        body.Mass = data.Mass;
        body.Drag = data.Drag;
        var box = root.AddComponent<BoxCollider2D>();
        // The 2D box takes the body's length, BodySize.Z, as its width because physics sees the
        // car from the side. The 0.6 height factor and the 0.35 lift are repeated in the Body mesh
        // below, so change both together or the drawn body will no longer match the collider.
        box.Size = new Vector2(data.BodySize.Z, data.BodySize.Y * 0.6f);
        box.Offset = new Vector2(0f, data.BodyCenter.Y + 0.35f);
        root.AddComponent<PlanarBody>();
        root.AddComponent<SingleRigidbody>();
        root.AddComponent<Cockpit>();
        var look = BugattiTemplate.Child(root, "Body", new Vector3(0f, data.BodyCenter.Y + 0.35f, 0f));
        look.Transform.LocalScale = new Vector3(data.BodySize.X, data.BodySize.Y * 0.6f, data.BodySize.Z);
        look.AddComponent<MeshFilter>().Mesh = Mesh.CreateCube(1f);
        look.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard") { Name = "Paint", Color = PaintColor };
        var cabin = BugattiTemplate.Child(root, "Cabin", new Vector3(0f, data.BodyCenter.Y + 0.8f, -0.3f));
        cabin.Transform.LocalScale = new Vector3(data.BodySize.X * 0.8f, 0.45f, data.BodySize.Z * 0.45f);
        cabin.AddComponent<MeshFilter>().Mesh = Mesh.CreateCube(1f);
        cabin.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard") { Name = "Glass", Color = new Color(0.15f, 0.18f, 0.22f, 1f) };

        var front = Wheel(root, "WheelF", data.FrontAxleZ, data.FrontRadius, data);
        var rear = Wheel(root, "WheelR", data.RearAxleZ, data.RearRadius, data);
        BugattiTemplate.Brake(front.GameObject, Brakes.Types.Foot, data.FrontBrakeTorque);
        BugattiTemplate.Brake(rear.GameObject, Brakes.Types.Foot, data.RearBrakeTorque);
        BugattiTemplate.Brake(rear.GameObject, Brakes.Types.Hand, data.HandBrakeTorque);
        front.GameObject.AddComponent<Steering2D>();

        var (powertrain, gearbox) = BugattiTemplate.Powertrain(root, data, withBackfire: false);
        var drive = BugattiTemplate.Child(powertrain, "FinalDrive", new Vector3(0f, 0.35f, data.RearAxleZ)).AddComponent<FinalDifferential2D>();
        drive._relation = data.FinalRatio;
        // Only the rear wheel is linked to the final drive, so engine torque reaches the road
        // there; the front wheel just brakes and steers.
        drive._wheel = rear;
        gearbox._output = drive;
    }

    private static Wheel2DController Wheel(GameObject root, string name, float axleZ, float radius, BugattiData data)
    {
        // The wheel's centre sits its own radius plus 0.08 above the root, so the tyre's lowest
        // point starts 0.08 above the root's origin whatever the radius.
        var go = BugattiTemplate.Child(root, name, new Vector3(0f, radius + 0.08f, axleZ));
        var wheel = go.AddComponent<Wheel2DController>();
        wheel._radius = radius;
        wheel._mass = data.WheelMass * 3f;
        var tyre = BugattiTemplate.Child(go, "Tyre", Vector3.Zero);
        // The cylinder is built standing along y; a quarter turn about z lays its axis across the
        // car, along the axle.
        tyre.Transform.LocalRotation = Quaternions.Euler(0f, 0f, 90f);
        tyre.AddComponent<MeshFilter>().Mesh = Mesh.CreateCylinder(radius, 0.3f, 20);
        tyre.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard") { Name = "Tyre", Color = TyreColor };
        return wheel;
    }
}
