using Platform.Rendering;
using Quillmar.Vehicles.Cars;

namespace Quillmar.Vehicles.Traffic;

/// <summary>The meshes and materials every simple car shares, so that the frame draws them instanced (one call per mesh and material, whatever the number of cars).</summary>
public static class CarMeshes
{
    public const int PaintSlot = 0;
    public const int HeadlampSlot = 1;
    public const int TailLampSlot = 2;
    public const int GlassSlot = 3;

    private static Mesh? s_body;
    private static Mesh? s_wheel;
    private static Material? s_paint, s_headlamp, s_tailLamp, s_glass, s_tyre, s_smoke, s_sparks;

    static CarMeshes() => EngineLoop.AddResetHook(() =>
    {
        s_body = s_wheel = null;
        s_paint = s_headlamp = s_tailLamp = s_glass = s_tyre = s_smoke = s_sparks = null;
    });

    /// <summary>A 1.8 m wide, 4.3 m long saloon body in four slots: paint, headlamps, tail lamps, glass; origin on the ground between the axles.</summary>
    public static Mesh Body => s_body ??= BuildBody();

    /// <summary>A wheel of radius 1 and width 1 around the x axis: tyre and five-spoke rim, so that its roll shows.</summary>
    public static Mesh Wheel => s_wheel ??= BuildWheel();

    public static Material Paint => s_paint ??= Lit("Paint", new Color(0.8f, 0.8f, 0.8f, 1f));
    public static Material Headlamp => s_headlamp ??= Lit("Headlamp", new Color(0.9f, 0.9f, 0.85f, 1f));
    public static Material TailLamp => s_tailLamp ??= Lit("Tail lamp", new Color(0.35f, 0.02f, 0.02f, 1f));
    public static Material Glass => s_glass ??= Lit("Glass", new Color(0.08f, 0.1f, 0.12f, 1f));
    public static Material Tyre => s_tyre ??= Lit("Tyre", Color.white);

    public static Material Smoke => s_smoke ??= new Material("Particles") { Name = "Smoke", Transparent = true, Blend = BlendMode.Alpha, DoubleSided = true };
    public static Material Sparks => s_sparks ??= new Material("Particles") { Name = "Sparks", Transparent = true, Blend = BlendMode.Additive, DoubleSided = true };

    private static Material Lit(string name, Color color) => new("Standard") { Name = name, Color = color };

    /// <summary>The traffic car's shape: a plain saloon with a boot.</summary>
    public static CarBodyShape Shape { get; } = new()
    {
        Width = 1.8f,
        Profile = [(-2.15f, 0.55f), (-2.1f, 0.88f), (-1.55f, 0.94f), (-0.95f, 0.96f), (0.85f, 0.93f), (1.85f, 0.84f), (2.1f, 0.7f), (2.15f, 0.5f)],
        Roof = [(-1.5f, 0.95f), (-0.95f, 1.38f), (0.45f, 1.41f), (1.1f, 0.93f)],
        SillHeight = 0.26f,
        FrontAxleZ = 1.35f,
        RearAxleZ = -1.35f,
        PillarZ = -0.2f,
    };

    /// <summary>How far the traffic car's root sits above the ground it rests on.</summary>
    public const float RootHeight = 0.8f;

    private static Mesh BuildBody() => CarBodyMeshBuilder.Build(Shape, "Simple car body");

    private static Mesh BuildWheel() => WheelMeshBuilder.Build("Simple car wheel");
}
