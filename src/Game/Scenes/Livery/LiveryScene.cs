/*
 * Assembles the editor from code and connects its parts with events. Build creates the layer group
 * and its factories, then the controller, the spawner whose car becomes the controller's target,
 * the panels with their views, and LiveryEditInput, where knobs, the move action and save results
 * come together. One focus transform is shared: the camera orbits it, while a tap on the car or a
 * click on the view cube moves it. The helpers make the projector frame, new layers, the view cube
 * and the panel controls. Most steps hand over objects made earlier, so moving one can break the
 * wiring.
 */
using Platform.Rendering;
using Platform.SharedValues;
using Platform.UI;
using Quillmar.Vehicles.Garage;
using Quillmar.Vehicles.Instancer;

namespace Quillmar.Scenes;

/// <summary>
/// The livery editor: the selected owned car in the hall under an orbit camera, the layer list on the left, the decal
/// and font library on the right, the selected layer's panel, a view cube, and save, export, import and back.
/// </summary>
public static class LiveryScene
{
    public const string Name = "Livery";
    /// <summary>
    /// Used in two opposite masks: the main camera leaves this layer out and the view cube's camera
    /// draws nothing else.
    /// </summary>
    public const int CubeLayer = 30;
    /// <summary>The car's painted parts, the only thing a tap on the car may hit.</summary>
    public const int BodyLayer = 29;

    public static SceneDefinition Definition { get; } = new(Name, GameScenes.LiveryIndex, Build);

