/*
 * Builds the showroom from primitives and supplies the wired pieces that a scene puts in it. Hall
 * comes first, because the spot it returns is both the camera's target and the place Instancer
 * puts cars. Stats then hooks on to the instancer that Instancer returns. On the interface side,
 * Canvas makes the root that Box, Label, BarButton and Cash are parented under. Figures and cash
 * travel through shared variable objects, so producer and display must hold the same instance.
 */
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;
using Quillmar.Vehicles.Garage;
using Quillmar.Vehicles.Instancer;

namespace Quillmar.Scenes;

/// <summary>What the garage and the dealer share: a lit hall with a turntable camera, the car instancer on its spot, and the interface pieces.</summary>
public static class Showroom
{
    public static readonly Color Light = new(0.94f, 0.95f, 0.97f, 1f);
    /// <summary>
    /// The alpha of 0.72 lets the hall show through the panels.
    /// </summary>
    public static readonly Color Panel = new(0.06f, 0.07f, 0.09f, 0.72f);
    public static readonly Color Accent = new(0.98f, 0.72f, 0.12f, 1f);

    /// <summary>The hall: floor, back walls, lights and the camera; returns the car's spot.</summary>
    public static Transform Hall(Color floor, Color walls, Color sky)
    {
        RenderSettings.AmbientLight = new Color(0.38f, 0.38f, 0.42f, 1f);
        // These settings are static and the highway turns fog on, so the hall sets its own value
        // and doesn't rely on the current one.
        RenderSettings.Fog = false;
        var sun = new GameObject("Key Light");
        sun.Transform.Rotation = Quaternions.Euler(55f, 30f, 0f);
        var key = sun.AddComponent<Platform.Rendering.Light>();
        key.Type = LightType.Directional;
        key.Intensity = 1.05f;
        key.Color = new Color(1f, 0.97f, 0.92f, 1f);

        var ground = new GameObject("Floor");
        ground.AddComponent<PlaneCollider>();
        ground.AddComponent<MeshFilter>().Mesh = Mesh.CreatePlane(60f, 60f, 4);
        ground.AddComponent<MeshRenderer>().SharedMaterial = Lit("Floor", floor);
        var plinth = new GameObject("Turntable");
        // Raised a centimetre because two surfaces at the same height would flicker against each
        // other. It has no collider; the floor's plane does that work. Nor does it turn: the
        // camera does the circling.
        plinth.Transform.Position = new Vector3(0f, 0.01f, 0f);
        plinth.AddComponent<MeshFilter>().Mesh = Mesh.CreatePlane(7.5f, 7.5f, 1);
        // Derived from the floor colour so that it stays a shade brighter whatever the caller
        // picks: a channel of 0.2 becomes 0.27.
        plinth.AddComponent<MeshRenderer>().SharedMaterial = Lit("Turntable", floor * 1.35f);
        var wallMaterial = Lit("Wall", walls);
        var cube = Mesh.CreateCube(1f);
        // Each wall is 6 high and centred at 3, so it stands on the floor. The 40 lengths run past
        // the crossing walls at 14, which closes the corners, and the inner faces at 13.75 leave
        // room for the camera's circle of 6.5.
        Block("Back Wall", new Vector3(0f, 3f, -14f), new Vector3(40f, 6f, 0.5f), cube, wallMaterial);
        Block("Side Wall", new Vector3(-14f, 3f, 0f), new Vector3(0.5f, 6f, 40f), cube, wallMaterial);
        Block("Side Wall", new Vector3(14f, 3f, 0f), new Vector3(0.5f, 6f, 40f), cube, wallMaterial);
        Block("Front Wall", new Vector3(0f, 3f, 14f), new Vector3(40f, 6f, 0.5f), cube, wallMaterial);
        // The strips are scenery with an unlit material and no Light component. They hang at 5.6,
        // just below the wall tops at 6.
        foreach (float x in new[] { -8f, 0f, 8f })
            Block("Lamp Strip", new Vector3(x, 5.6f, 0f), new Vector3(0.4f, 0.1f, 20f), cube, new Material("Unlit") { Name = "Lamp Strip", Color = Color.white });

        var spot = new GameObject("Car Spot").Transform;
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = sky;
        camera.FarClipPlane = 200f;
        cameraObject.AddComponent<ShowroomCamera>()._target = spot;
        // Repeats ShowroomCamera's default angle, distance and heights, so its first LateUpdate
        // carries on from here without a jump. The point is about (3.7, 1.9, 5.3); change both
        // places together.
        cameraObject.Transform.Position = ShowroomCamera.OrbitPoint(Vector3.Zero, 35f, 6.5f, 1.9f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.6f, 0f));
        return spot;
    }

    /// <summary>The car instancer on the spot, with its spot locator and the mods step; the given factory supplies the car.</summary>
    public static VehicleInstancer Instancer(Transform spot, IVehicleFactory factory, GameObject owner)
    {
        var instancer = owner.AddComponent<VehicleInstancer>();
        instancer._delay = 0.1f;
        instancer._factories = [factory];
        var locator = owner.AddComponent<InstanceSpotLocator>();
        locator._spots = [new InstanceSpotLocator.Spot { location = spot }];
        var mods = owner.AddComponent<LoadMods>();
        // Indoors: daytime lights only, no beams across the floor.
        var lamps = owner.AddComponent<UpdateLightsState>();
        lamps._drl = true;
        // These three are registered before the instancer is returned, so whatever a caller adds,
        // such as the Stats extractor, is registered after them.
        instancer._onInstantiate.AddPersistentListener(locator.Locate, locator);
        instancer._onInstantiate.AddPersistentListener(mods.Load, mods);
        instancer._onInstantiate.AddPersistentListener(lamps.UpdateLights, lamps);
        return instancer;
    }

    /// <summary>The figures of each new car, published by the extractor and written by the view.</summary>
    public static VehicleInfoExtractor Stats(GameObject owner, VehicleInstancer instancer, Text text)
    {
        var extractor = owner.AddComponent<VehicleInfoExtractor>();
        // Despite the field's name this feeds the view's engine line; the car's own name reaches
        // the garage through GarageScreen.
        extractor._name = new Platform.SharedValues.StringVariable("") { Name = "Engine" };
        extractor._volume = new Platform.SharedValues.FloatVariable(0f) { Name = "Volume" };
        extractor._power = new Platform.SharedValues.IntVariable(0) { Name = "Power" };
        extractor._torque = new Platform.SharedValues.IntVariable(0) { Name = "Torque" };
        extractor._weight = new Platform.SharedValues.IntVariable(0) { Name = "Weight" };
        var view = owner.AddComponent<CarStatsView>();
        // The view gets the extractor's own variable objects, not their values. Replacing one on
        // either side alone would cut that figure off from the display.
        view._engine = extractor._name;
        view._volume = extractor._volume;
        view._power = extractor._power;
        view._torque = extractor._torque;
        view._weight = extractor._weight;
        view._text = text;
        instancer._onInstantiate.AddPersistentListener(extractor.Extract, extractor);
        return extractor;
    }

    public static Canvas Canvas(string name)
    {
        var canvas = DefaultControls.CreateCanvas(name);
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // Sizes and offsets in the interface code are in units of this 1280 by 720 layout. A 1920
        // by 1080 screen scales them by 1.5, so a button 150 wide covers 225 pixels.
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>A dark panel anchored at a corner or edge (anchor and pivot alike), at an offset from it.</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = DefaultControls.CreateRect(name, parent, size);
        // With pivot and anchor equal, the offset runs between matching corners, so top and right
        // anchors need negative offsets to stay inside. The cash panel, at (1, 1) with (-24, -24),
        // sits 24 in from both edges.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.AnchoredPosition = offset;
        rt.GameObject.AddComponent<Image>().Color = Panel;
        return rt;
    }

    /// <summary>
    /// Places the text box by the same rule as Box, but relative to whatever parent it is given.
    /// The alignment only moves the text within that box, so it has to be chosen to match the
    /// anchor.
    /// </summary>
    public static Text Label(Transform parent, string value, int size, Vector2 anchor, Vector2 offset, Vector2 box, TextAnchor alignment, string name)
    {
        var text = DefaultControls.CreateText(parent, value, size, box, name);
        text.Color = Light;
        text.Alignment = alignment;
        var rt = text.RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.AnchoredPosition = offset;
        return text;
    }

    /// <summary>A button in the bottom bar, its centre at x from the screen's centre.</summary>
    public static Button BarButton(Transform parent, string label, float x, float width = 150f)
    {
        var button = DefaultControls.CreateButton(parent, label, label + " Button");
        var rt = button.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
        // The pivot at the bottom centre makes x the button's middle and y the gap beneath it, so
        // a button spans 24 to 72 above the screen's edge.
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.SizeDelta = new Vector2(width, 48f);
        rt.AnchoredPosition = new Vector2(x, 24f);
        // Relies on the created button having a Text child; without one the next line would throw.
        var text = button.GetComponentInChildren<Text>()!;
        text.FontSize = 20;
        return button;
    }

    /// <summary>The money the player has, in full, at the top right.</summary>
    public static Text Cash(Transform parent, GarageData garage)
    {
        var box = Box(parent, "Cash Panel", new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(260f, 56f));
        var text = Label(box, "", 28, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 48f), TextAnchor.MiddleRight, "Cash");
        text.Color = Accent;
        // Polls the cash variable each frame, so purchases and sales show up without an event. The
        // label stays blank until its first Update.
        var display = box.GameObject.AddComponent<MoneyText>();
        display._value = garage.Cash;
        display._text = text;
        return text;
    }

    /// <summary>
    /// The size is applied as a scale, so it is only the true size when the mesh passed in is a
    /// cube of side 1.
    /// </summary>
    private static void Block(string name, Vector3 centre, Vector3 size, Mesh cube, Material material)
    {
        var go = new GameObject(name);
        go.Transform.Position = centre;
        go.Transform.LocalScale = size;
        go.AddComponent<BoxCollider>();
        go.AddComponent<MeshFilter>().Mesh = cube;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    private static Material Lit(string name, Color color) => new("Standard") { Name = name, Color = color };
}
