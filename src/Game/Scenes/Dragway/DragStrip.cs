/*
 * Builds the drag strip's scenery from simple meshes in a single Build call. Build lays long slabs
 * along X, from the paddock at +60 through the start near 0 to -length, then hands over to helpers
 * for the board frames, grandstand, flag and strip end. Box places a mesh object in the world and
 * Child hangs one under a parent; neither adds a collider, so the ground plane, cones, cone pieces
 * and catch volume get theirs separately. DragwayBoards later finds the board frames by name, so
 * Build has to run before the boards are created.
 */
using Platform.Animation;
using Platform.Physics;
using Platform.Rendering;
using Quillmar.Pellux.Dragway;

namespace Quillmar.Scenes;

/// <summary>
/// The strip's scenery: ground, two asphalt lanes running toward world -X from the start line at x = 0, the timing
/// lines, the two timing boards' frames, a grandstand with its crowd, a waving flag, the cones and catch volume at the end.
/// </summary>
public static class DragStrip
{
    public const float LaneOffset = 2.5f;
    /// <summary>
    /// Half of it, 6 m, is the base for what stands beside the strip: edge lines at 5.7, walls at
    /// 6.4, posts at 7.5, boards at 12 and the stand from 20 m off the centre.
    /// </summary>
    public const float StripWidth = 12f;
    /// <summary>Asphalt behind the start line, where the cars warm up.</summary>
    public const float Paddock = 60f;

    public static readonly Color GroundColor = new(0.42f, 0.5f, 0.3f, 1f);
    public static readonly Color AsphaltColor = new(0.16f, 0.16f, 0.17f, 1f);
    public static readonly Color PaintColor = new(0.92f, 0.92f, 0.88f, 1f);
    public static readonly Color WallColor = new(0.75f, 0.75f, 0.72f, 1f);
    public static readonly Color BoardColor = new(0.05f, 0.05f, 0.07f, 1f);

    /// <summary>Lays the strip out to the given distance from the start line (the run-off included).</summary>
    public static void Build(float length, Vector3 resetSpot)
    {
        var cube = Mesh.CreateCube(1f);
        var ground = new GameObject("Ground");
        // Cars roll on this plane; the asphalt and paint above it are visual slabs without
        // colliders.
        ground.AddComponent<PlaneCollider>();
        ground.Transform.Position = new Vector3(-length / 2f, 0f, 0f);
        // The 600 m of extra length around the midpoint leaves 300 m of grass past both ends of
        // the run.
        ground.AddComponent<MeshFilter>().Mesh = Mesh.CreatePlane(length + 600f, 800f, 24);
        ground.AddComponent<MeshRenderer>().SharedMaterial = Lit("Grass", GroundColor);

        // With length 1000 the total is 1060 and the centre 60 - 530 = -470, so the slabs reach
        // from +60 to -1000.
        float total = length + Paddock;
        Box("Strip", new Vector3(Paddock - total / 2f, 0.005f, 0f), new Vector3(total, 0.01f, StripWidth), cube, Lit("Asphalt", AsphaltColor));
        var paint = Lit("Strip paint", PaintColor);
        // Heights are stacked to stop surfaces flickering through one another: asphalt tops out at
        // 0.01, the lengthwise lines at 0.017 and the cross lines at 0.018. Keep that order when
        // adding markings.
        Box("Centre Line", new Vector3(Paddock - total / 2f, 0.012f, 0f), new Vector3(total, 0.01f, 0.15f), cube, paint);
        foreach (float side in new[] { -1f, 1f })
        {
            Box("Edge Line", new Vector3(Paddock - total / 2f, 0.012f, side * (StripWidth / 2f - 0.3f)), new Vector3(total, 0.01f, 0.15f), cube, paint);
            // Concrete walls keep the lanes apart from the crowd.
            Box("Wall", new Vector3(Paddock - total / 2f, 0.5f, side * (StripWidth / 2f + 0.4f)), new Vector3(total, 1f, 0.4f), cube, Lit("Wall", WallColor));
        }
        Box("Start Line", new Vector3(-0.5f, 0.013f, 0f), new Vector3(0.3f, 0.01f, StripWidth), cube, paint);
        var markPaint = Lit("Mark paint", new Color(0.95f, 0.75f, 0.1f, 1f));
        foreach (float mark in new[] { 201f, 402f, 804f })
        {
            // Distances run from the launch line a metre past the start.
            float x = -(mark + 1f);
            // The 402 m line, for instance, is centred at x = -403.
            Box($"{mark:0} m Line", new Vector3(x, 0.013f, 0f), new Vector3(0.5f, 0.01f, StripWidth), cube, markPaint);
            // Posts are centred at half their 4 m height so they stand on the ground, 7.5 m from
            // the centre line and clear of the walls.
            Box($"{mark:0} m Post", new Vector3(x, 2f, -(StripWidth / 2f + 1.5f)), new Vector3(0.4f, 4f, 0.4f), cube, markPaint);
            Box($"{mark:0} m Post", new Vector3(x, 2f, StripWidth / 2f + 1.5f), new Vector3(0.4f, 4f, 0.4f), cube, markPaint);
        }

        // DragwayBoards looks these two objects up by exactly these names; renaming one leaves its
        // lane without digits on the strip. Left is the negative Z side.
        BoardPlace("Left Board Place", new Vector3(-25f, 0f, -(StripWidth / 2f + 6f)), cube);
        BoardPlace("Right Board Place", new Vector3(-25f, 0f, StripWidth / 2f + 6f), cube);
        Grandstand(new Vector3(-60f, 0f, StripWidth / 2f + 14f), cube);
        Flag(new Vector3(-14f, 0f, -(StripWidth / 2f + 2.5f)));
        EndOfStrip(-length, resetSpot, cube);
    }