    private static void Build(Scene scene)
    {
        var garage = GarageData.Ensure();
        // Brings a stale index back into the owned list: 5 with three cars becomes 2. With no cars
        // the inner Max keeps the upper bound at 0, since Clamp throws when the maximum is below
        // the minimum.
        garage.Selected.Value = Math.Clamp(garage.Selected.Value, 0, Math.Max(garage.Owned.Count - 1, 0));
        var spot = Showroom.Hall(new Color(0.2f, 0.21f, 0.23f, 1f), new Color(0.3f, 0.32f, 0.36f, 1f), new Color(0.1f, 0.11f, 0.13f, 1f));
        // Looked up by name and used without a null check, so an object of this name with a Camera
        // must exist by now.
        var main = GameObject.Find("Main Camera")!.GetComponent<Camera>()!;
        // The showroom's camera control makes way for the LiveryOrbitCamera added below, so the
        // two do not both steer this camera.
        Object.Destroy(main.GetComponent<ShowroomCamera>());
        // Clears only the cube's bit and leaves the rest of the mask as the hall set it.
        main.CullingMask &= ~(1 << CubeLayer);
        // The point the camera orbits, 0.7 above the floor to begin with. The tap catcher and the
        // view cube presets are given this same transform.
        var focus = new GameObject("Camera Target").Transform;
        focus.Position = new Vector3(0f, 0.7f, 0f);
        var orbit = main.GameObject.AddComponent<LiveryOrbitCamera>();
        orbit._target = focus;

        var editor = new GameObject("Livery Editor");
        var layers = new GameObject("Layers");
        var group = layers.AddComponent<GroupModel>();
        var fonts = LiveryFonts.Collection();
        // Built once and used twice: new decal layers take their textures from it and the library
        // panel shows it, so a picked tile can be found again by the layer.
        var library = DecalArt.Library(fonts);
        var replace = new BoolVariable(false) { Name = "Replace Decal" };
        // Each template is a function and not a ready layer, so every added decal or text gets an
        // object of its own with its library already set.
        group._factories =
        [
            new DecalFactory { _replace = replace, _template = () => NewLayer<DecalModel>(m => m._textures = library) },
            new TextFactory { _template = () => NewLayer<TextModel>(m => m._fonts = fonts) },
        ];
        layers.Transform.SetParent(editor.Transform, false);
        var controller = editor.AddComponent<LiveryController>();
        controller._group = group;
        // The same layer the tap mask below tests, so what the controller works on and what a tap
        // can hit stay in step.
        controller._layer = BodyLayer;
        ProjectionFrame(editor, controller);
        var saver = editor.AddComponent<LiverySaver>();
        var leave = editor.AddComponent<LeaveLiveryScene>();
        leave._saver = saver;

        var logic = new GameObject("Livery Car");
        var factory = logic.AddComponent<PurchasedVehicleInstancer>();
        factory._collection = GarageCatalogue.Collection;
        factory._purchased = garage.Owned;
        // Refers to the garage's selected index, which was clamped above and so fits the owned
        // list unless that list is empty.
        factory._index = new Reference<int>(garage.Selected);
        var instancer = Showroom.Instancer(spot, factory, logic);
        // Subscribed before the spawner is added, so the first car reaches the controller as well.
        instancer._onInstantiate.AddPersistentListener(car => controller.Target = car, controller);
        logic.AddComponent<SpawnOnStart>()._instancer = instancer;

        var canvas = Showroom.Canvas("Livery Canvas");
        var root = canvas.Transform;
        // Behind every panel: a tap on the car moves the camera's focus there.
        var catcher = DefaultControls.CreateImage(root, Vector2.Zero, new Color(0f, 0f, 0f, 0f), "Car Tap");
        var catcherRect = catcher.RectTransform;
        // Anchors from corner to corner with a zero size delta stretch the catcher over the whole
        // canvas, whatever the screen size.
        catcherRect.AnchorMin = Vector2.Zero;
        catcherRect.AnchorMax = Vector2.One;
        catcherRect.SizeDelta = Vector2.Zero;
        var tap = catcher.GameObject.AddComponent<SetCameraTargetTransparent>();
        tap._target = focus;
        tap._camera = main;
        // A mask with only bit 29 set, so the hall and other parts of the car cannot take the
        // focus.
        tap._layerMask = 1 << BodyLayer;

        Showroom.Label(root, "LIVERY", 40, new Vector2(0f, 1f), new Vector2(24f, -14f), new Vector2(300f, 54f), TextAnchor.UpperLeft, "Title");
        var status = Showroom.Label(root, "", 20, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(640f, 30f), TextAnchor.UpperCenter, "Status");
        status.Color = Showroom.Accent;

        var list = Showroom.Box(root, "Layer Panel", new Vector2(0f, 0.5f), new Vector2(16f, 20f), new Vector2(220f, 420f));
        // The view sits on the panel that is also its content, so the list's rows go straight into
        // the panel.
        var groupView = list.GameObject.AddComponent<GroupView>();
        groupView._content = list;

        var libraryPanel = Showroom.Box(root, "Library Panel", new Vector2(1f, 0.5f), new Vector2(-16f, -40f), new Vector2(280f, 420f));
        var tabs = DefaultControls.CreateRect("Tabs", libraryPanel, new Vector2(270f, 70f));
        tabs.AnchorMin = tabs.AnchorMax = tabs.Pivot = new Vector2(0f, 1f);
        var tiles = DefaultControls.CreateRect("Tiles", libraryPanel, new Vector2(272f, 340f));
        tiles.AnchorMin = tiles.AnchorMax = tiles.Pivot = new Vector2(0f, 1f);
        // Starts 76 down, which leaves 6 free below the 70 high tabs.
        tiles.AnchoredPosition = new Vector2(4f, -76f);
        var grid = tiles.GameObject.AddComponent<GridLayoutGroup>();
        // Four cells of 64 with three gaps of 4 make 268, which fits the width of 272; a fifth
        // column would not.
        grid.ConstraintCount = 4;
        grid.Spacing = new Vector2(4f, 4f);
        grid.CellSize = new Vector2(64f, 64f);
        tiles.GameObject.AddComponent<DynamicGridSize>()._viewPort = tiles;
        var decals = libraryPanel.GameObject.AddComponent<DecalsLibrary>();
        decals._collections = library;
        decals._tabs = tabs;
        decals._content = tiles;

        var panel = Showroom.Box(root, "Layer Edit Panel", new Vector2(0.5f, 0f), new Vector2(0f, 84f), new Vector2(900f, 80f));
        var projection = panel.GameObject.AddComponent<ProjectionView>();
        projection._camera = orbit;
        // The last number places each control by its distance from the panel's middle. Sliders are
        // 160 wide, so Depth covers -380 to -220 and Angle -210 to -50, with 10 between them.
        projection._farPlane = PanelSlider(panel, "Depth", 0.2f, 4f, 1f, -300f);
        projection._angleLimit = PanelSlider(panel, "Angle", -0.2f, 0.9f, 0f, -130f);
        projection._mirror = PanelToggle(panel, "Mirror", 30f);
        projection._flip = PanelToggle(panel, "Flip", 130f);
        var colour = PanelButton(panel, "Colour", 240f, 100f);
        colour.OnClick.AddPersistentListener(projection.NextColor, projection);
        var textField = DefaultControls.CreateInputField(root, "Text", "Layer Text");
        var tr = textField.GetComponent<RectTransform>()!;
        tr.AnchorMin = tr.AnchorMax = tr.Pivot = new Vector2(0.5f, 0f);
        tr.SizeDelta = new Vector2(300f, 34f);
        tr.AnchoredPosition = new Vector2(0f, 172f);
        // Sits on the editor object rather than on the input field and reaches the field through
        // the reference set below.
        var textView = editor.AddComponent<TextSubView>();
        textView._inputField = textField;
        textField.OnValueChanged.AddPersistentListener(textView.UpdateText, textView);

        var presenter = editor.AddComponent<LiveryPresenter>();
        presenter._models = controller;
        var none = editor.AddComponent<NoneView>();
        none._freeCamera = new BoolVariable(false) { Name = "Free Camera" };
        // The presenter gets every view here, and the group view also gets the presenter back on
        // the next line, so the layer list can talk to it.
        presenter._views = [groupView, none, projection, textView];
        groupView._presenter = presenter;

        // Library picks: a font tile sets the selected text's font, or adds a text in it; a decal tile adds a decal.
        decals._decalChosen.AddPersistentListener(data =>
        {
            // ParseData gives null for data that is not a text's, so a decal tile goes to Add even
            // while a text is selected. A font tile picked while a decal is selected goes there
            // too.
            if (TextFactory.ParseData(data) is not null && controller.Selected is TextModel) textView.Replace(data);
            else group.Add(data);
        }, group);

        // The meeting point for input and messages: the knobs and the move action write their
        // rates into it, and the saver's events become status lines through Say.
        var messages = editor.AddComponent<LiveryEditInput>();
        messages._status = status;
        messages._projection = projection;
        messages._controller = controller;
        messages._saver = saver;
        messages._leave = leave;
        messages._orbit = orbit;
        messages._textField = textField;
        saver._onSaved.AddPersistentListener(() => messages.Say("Saved."), messages);
        saver._onExported.AddPersistentListener(() => messages.Say("Livery copied to the clipboard."), messages);
        saver._onImported.AddPersistentListener(() => messages.Say("Livery imported from the clipboard."), messages);
        // Passed without a lambda because the event already carries the text to show.
        saver._onFailed.AddPersistentListener(messages.Say, messages);
        Knobs(panel, messages);
        // The layer's move comes as a vector every frame from its own copy of the action (zero when let go).
        var relay = editor.AddComponent<MovelAction>();
        relay._moveActionReference = () => new LiveryInputActions().Editor.MoveLayer;
        relay._onMove.AddPersistentListener(v => messages.Move = v, messages);
        // The orbit camera aims the layer, so it takes no input while the player steers the layer itself.
        var decalControl = new BoolVariable(false) { Name = "Decal Control" };
        // Both sides must hold this same variable: it is how the input tells the camera's
        // component that the layer is being steered.
        messages._decalControl = decalControl;
        main.GameObject.AddComponent<DecalCameraEnabled>()._decalControl = decalControl;
        leave._onExit.AddPersistentListener(BackToGarage.Go);
        // Leaving has two outcomes: _onExit goes back to the garage, while _needsSaving asks the
        // player first.
        leave._needsSaving.AddPersistentListener(messages.AskToSave, messages);

        // Eleven buttons 110 apart run from -600 to 500. Another one would land at 610, so shift
        // the start to keep the bar centred.
        float x = -600f;
        foreach (var (label, action) in new (string, Action)[]
        {
            ("Add text", () => group.Add("{\"FontId\":\"sans\",\"Id\":\"text\"}")),
            ("Style", textView.ToogleStyle), ("Align", textView.ToogleAlignment),
            ("Copy", controller.Duplicate), ("Delete", controller.Delete), ("Up", controller.MoveUp), ("Down", controller.MoveDown),
            ("Save", saver.Save), ("Export", saver.Export), ("Import", saver.ImportClipboard), ("Back", messages.Back),
        })
        {
            var b = Showroom.BarButton(root, label, x, 104f);
            b.OnClick.AddPersistentListener(action);
            x += 110f;
        }

        ViewCube(root, orbit, focus);
        var events = DefaultControls.CreateEventSystem();
        _ = events;
    }

