/*
 * Builds the shared tyre and rim meshes on first request and keeps them until the engine loop's
 * reset hook drops them. BuildTyre and BuildRim walk round the x axis in equal angle steps, place
 * points with Ring and add faces through WheelMeshBuilder, whose inner point decides which way
 * each face looks. Finish turns the collected lists into a mesh.
 */
using Platform.Rendering;

namespace Quillmar.Vehicles.Cars;

/// <summary>
/// The tyre and rim models the wheel deformers fit to each car: a 0.3 m wide tyre from its bead at 0.254 m to 0.32 m
/// outside, and rims modelled 20 inches across and 0.3 m wide, all around the x axis and coloured per vertex.
/// </summary>
public static class WheelModels
{
    public const float Width = 0.3f;
    /// <summary>
    /// Half of RimSize in metres: 20 x 0.0254 / 2 = 0.254. Change the two together, because CarMods
    /// hands RimSize and Width to the rim deformer as the model's dimensions.
    /// </summary>
    public const float RimRadius = 0.254f;
    public const float TyreRadius = 0.32f;
    public const int RimSize = 20;
    private const int Segments = 28;

    private static readonly Color Tread = new(0.06f, 0.06f, 0.065f, 1f);
    private static readonly Color Wall = new(0.12f, 0.12f, 0.13f, 1f);
    private static readonly Color Silver = new(0.8f, 0.81f, 0.84f, 1f);
    private static readonly Color Graphite = new(0.22f, 0.23f, 0.26f, 1f);
    private static readonly Color Gold = new(0.82f, 0.66f, 0.28f, 1f);
    private static readonly Color Shadow = new(0.03f, 0.03f, 0.04f, 1f);

    private static Mesh? s_tyre;
    /// <summary>
    /// One entry per design; the length must match RimNames here and in the reset hook.
    /// </summary>
    private static Mesh?[] s_rims = new Mesh?[3];

    static WheelModels() => EngineLoop.AddResetHook(() => { s_tyre = null; s_rims = new Mesh?[3]; });

    /// <summary>The rim designs the rim mod chooses from: five spokes, ten thin spokes, a deep dish.</summary>
    public static readonly string[] RimNames = ["Five spoke", "Ten spoke", "Deep dish"];

    public static Mesh Tyre => s_tyre ??= BuildTyre();

    /// <summary>
    /// Callers get the same mesh instance until a reset. A design outside 0 to 2 fails on the array
    /// index, before BuildRim's default case is reached.
    /// </summary>
    public static Mesh Rim(int design) => s_rims[design] ??= BuildRim(design);

    private static Vector3 Ring(float angle, float radius, float x) => new(x, MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);

    private static Mesh BuildTyre()
    {
        var v = new List<Vector3>();
        var c = new List<Color>();
        var t = new List<int>();
        // Half width 0.15 and shoulder radius 0.3: the tread spans x = -0.13 to 0.13 at 0.32,
        // slopes to 0.15 at the shoulder, and the wall ends at 0.14 on the bead.
        float h = Width / 2f, shoulder = TyreRadius - 0.02f;
        for (int i = 0; i < Segments; i++)
        {
            float a0 = i * MathF.Tau / Segments, a1 = (i + 1) * MathF.Tau / Segments;
            WheelMeshBuilder.Quad(v, c, t, Ring(a0, TyreRadius, -h + 0.02f), Ring(a0, TyreRadius, h - 0.02f), Ring(a1, TyreRadius, h - 0.02f), Ring(a1, TyreRadius, -h + 0.02f), Tread, Vector3.Zero);
            foreach (float side in new[] { -1f, 1f })
            {
                // A point 2 m out on the opposite side, so that Tri turns these faces outward
                // along the axle.
                var inside = new Vector3(-side * 2f, 0f, 0f);
                WheelMeshBuilder.Quad(v, c, t, Ring(a0, TyreRadius, side * (h - 0.02f)), Ring(a0, shoulder, side * h), Ring(a1, shoulder, side * h), Ring(a1, TyreRadius, side * (h - 0.02f)), Wall, inside);
                WheelMeshBuilder.Quad(v, c, t, Ring(a0, shoulder, side * h), Ring(a0, RimRadius, side * (h - 0.01f)), Ring(a1, RimRadius, side * (h - 0.01f)), Ring(a1, shoulder, side * h), Wall, inside);
            }
        }
        return Finish("Tyre model", v, c, t);
    }

    private static Mesh BuildRim(int design)
    {
        var v = new List<Vector3>();
        var c = new List<Color>();
        var t = new List<int>();
        // Gives 0.14, the x of the tyre's bead, so lip and tyre meet at RimRadius.
        float h = Width / 2f - 0.01f;
        // Spoke count, share of each spoke's pitch that is filled, colour, depth of the hub ring
        // behind the lip, hub radius. Design 0 takes the default case.
        var (spokes, share, colour, face, hub) = design switch
        {
            1 => (10, 0.3f, Graphite, 0.03f, 0.07f),
            2 => (6, 0.55f, Gold, 0.09f, 0.06f),
            _ => (5, 0.4f, Silver, 0.03f, 0.06f),
        };
        for (int i = 0; i < Segments * 2; i++)
        {
            float a0 = i * MathF.Tau / (Segments * 2), a1 = (i + 1) * MathF.Tau / (Segments * 2);
            // The barrel inside the tyre, dark, so the gaps between spokes look deep.
            WheelMeshBuilder.Quad(v, c, t, Ring(a0, RimRadius - 0.01f, -h), Ring(a0, RimRadius - 0.01f, h), Ring(a1, RimRadius - 0.01f, h), Ring(a1, RimRadius - 0.01f, -h), Shadow, new Vector3(0f, 0f, 0f));
            // Tests the middle of the step within its spoke's pitch. With five spokes over 56
            // steps, steps 0 to 3 reach 0.3125 and are spoke; step 4 gives 0.402 and is gap.
            bool spoke = ((i + 0.5f) / (Segments * 2) * spokes) % 1f < share;
            foreach (float side in new[] { -1f, 1f })
            {
                var inside = new Vector3(-side * 2f, 0f, 0f);
                float lipX = side * h, faceX = side * (h - face);
                // A bright lip round the edge, then the spoke face dished in toward the hub.
                WheelMeshBuilder.Quad(v, c, t, Ring(a0, RimRadius, lipX), Ring(a0, RimRadius - 0.025f, lipX), Ring(a1, RimRadius - 0.025f, lipX), Ring(a1, RimRadius, lipX), colour, inside);
                WheelMeshBuilder.Quad(v, c, t, Ring(a0, RimRadius - 0.025f, lipX), Ring(a0, hub, faceX), Ring(a1, hub, faceX), Ring(a1, RimRadius - 0.025f, lipX), spoke ? colour : Shadow, inside);
                WheelMeshBuilder.Tri(v, c, t, new Vector3(faceX + side * 0.01f, 0f, 0f), Ring(a0, hub, faceX), Ring(a1, hub, faceX), colour, inside);
            }
        }
        return Finish(RimNames[design] + " rim model", v, c, t);
    }

    /// <summary>
    /// Vertices go in before the triangles that index them. Normals come from the winding Tri
    /// chose, and unshared corners keep the facets flat.
    /// </summary>
    private static Mesh Finish(string name, List<Vector3> v, List<Color> c, List<int> t)
    {
        var mesh = new Mesh(name) { Vertices = v.ToArray(), Colors = c.ToArray() };
        mesh.Triangles = t.ToArray();
        mesh.RecalculateNormals();
        return mesh;
    }
}