    // A frame with a dark screen; the timing boards put their digits on its face toward the start.
    private static void BoardPlace(string name, Vector3 groundPoint, Mesh cube)
    {
        var place = new GameObject(name);
        place.Transform.Position = groundPoint;
        var steel = Lit("Board frame", new Color(0.3f, 0.3f, 0.32f, 1f));
        Child(place, "Leg", new Vector3(0f, 2f, -2.5f), new Vector3(0.3f, 4f, 0.3f), cube, steel);
        Child(place, "Leg", new Vector3(0f, 2f, 2.5f), new Vector3(0.3f, 4f, 0.3f), cube, steel);
        // The screen spans 4 to 7 m, resting on top of the legs. WorldBoard finds it by the name
        // "Screen" and reads its position and scale to place the digits.
        Child(place, "Screen", new Vector3(0f, 5.5f, 0f), new Vector3(0.3f, 3f, 6f), cube, Lit("Board screen", BoardColor));
    }

    private static void Grandstand(Vector3 groundPoint, Mesh cube)
    {
        var stand = new GameObject("Grandstand");
        stand.Transform.Position = groundPoint;
        var concrete = Lit("Stand", new Color(0.6f, 0.6f, 0.62f, 1f));
        // Steps are solid blocks down to the ground: centre and height grow together, giving tops
        // at 0.7, 2.1, 3.5 and 4.9 m, the same heights the seats use below.
        for (int row = 0; row < 4; row++)
            Child(stand, "Step", new Vector3(0f, 0.35f + row * 0.7f, row * 1.4f), new Vector3(60f, 0.7f + row * 1.4f, 1.4f), cube, concrete);

        // The curves drive the child named "Person" around zero, which is why a spectator is a
        // fixed seat holding the place and a Person inside it that moves. First and last keys
        // match so a repeat does not jump.
        var bob = new AnimationClip("Cheer", 0.8f).AddCurve("Person", ClipProperty.PositionY, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.4f, 0.25f), new Keyframe(0.8f, 0f)));
        var sway = new AnimationClip("Sway", 2f).AddCurve("Person", ClipProperty.RotationX, new AnimationCurve(new Keyframe(0f, -6f), new Keyframe(1f, 6f), new Keyframe(2f, -6f)));
        var shirts = new[] { new Color(0.8f, 0.15f, 0.1f, 1f), new Color(0.1f, 0.3f, 0.8f, 1f), new Color(0.95f, 0.8f, 0.1f, 1f), new Color(0.2f, 0.6f, 0.25f, 1f) };
        // Materials are made once here and shared by the whole crowd instead of being created per
        // spectator.
        var shirtLooks = Array.ConvertAll(shirts, c => Lit("Shirt", c));
        var skin = Lit("Skin", new Color(0.85f, 0.66f, 0.5f, 1f));
        var head = Mesh.CreateSphere(0.5f, 12);
        // Spectators are dealt out to the four rows in turn. Number 5 sits in row 1 at x = -19.25,
        // y = 2.1, z = 1.4; the last one is at x = 27.25, still inside the 60 m step. Shirts also
        // cycle in fours, so a row shares one colour.
        for (int i = 0; i < 36; i++)
        {
            int row = i % 4;
            var seat = new GameObject("Spectator");
            seat.Transform.SetParent(stand.Transform, false);
            seat.Transform.LocalPosition = new Vector3(-27f + i * 1.55f, 0.7f + row * 1.4f, row * 1.4f);
            var person = new GameObject("Person");
            person.Transform.SetParent(seat.Transform, false);
            Child(person, "Torso", new Vector3(0f, 0.45f, 0f), new Vector3(0.5f, 0.7f, 0.3f), cube, shirtLooks[i % shirtLooks.Length]);
            var h = Child(person, "Head", new Vector3(0f, 0.98f, 0f), new Vector3(0.3f, 0.3f, 0.3f), cube, skin);
            // Child was given the cube, so the mesh is swapped for the sphere here; the 0.3 scale
            // still applies to it.
            h.GetComponent<MeshFilter>()!.Mesh = head;
            var player = seat.AddComponent<ClipAnimationPlayer>();
            player.AddClip(bob);
            player.AddClip(sway);
            // The picker gets the same two clips that were just added to the player; a new clip
            // has to go into both.
            seat.AddComponent<RandomAnimation>()._clips = [bob, sway];
        }
    }

    // A banner on a pole whose cloth ripples through its blend shapes.
    private static void Flag(Vector3 groundPoint)
    {
        var pole = new GameObject("Flag Pole");
        // The 6 m pole is centred 3 m up, so its foot touches the ground and the cloth, 2.2 m
        // above that centre, hangs at 5.2 m.
        pole.Transform.Position = groundPoint + new Vector3(0f, 3f, 0f);
        pole.AddComponent<MeshFilter>().Mesh = Mesh.CreateCylinder(0.06f, 6f, 12);
        pole.AddComponent<MeshRenderer>().SharedMaterial = Lit("Pole", new Color(0.8f, 0.8f, 0.82f, 1f));
        var cloth = new GameObject("Flag");
        cloth.Transform.SetParent(pole.Transform, false);
        cloth.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        // Flying away from the strip, its face to the cars.
        cloth.Transform.LocalRotation = Quaternions.Euler(0f, 180f, 0f);
        var renderer = cloth.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = FlagCloth.Build(8);
        renderer.SharedMaterial = Lit("Flag", new Color(0.85f, 0.1f, 0.12f, 1f));
        var animator = cloth.AddComponent<ShapeKeysAnimator>();
        animator._loop = true;
        animator._length = 1.6f;
        animator._windowSize = 0.35f;
    }

    // Cones that break when run into, and a catch volume beyond them that puts a car back behind the line.
    private static void EndOfStrip(float endX, Vector3 resetSpot, Mesh cube)
    {
        var coneLook = Lit("Cone", new Color(1f, 0.45f, 0.05f, 1f));
        var cone = Mesh.CreateCylinder(0.25f, 0.7f, 10);
        var broken = new Prefab("Broken Cone", root =>
        {
            // Pieces are 0.2 high and 0.22 apart, and the 0.02 gap keeps the rigid bodies from
            // starting inside one another.
            for (int i = 0; i < 3; i++)
            {
                var piece = Child(root, "Piece", new Vector3(0f, 0.12f + i * 0.22f, 0f), new Vector3(0.4f, 0.2f, 0.4f), cube, coneLook);
                piece.AddComponent<BoxCollider>();
                piece.AddComponent<Rigidbody>().Mass = 1f;
            }
        });
        // Eleven cones stand 1.1 m apart from z = -5.5 to 5.5, across the asphalt and 10 m before
        // its end. With colliders 0.5 m wide the gaps are 0.6 m, too narrow for a car to slip
        // through.
        for (int i = -5; i <= 5; i++)
        {
            var go = new GameObject("Cone");
            go.Transform.Position = new Vector3(endX + 10f, 0.35f, i * 1.1f);
            go.AddComponent<MeshFilter>().Mesh = cone;
            go.AddComponent<MeshRenderer>().SharedMaterial = coneLook;
            go.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.7f, 0.5f);
            var breaker = go.AddComponent<ObjectDestroy>();
            // One broken-cone template serves the whole row.
            breaker._destroyedTemplate = broken;
            // Contacts report only the last physics substep of an impact, so a real knock reads small.
            breaker._forceThreshold = 0.05f;
        }
        var spot = new GameObject("Reset Spot");
        spot.Transform.Position = resetSpot;
        // The quarter turn faces a reset car toward -X, down the strip.
        spot.Transform.Rotation = Quaternions.Euler(0f, -90f, 0f);
        var limbo = new GameObject("Catch Volume");
        // The volume starts 2 m past the end of the asphalt, is 6 m deep and a metre wider than
        // the strip on both sides, and dips 1 m below ground.
        limbo.Transform.Position = new Vector3(endX - 5f, 2f, 0f);
        var trigger = limbo.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(6f, 6f, StripWidth + 2f);
        // As a trigger it detects the car without stopping it; a solid box here would be an
        // invisible wall.
        trigger.IsTrigger = true;
        limbo.AddComponent<LimboFix>()._target = spot.Transform;
    }

    /// <summary>
    /// Size goes in as scale, so it reads as metres for the unit cube; a mesh of another size is
    /// multiplied by it.
    /// </summary>
    private static GameObject Box(string name, Vector3 position, Vector3 size, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition, Vector3 size, Mesh mesh, Material material)
    {
        var go = Box(name, Vector3.Zero, size, mesh, material);
        // Parenting without keeping the world pose makes size and position count in the parent's
        // space; the local position is set afterwards for that reason.
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>
    /// Makes a new material on each call, so hold on to the result where several objects should
    /// share one.
    /// </summary>
    private static Material Lit(string name, Color color) => new("Standard") { Name = name, Color = color };
}
