/*
 * Assembles the workshop's display engine: a stand at the given place and yaw holds a plinth, a
 * glow disc and an enlarged child with the EngineGenerator, which is returned. Part makes a mesh
 * object at once, while Template wraps one in a prefab for the generator to use for its moving
 * pieces. The generator is given its dimensions, firing order, materials and templates here, and
 * these have to agree with one another.
 */
using Platform.Rendering;

namespace Quillmar.Scenes;

/// <summary>The turning V8 on its stand beside the car: pistons, rods, crank weights and flashes from built meshes.</summary>
public static class WorkshopEngineModel
{
    public static EngineGenerator Build(Vector3 position, float yaw)
    {
        var steel = new Material("Standard") { Name = "Engine steel", Color = new Color(0.72f, 0.74f, 0.78f, 1f) };
        var dark = new Material("Standard") { Name = "Engine iron", Color = new Color(0.25f, 0.26f, 0.29f, 1f) };
        var flash = new Material("Unlit") { Name = "Combustion", Color = new Color(1f, 0.55f, 0.1f, 1f) };
        var stand = new GameObject("Engine Stand");
        stand.Transform.Position = position;
        stand.Transform.Rotation = Quaternions.Euler(0f, yaw, 0f);
        var plinth = Part(stand.Transform, "Plinth", Mesh.CreateCube(1f), dark);
        plinth.Transform.LocalPosition = new Vector3(0f, 0.3f, 0.2f);
        plinth.Transform.LocalScale = new Vector3(0.9f, 0.6f, 0.9f);

        // Lit while the engine's upgrade line is the chosen tab.
        var glow = Part(stand.Transform, "Glow", Mesh.CreateCylinder(0.4f, 0.02f, 24), new Material("Unlit") { Name = "Engine glow", Color = new Color(0.95f, 0.55f, 0.2f, 1f) });
        // The plinth is 0.6 high and centred at 0.3, so its top is at 0.6; the disc, 0.02 thick
        // and centred at 0.61, rests exactly on it.
        glow.Transform.LocalPosition = new Vector3(0f, 0.61f, 0.2f);
        // Starts hidden. Only the engine is returned, so the disc can be reached only through the
        // stand's hierarchy.
        glow.SetActive(false);

        var engineObject = new GameObject("V Engine");
        engineObject.Transform.SetParent(stand.Transform, false);
        engineObject.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        // The engine's dimensions below stay at their own scale and this enlarges the result: a
        // bore of 0.09 shows as about 0.2.
        engineObject.Transform.LocalScale = new Vector3(2.2f, 2.2f, 2.2f);
        var engine = engineObject.AddComponent<EngineGenerator>();
        engine.cylinders = 8;
        engine.bore = 0.09f;
        engine.stroke = 0.09f;
        engine.rodsLength = 0.15f;
        // Names each cylinder from 1 to 8 once, so it has to change along with the cylinder count.
        engine._firingOrder = [1, 5, 4, 8, 6, 3, 7, 2];
        engine._rpm = 40f;
        engine._material = steel;
        engine._material02 = dark;
        // Parts modelled at unit size: the generator scales pistons by the bore, rods by their length, weights by the crank radius.
        engine._meshes = new EngineGenerator.MeshSettings
        {
            _piston = Template("Piston", Mesh.CreateCylinder(0.5f, 0.8f, 16), steel, Quaternions.Euler(90f, 0f, 0f), Vector3.One),
            _connectingRod = Template("Connecting Rod", Mesh.CreateCube(1f), dark, Quaternion.Identity, new Vector3(0.12f, 0.08f, 1f), new Vector3(0f, 0f, 0.5f)),
            _crankshaftWeight = Template("Crank Weight", Mesh.CreateCube(1f), dark, Quaternion.Identity, new Vector3(1.6f, 0.4f, 1.4f), new Vector3(0f, 0f, -0.5f)),
            _tip = Template("Crank Tip", Mesh.CreateCylinder(0.01f, 0.08f, 8), steel, Quaternions.Euler(90f, 0f, 0f), Vector3.One),
            _explosion = Template("Flash", Mesh.CreateSphere(0.5f, 12), flash, Quaternion.Identity, Vector3.One),
        };
        return engine;
    }

    /// <summary>
    /// The mesh sits on a child, not on the prefab's root, so its turn, scale and offset survive
    /// the scale that the generator puts on the root. The rod shows why the offset matters: a
    /// unit-long box moved 0.5 along z reaches from 0 to 1, so scaling the root stretches it away
    /// from its pivot instead of both ways.
    /// </summary>
    private static Prefab Template(string name, Mesh mesh, Material material, Quaternion turn, Vector3 scale, Vector3? offset = null) => new(name, go =>
    {
        var shape = Part(go.Transform, "Shape", mesh, material);
        shape.Transform.LocalRotation = turn;
        shape.Transform.LocalScale = scale;
        shape.Transform.LocalPosition = offset ?? Vector3.Zero;
    });

    private static GameObject Part(Transform parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        // Passing false keeps the new object's local pose, so it starts at the parent's origin and
        // takes on the parent's turn and scale.
        go.Transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }
}