    // The selected layer's beam as a wire frame: a switched-off parallel camera stands at its projector.
    private static void ProjectionFrame(GameObject editor, LiveryController controller)
    {
        var frame = new GameObject("Layer Projector");
        // Off until LayerProjector finds a selected layer with a usable direction and switches it
        // on.
        frame.SetActive(false);
        var camera = frame.AddComponent<Camera>();
        // The camera renders no picture; only its pose and clip planes matter, as the shape the
        // lines follow.
        camera.Enabled = false;
        var lines = frame.AddComponent<CameraProjectionLines>();
        lines.lineMaterial = new Material("Unlit") { Name = "Projection Lines", Color = Showroom.Accent };
        lines.lineWidth = 0.03f;
        // On the editor and not on the frame, because a component on a switched-off object gets no
        // LateUpdate and could never switch the frame on again.
        var follow = editor.AddComponent<LayerProjector>();
        follow._controller = controller;
        follow._camera = camera;
    }

    private static T NewLayer<T>(Action<T> setUp) where T : ProjectionModel
    {
        var go = new GameObject(typeof(T).Name);
        // Switched off while the component is added and filled in, so its enabling code first runs
        // when setUp has already supplied the textures or fonts.
        go.SetActive(false);
        var layer = go.AddComponent<T>();
        setUp(layer);
        go.SetActive(true);
        return layer;
    }

