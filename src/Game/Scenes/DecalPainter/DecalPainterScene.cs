/*
 * Sets up a hall with a free-flying camera, a movable car and a painter that puts one decal on the
 * car's paint. The camera and car come first because the DecalDrawer needs both. The drawer, its
 * input and its controls share one object that stays inactive until their fields are filled.
 * Interface then adds buttons, knobs and a full-screen drag area that act on those controls and on
 * the camera. Input for the car and the decal is supplied by functions that create the actions
 * when called, while the camera's two actions come from one instance made here.
 */
using Platform.Rendering;
using Platform.UI;
using Quillmar.Vehicles.Bugatti;

namespace Quillmar.Scenes;

/// <summary>
/// The single-decal painter: the car in the hall under a free camera, one decal thrown from the camera onto its
/// paint and moved, scaled and turned live, the car moved about its floor; a way back to the scene selection.
/// </summary>
public static class DecalPainterScene
{
    public const string Name = "Decal Painter";
    public const int BuildIndex = 34;

    public static SceneDefinition Definition { get; } = new(Name, BuildIndex, Build);

    private static void Build(Scene scene)
    {
        // Must run before the search below, which relies on a Main Camera being present and does
        // not handle a missing one.
        Showroom.Hall(new Color(0.22f, 0.23f, 0.26f, 1f), new Color(0.34f, 0.36f, 0.4f, 1f), new Color(0.1f, 0.11f, 0.13f, 1f));
        var main = GameObject.Find("Main Camera")!.GetComponent<Camera>()!;
        // The showroom's camera component goes, leaving the placement of this camera to the
        // FreeCameraController added below.
        Object.Destroy(main.GetComponent<ShowroomCamera>());
        main.Transform.Position = new Vector3(-3.2f, 1.5f, -4.2f);
        // The position is set first, because the direction to the target is worked out from where
        // the camera stands.
        main.Transform.LookAt(new Vector3(0f, 0.6f, 0f));
        var actions = new LiveryInputActions();
        var fly = main.GameObject.AddComponent<FreeCameraController>();
        fly.moveAction = actions.Painter.CameraMove;
        fly.lookAction = actions.Painter.CameraLook;
        fly.moveSpeed = 2.5f;
        fly.lookSpeed = 1.5f;

        var car = BugattiTemplate.Create(new BugattiData()).Instantiate(Vector3.Zero, Quaternion.Identity);
        // A kinematic body is not moved by gravity or collisions, so the car stays where
        // LimitedMove puts it.
        if (car.GetComponent<Platform.Physics.Rigidbody>() is { } body) body.IsKinematic = true;
        var mover = car.AddComponent<LimitedMove>();
        mover._moveActionReference = () => new LiveryInputActions().Painter.CarMove;

        var pictures = Pictures();
        var painter = new GameObject("Decal Painter");
        // Components added to an inactive object do not wake until it is activated. Without this,
        // the drawer would wake before it had a camera, target or material.
        painter.SetActive(false);
        var drawer = painter.AddComponent<DecalDrawer>();
        drawer._resolution = 1024;
        drawer._camera = main;
        // This is the shared paint material, the same one the car's renderers use, so the decal is
        // aimed at the body and not at its other materials.
        drawer._targetMaterial = BugattiVisuals.Paint;
        // Takes the first picture, which is the star when the library has one. An empty picture
        // list would fail here with an index error.
        drawer._renderMaterial = new Material("Unlit") { Name = "Decal", MainTexture = pictures[0], Color = new Color(0.95f, 0.75f, 0.1f, 1f) };
        drawer._scale = new Vector2(0.35f, 0.35f);
        drawer._target = car;
        var input = painter.AddComponent<DecalDrawerInput>();
        input._moveActionReference = () => new LiveryInputActions().Painter.DecalMove;
        input._scaleActionReference = () => new LiveryInputActions().Painter.DecalScale;
        input._rotateActionReference = () => new LiveryInputActions().Painter.DecalRotate;
        input._moveSpeed = 0.6f;
        input._scaleSpeed = 0.5f;
        input._rotateSpeed = 60f;
        var controls = painter.AddComponent<PainterControls>();
        controls._drawer = drawer;
        controls._pictures = pictures;
        painter.SetActive(true);

        Interface(main, controls);
    }

