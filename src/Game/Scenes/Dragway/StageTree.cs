/*
 * Builds the two-column starting tree out of simple meshes and connects it to the race. Build
 * makes the post and head, then Column makes each lane's lamps, hands the lit halves to a
 * DragRaceStageLights and subscribes that component to the lane's staging, countdown and
 * false-start events. From then on the lane raises an event and its own column answers; the tree
 * itself needs no update step. Both lanes must exist before Build is called, because the listeners
 * are added to them at once.
 */
using Platform.Rendering;
using Quillmar.Pellux.Dragway;

namespace Quillmar.Scenes;

/// <summary>The starting tree between the lanes: a post with one column of lamps per lane, facing the cars as they roll up.</summary>
public static class StageTree
{
    public static readonly Color Amber = new(1f, 0.62f, 0.05f, 1f);
    public static readonly Color Green = new(0.1f, 1f, 0.25f, 1f);
    public static readonly Color Red = new(1f, 0.08f, 0.05f, 1f);
    public static readonly Color Stage = new(1f, 0.95f, 0.6f, 1f);

    // Lamp heights from the top: pre-stage, stage, three ambers (3, 2, 1), green, red.
    private static readonly float[] Heights = [3.9f, 3.6f, 3.1f, 2.7f, 2.3f, 1.9f, 1.5f];

    /// <summary>Builds the tree at a ground point between the lanes and lets each lane drive its column.</summary>
    public static (DragRaceStageLights Left, DragRaceStageLights Right) Build(Vector3 groundPoint, DragRaceLine left, DragRaceLine right)
    {
        var tree = new GameObject("Stage Tree");
        tree.Transform.Position = groundPoint;
        var cube = Mesh.CreateCube(1f);
        var steel = new Material("Standard") { Name = "Tree steel", Color = new Color(0.12f, 0.12f, 0.13f, 1f) };
        Part(tree, "Post", new Vector3(0f, 1.1f, 0f), new Vector3(0.25f, 2.2f, 0.25f), cube, steel);
        // Spans 1.35 to 4.15 m (2.75 plus or minus 1.4), which just holds the lamps: the lowest,
        // 0.3 m across at a height of 1.5 m, ends at 1.35 m. A change to Heights may need a new
        // size here.
        Part(tree, "Head", new Vector3(0f, 2.75f, 0f), new Vector3(0.3f, 2.8f, 1.3f), cube, steel);
        // The lanes' columns sit on the tree's left and right (lane "left" on -Z).
        return (Column(tree, "Left Lights", -0.38f, left, cube), Column(tree, "Right Lights", 0.38f, right, cube));
    }

    private static DragRaceStageLights Column(GameObject tree, string name, float z, DragRaceLine lane, Mesh cube)
    {
        var column = new GameObject(name);
        column.Transform.SetParent(tree.Transform, false);
        // The head is 0.3 m deep, so its front face lies at x = 0.15. An offset of 0.16 puts the
        // lamp centres just outside it on the +X side, where the cars wait before racing toward
        // -X.
        column.Transform.LocalPosition = new Vector3(0.16f, 0f, z);
        var lamp = Mesh.CreateSphere(0.5f, 16);
        var lights = column.AddComponent<DragRaceStageLights>();
        lights._preStage = Lamp(column, "Pre-Stage", Heights[0], 0.16f, Stage, lamp);
        lights._stage = Lamp(column, "Stage", Heights[1], 0.16f, Stage, lamp);
        // Runs from the green up to the top amber, the reverse of Heights: index 0 is the green at
        // 1.9 m (Heights[5]) and index 3 the highest amber at 3.1 m (Heights[2]). Reordering it
        // changes which lamp an index reaches.
        lights._countdown =
        [
            Lamp(column, "Green", Heights[5], 0.3f, Green, lamp),
            Lamp(column, "Amber 1", Heights[4], 0.3f, Amber, lamp),
            Lamp(column, "Amber 2", Heights[3], 0.3f, Amber, lamp),
            Lamp(column, "Amber 3", Heights[2], 0.3f, Amber, lamp),
        ];
        lights._falseStart = Lamp(column, "False Start", Heights[6], 0.3f, Red, lamp);

        lane._stagingReset.AddPersistentListener(lights.Reset, lights);
        // This event passes an argument that PreStage does not take, so a lambda drops it; the
        // other handlers attach directly.
        lane._preStage.AddPersistentListener(_ => lights.PreStage(), lights);
        lane._stage.AddPersistentListener(lights.Stage, lights);
        lane._onReady.AddPersistentListener(lights.Ready, lights);
        lane._countdown.AddPersistentListener(lights.Countdown, lights);
        lane._falseStart.AddPersistentListener(lights.FalseStart, lights);
        return lights;
    }

    // A dark lens that is always there and the lit lamp in front of it, which the lights switch.
    private static Transform Lamp(GameObject column, string name, float height, float size, Color color, Mesh sphere)
    {
        var lens = new GameObject(name + " Lens");
        lens.Transform.SetParent(column.Transform, false);
        lens.Transform.LocalPosition = new Vector3(0f, height, 0f);
        lens.Transform.LocalScale = new Vector3(size, size, size);
        lens.AddComponent<MeshFilter>().Mesh = sphere;
        // Dims the colour to 18% yet keeps it opaque: the scaling also cuts alpha from 1 to 0.18,
        // and the added 0.82 brings it back to 1.
        lens.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard") { Name = name + " lens", Color = color * 0.18f + new Color(0f, 0f, 0f, 0.82f) };

        var lit = new GameObject(name);
        lit.Transform.SetParent(column.Transform, false);
        lit.Transform.LocalPosition = new Vector3(0.03f, height, 0f);
        // Being 8% larger and 0.03 m nearer the cars, the lit sphere covers the lens in front
        // instead of sharing its surface, where the two would flicker. Only this one is returned,
        // so the lens stays when the lamp is switched off.
        lit.Transform.LocalScale = new Vector3(size * 1.08f, size * 1.08f, size * 1.08f);
        lit.AddComponent<MeshFilter>().Mesh = sphere;
        lit.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit") { Name = name + " lamp", Color = color };
        return lit.Transform;
    }

    private static void Part(GameObject parent, string name, Vector3 position, Vector3 size, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