    // A second camera films a coloured cube that turns with the main camera; its picture is the clickable view cube.
    private static void ViewCube(Transform root, LiveryOrbitCamera orbit, Transform focus)
    {
        // A side's click also brings the focus back to the body's middle on that side (a tap may have moved it).
        var presets = new GameObject("Focus Presets");
        // The points lie within the body, off its middle towards the side: 0.9 along z for front
        // and back, but only 0.3 along x, as a car is longer than it is wide.
        var poses = new (string side, Vector3 at)[]
        {
            ("Front", new(0f, 0.6f, 0.9f)), ("Back", new(0f, 0.6f, -0.9f)), ("Right", new(0.3f, 0.6f, 0f)),
            ("Left", new(-0.3f, 0.6f, 0f)), ("Top", new(0f, 0.9f, 0f)), ("Bottom", new(0f, 0.4f, 0f)),
        };
        // Filled in the order of poses, which is also the order of the cube's faces below; keep
        // the two the same when changing either.
        var configs = new Transform[poses.Length];
        for (int i = 0; i < poses.Length; i++)
        {
            var pose = new GameObject(poses[i].side).Transform;
            pose.SetParent(presets.Transform, false);
            pose.Position = poses[i].at;
            configs[i] = pose;
        }
        var setFocus = presets.AddComponent<SetCameraTransform>();
        setFocus._target = focus;
        setFocus._configs = configs;

        var cube = new GameObject("View Cube") { Layer = CubeLayer };
        // Far below the hall, so the cube is away from the scene's own objects as well as on its
        // own layer.
        cube.Transform.Position = new Vector3(0f, -1000f, 0f);
        cube.AddComponent<CopyCameraRotation>();
        // One mesh serves all six faces; only rotation, position and colour differ.
        var plane = Mesh.CreatePlane(1f, 1f, 1);
        var faces = new (string name, Vector3 euler, Color colour)[]
        {
            ("Front", new(90f, 0f, 0f), new Color(0.9f, 0.2f, 0.15f, 1f)), ("Back", new(-90f, 0f, 0f), new Color(0.2f, 0.5f, 0.9f, 1f)),
            ("Right", new(0f, 0f, -90f), new Color(0.2f, 0.75f, 0.3f, 1f)), ("Left", new(0f, 0f, 90f), new Color(0.95f, 0.75f, 0.15f, 1f)),
            ("Top", new(0f, 0f, 0f), new Color(0.92f, 0.92f, 0.95f, 1f)), ("Bottom", new(180f, 0f, 0f), new Color(0.35f, 0.35f, 0.4f, 1f)),
        };
        foreach (var (name, euler, colour) in faces)
        {
            var face = new GameObject(name) { Layer = CubeLayer };
            face.Transform.SetParent(cube.Transform, false);
            face.Transform.LocalRotation = Quaternions.Euler(euler);
            // Pushes the face half a unit out along its own turned up axis. For Front, 90 degrees
            // about x takes (0, 0.5, 0) to (0, 0, 0.5), so the six faces close into a unit cube.
            face.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, 0.5f, 0f), face.Transform.LocalRotation);
            face.AddComponent<MeshFilter>().Mesh = plane;
            face.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit") { Name = name + " Face", Color = colour };
        }
        var texture = new RenderTexture(160, 160, 16) { Name = "View Cube" };
        var camObject = new GameObject("View Cube Camera");
        // Level with the cube and 3 away from its centre. This camera stays put and the cube
        // turns, so the picture shows the main camera's view direction.
        camObject.Transform.Position = new Vector3(0f, -1000f, -3f);
        var camera = camObject.AddComponent<Camera>();
        camera.TargetTexture = texture;
        camera.CullingMask = 1 << CubeLayer;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        // Clears to full transparency, so the image in the corner shows only the cube and not a
        // square behind it.
        camera.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        camera.FieldOfView = 30f;
        camera.Depth = -10f;

        var rect = DefaultControls.CreateRect("View Cube Image", root, new Vector2(120f, 120f));
        // Pinned to the top right corner, so the offset below is a margin of 20 inwards.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(1f, 1f);
        rect.AnchoredPosition = new Vector2(-20f, -20f);
        rect.GameObject.AddComponent<RawImage>().Texture = texture;
        var click = rect.GameObject.AddComponent<OrientationCube>();
        // The click needs the camera that made the picture, since a point on the image has to be
        // traced back to a face of the cube.
        click._camera = camera;
        click._cube = cube;
        // One click does both: the focus goes to that side's preset and the orbit camera turns to
        // look from there.
        click._onSideClicked.AddPersistentListener(setFocus.SetTransform, setFocus);
        click._onSideClicked.AddPersistentListener(orbit.SetOrientation, orbit);
    }

    // For the mouse: a knob to turn the layer and a bar to stretch it; both send rates while dragged.
    private static void Knobs(RectTransform panel, LiveryEditInput input)
        => Knobs(panel, 330f, 400f, rate => input.KnobTilt = rate, rate => input.KnobScale = rate, input);

    /// <summary>A turn knob and a size bar side by side on a panel, at x from its middle; their rates (0 when let go) go to the listeners.</summary>
    internal static void Knobs(RectTransform panel, float turnX, float sizeX, Action<float> onTurn, Action<float> onSize, Behaviour listener)
    {
        // Label and knob share the same x and differ only in height, 28 above and 8 below the
        // panel's middle, so one number moves the pair.
        Showroom.Label(panel, "Turn", 14, new Vector2(0.5f, 0.5f), new Vector2(turnX, 28f), new Vector2(60f, 20f), TextAnchor.MiddleCenter, "Turn Label");
        var knob = DefaultControls.CreateImage(panel, new Vector2(36f, 36f), Showroom.Accent, "Turn Knob");
        knob.RectTransform.AnchorMin = knob.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        knob.RectTransform.AnchoredPosition = new Vector2(turnX, -8f);
        var turn = knob.GameObject.AddComponent<RotationKnob>();
        turn._axis = knob.RectTransform;
        // The caller decides where the rate goes, so this pair of knobs can serve another panel
        // with its own input.
        turn._deltaChange.AddPersistentListener(onTurn, listener);

        Showroom.Label(panel, "Size", 14, new Vector2(0.5f, 0.5f), new Vector2(sizeX, 28f), new Vector2(60f, 20f), TextAnchor.MiddleCenter, "Size Label");
        var bar = DefaultControls.CreateImage(panel, new Vector2(40f, 14f), Showroom.Light, "Size Knob");
        bar.RectTransform.AnchorMin = bar.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        bar.RectTransform.AnchoredPosition = new Vector2(sizeX, -8f);
        var size = bar.GameObject.AddComponent<SizeKnob>();
        size._target = bar.RectTransform;
        size._deltaChange.AddPersistentListener(onSize, listener);
    }

    private static Slider PanelSlider(RectTransform panel, string label, float min, float max, float value, float x)
    {
        Showroom.Label(panel, label, 16, new Vector2(0.5f, 0.5f), new Vector2(x, 22f), new Vector2(160f, 24f), TextAnchor.MiddleCenter, label + " Label");
        var slider = DefaultControls.CreateSlider(panel, min, max, value, label);
        var rt = slider.GetComponent<RectTransform>()!;
        // With anchors and pivot all in the middle, x is the distance between the slider's centre
        // and the panel's centre. The label above uses the same x and width, so it sits centred
        // over the slider.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(160f, 20f);
        rt.AnchoredPosition = new Vector2(x, -8f);
        return slider;
    }

    private static Toggle PanelToggle(RectTransform panel, string label, float x)
    {
        var toggle = DefaultControls.CreateToggle(panel, label, false, label);
        var rt = toggle.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        // 90 wide, so toggles placed 100 apart, such as Mirror at 30 and Flip at 130, keep a gap
        // of 10.
        rt.SizeDelta = new Vector2(90f, 30f);
        rt.AnchoredPosition = new Vector2(x, 0f);
        // Recolours each text found under the toggle, so the label matches the other captions on
        // the panel.
        foreach (var t in toggle.GetComponentsInChildren<Text>()) t.Color = Showroom.Light;
        return toggle;
    }

    private static Button PanelButton(RectTransform panel, string label, float x, float width)
    {
        var button = DefaultControls.CreateButton(panel, label, label + " Button");
        var rt = button.RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        // Only the width varies between callers. Colour, 100 wide at 240, covers 190 to 290 and
        // ends just before the Turn label, which begins at 300.
        rt.SizeDelta = new Vector2(width, 40f);
        rt.AnchoredPosition = new Vector2(x, 0f);
        return button;
    }
}