    // The decal pictures the painter steps through: the shapes and the numbers.
    private static Texture2D[] Pictures()
    {
        var list = new List<Texture2D>();
        // Stays 0 both when the star is already first and when there is none; neither case needs
        // the swap at the end.
        int star = 0;
        foreach (var collection in DecalArt.Library(LiveryFonts.Collection()).Collections)
        {
            // Other kinds of collection in the library are left out, so the picture button steps
            // through the texture collections alone.
            if (collection is not TextureCollection) continue;
            foreach (var entry in collection)
            {
                if (entry.texture is not { } t) continue;
                // The count before the add is the index this picture is about to get. Entries
                // without a texture were skipped above, so it can differ from the entry's place in
                // its collection.
                if (entry.key == "star") star = list.Count;
                list.Add(t);
            }
        }
        // The star first: it shows its turn.
        if (star > 0) (list[0], list[star]) = (list[star], list[0]);
        return list.ToArray();
    }

    private static void Interface(Camera main, PainterControls controls)
    {
        var canvas = Showroom.Canvas("Painter Canvas");
        var root = canvas.Transform;
        // A fully transparent image that catches drags for looking around. It is created before
        // the labels and buttons, so those lie on top of it and get the pointer first.
        var look = DefaultControls.CreateImage(root, Vector2.Zero, new Color(0f, 0f, 0f, 0f), "Look Area");
        // Anchors at opposite corners with a zero size delta stretch the area over the whole
        // canvas at any resolution.
        look.RectTransform.AnchorMin = Vector2.Zero;
        look.RectTransform.AnchorMax = Vector2.One;
        look.RectTransform.SizeDelta = Vector2.Zero;
        look.GameObject.AddComponent<DragToLook>()._camera = main.Transform;

        Showroom.Label(root, "DECAL PAINTER", 40, new Vector2(0f, 1f), new Vector2(24f, -14f), new Vector2(420f, 54f), TextAnchor.UpperLeft, "Title");
        var help = Showroom.Label(root,
            "Fly  W A S D / left stick    Look  arrows / right stick / drag\n" +
            "Decal  I J K L / d-pad    Size  U O / triggers    Turn  Q E / shoulders\n" +
            "Car  T F G H / face buttons    Picture  N    Colour  C    Back  Backspace / Select",
            15, new Vector2(0f, 1f), new Vector2(24f, -70f), new Vector2(720f, 70f), TextAnchor.UpperLeft, "Help");
        help.Color = Showroom.Light;

        // The buttons land at -420, -280 and -140; a width of 130 with a step of 140 leaves gaps
        // of 10.
        float x = -420f;
        foreach (var (label, action) in new (string, Action)[] { ("Picture", controls.NextPicture), ("Colour", controls.NextColour), ("Back", PainterControls.Back) })
        {
            Showroom.BarButton(root, label, x, 130f).OnClick.AddPersistentListener(action);
            x += 140f;
        }

        // For the mouse: a knob to turn the decal and a bar to stretch it; both send rates while dragged.
        var panel = Showroom.Box(root, "Knob Panel", new Vector2(1f, 0f), new Vector2(-16f, 24f), new Vector2(220f, 90f));
        // The callbacks pass on a rate, not an angle or a size: the knobs write KnobTurn and
        // KnobScale, and the decal's turn and stretch are left to PainterControls.
        LiveryScene.Knobs(panel, -50f, 50f, rate => controls.KnobTurn = rate, rate => controls.KnobScale = rate, controls);

        // The buttons, knobs and drag area depend on an event system for their pointer and
        // navigation events.
        DefaultControls.CreateEventSystem();
    }
}
