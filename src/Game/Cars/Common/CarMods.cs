using Platform.Physics;
using Platform.Rendering;
using Quillmar.Vehicles.Bugatti;
using Quillmar.Vehicles.Mods;
using Quillmar.Vehicles.Traffic;

namespace Quillmar.Vehicles.Cars;

/// <summary>
/// The workshop's mods on a car: body colour and window tint, engine stages, gear ratios, and on every wheel the rim
/// size and model, camber and offset, with the tyre and rim fitted to the wheel by the mesh deformers.
/// </summary>
public static class CarMods
{
    public const string BodyCategory = "body";
    public const string EngineCategory = "engine";
    public const string GearboxCategory = "gearbox";
    public const string WheelsCategory = "wheels";

    public const string ColorKey = "body/color";
    public const string WindowsKey = "body/windows";
    public const string StageKey = "engine/stage";
    public const string RatiosKey = "gearbox/ratios";
    public const string RimSizeKey = "wheels/rim_size";
    public const string RimKey = "wheels/rim";
    public const string CamberKey = "wheels/camber";
    public const string OffsetKey = "wheels/offset";

    /// <summary>Window tints the windows mod chooses from: copies of the glass with one colour changed.</summary>
    public static readonly (string Name, Color Tint)[] WindowTints =
    [
        ("Stock", new Color(0.08f, 0.1f, 0.12f, 1f)),
        ("Smoke", new Color(0.03f, 0.03f, 0.035f, 1f)),
        ("Blue", new Color(0.05f, 0.12f, 0.3f, 1f)),
    ];

    private static DefaultMaterialCollection? s_tints;
    private static DefaultTemplateCollection? s_rims;

    static CarMods() => EngineLoop.AddResetHook(() => { s_tints = null; s_rims = null; });

    private static DefaultMaterialCollection Tints => s_tints ??= new DefaultMaterialCollection
    {
        _materials = WindowTints.Select((t, i) => i == 0 ? CarMeshes.Glass : TintOf(t.Name, t.Tint)).ToArray(),
    };

    private static DefaultTemplateCollection Rims => s_rims ??= new DefaultTemplateCollection
    {
        _templates = WheelModels.RimNames.Select((name, i) => (Prefab?)new Prefab(name, go => RimModel(go, i))).ToArray(),
    };

    private static Material TintOf(string name, Color tint)
    {
        var copy = new Material(CarMeshes.Glass) { Name = "Glass (" + name + ")" };
        copy.SetColor(MatColorMod.ColorProperty, tint);
        copy.Color = tint;
        return copy;
    }

    /// <summary>The body's colour and tint mods; the colour applies only once a value is chosen, so a car painted otherwise keeps its paint.</summary>
    public static void Body(GameObject body, Color paint)
    {
        body.AddComponent<ModCategory>()._category = BodyCategory;
        var color = body.AddComponent<MatColorMod>();
        color._materialIndex = CarMeshes.PaintSlot;
        color._value = ModColor.ToBytes(paint);
        var glass = body.AddComponent<MaterialSlot>();
        glass._slot = CarMeshes.GlassSlot;
        var windows = body.AddComponent<MaterialMod>();
        windows._key = "windows";
        windows._materials = Tints;
        windows._onMaterialChanged.AddPersistentListener(glass.Set, glass);
    }

    /// <summary>Engine stages that add up to the given share of the peak torque, most at high revs, and the gear ratios.</summary>
    public static void Powertrain(Engine engine, Gearbox gearbox, BugattiData data)
    {
        engine.GameObject.AddComponent<ModCategory>()._category = EngineCategory;
        var stages = engine.GameObject.AddComponent<StageMod>();
        stages._key = "stage";
        stages._stages = data.EngineStages;
        stages._torque = data.MaxTorqueKgfm * Engine.KgfmToNm * data.StageTorqueShare;
        // Turbo and breathing work: little at idle, the full gain from mid-range up.
        stages._curve = new AnimationCurve(new Keyframe(0f, 0.25f), new Keyframe(0.35f, 0.85f), new Keyframe(0.6f, 1f), new Keyframe(1f, 1f));
        stages._engine = engine;
        gearbox.GameObject.AddComponent<ModCategory>()._category = GearboxCategory;
        var ratios = gearbox.GameObject.AddComponent<GearboxMod>();
        ratios._key = "ratios";
        ratios._engine = engine;
        ratios._gearbox = gearbox;
    }

    /// <summary>
    /// One wheel: its configuration and rim size on the wheel, then Wheel (steered, upright) - Hub (camber, offset) -
    /// Spin (the roll) - Tyre and Rim, the tyre fitted by its deformer and the rim a copy of the chosen model.
    /// </summary>
    public static void Wheel(WheelController wheel, float tyreWidth, int rimSize, float brakeDiscRadius)
    {
        var collider = wheel.GetComponent<WheelCollider>()!;
        var go = wheel.GameObject;
        go.AddComponent<ModCategory>()._category = WheelsCategory;
        var config = go.AddComponent<WheelConfig>();
        config._width = tyreWidth;
        config._radius = collider.Radius;
        config._brakeRadius = brakeDiscRadius;
        config._rimSize = Math.Clamp(rimSize, config.MinRimSize, Math.Max(config.MinRimSize, config.MaxRimSize));
        config._tireSpec = WheelConfig.ConvertDimensionsToTireSpec(config._width, config._radius, config._rimSize);
        go.AddComponent<RimSizeMod>()._key = "rim_size";

        bool left = wheel.Transform.LocalPosition.X < 0f;
        var visual = go.Transform.Find("Wheel")!.GameObject;
        var follower = visual.AddComponent<WheelVisualUpdater>();
        follower._wheelCollider = collider;
        follower._isRotatingVisual = false;
        var hub = Child(visual, "Hub");
        var camber = hub.AddComponent<WheelCamberMod>();
        camber._key = "camber";
        camber._mirror = left;
        var offset = hub.AddComponent<WheelOffsetMod>();
        offset._key = "offset";
        offset._mirror = left;
        var spin = Child(hub, "Spin");
        spin.AddComponent<WheelSpin>()._wheelCollider = collider;
        var tyre = Child(spin, "Tyre");
        tyre.AddComponent<MeshFilter>();
        tyre.AddComponent<MeshRenderer>().SharedMaterial = CarMeshes.Tyre;
        tyre.AddComponent<TireMeshGenerator>()._mesh = WheelModels.Tyre;
        var rim = Child(spin, "Rim");
        var model = rim.AddComponent<RimTemplateMod>();
        model._key = "rim";
        model._templates = Rims;
    }

    private static void RimModel(GameObject go, int design)
    {
        go.AddComponent<MeshFilter>().Mesh = WheelModels.Rim(design);
        go.AddComponent<MeshRenderer>().SharedMaterial = CarMeshes.Tyre;
        var generator = go.AddComponent<RimMeshGenerator>();
        generator._mesh = WheelModels.Rim(design);
        generator._width = WheelModels.Width;
        generator._rimSize = WheelModels.RimSize;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }
}
