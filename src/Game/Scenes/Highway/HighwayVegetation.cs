/*
 * Create gives a VegetationInstancerV2 three plant meshes and a point list held in memory as a
 * text asset. Points walks the centre line in fixed steps and scatters points beyond both
 * carriageways, drawing from a seeded generator so that the same spline and constants give the
 * same text. The meshes carry their colours in their parts, which lets all three plants share one
 * white material.
 */
using System.Globalization;
using System.Text;
using Platform.Rendering;
using Platform.Splines;
using Quillmar.Pellux.Scenes.Bandeirantes;

namespace Quillmar.Scenes;

/// <summary>The highway's trees and bushes: a point file written from a fixed seed along both verges, drawn by the vegetation instancer.</summary>
public static class HighwayVegetation
{
    public const int Seed = 2815;
    public const float Step = 4f;
    public const int PerSide = 3;

    public static VegetationInstancerV2 Create(Spline centre)
    {
        var instancer = new GameObject("Vegetation").AddComponent<VegetationInstancerV2>();
        instancer._csvFiles = [new TextAsset("Highway Vegetation", Points(centre))];
        var material = new Material("Vegetation") { Name = "Vegetation", Color = Color.white };
        // The three chances add up to 1.
        instancer._instanceSettings =
        [
            new() { Mesh = Broadleaf(), Material = material, Chance = 0.5f, ScaleRange = new Vector2(0.8f, 1.3f) },
            new() { Mesh = Conifer(), Material = material, Chance = 0.3f, ScaleRange = new Vector2(0.9f, 1.4f) },
            new() { Mesh = Bush(), Material = material, Chance = 0.2f, ScaleRange = new Vector2(0.7f, 1.2f) },
        ];
        return instancer;
    }

    /// <summary>The point file: a header, then x, depth and height per line, as a z-up tool writes them.</summary>
    public static string Points(Spline centre)
    {
        // Every point takes three draws in a fixed order, so changing the seed, the step, the
        // count per side or the order of the draws moves the plants.
        var random = new System.Random(Seed);
        var text = new StringBuilder("x,y,z\n");
        float length = centre.GetLength();
        // 6.375 m to the carriageway's middle, 7.375 m to its shoulder's edge and 7 m of clearance
        // make 20.75 m from the centre line.
        float reach = HighwayRoad.CarriagewayOffset + HighwayRoad.CarriagewayHalfWidth + 7f;
        for (float d = 0f; d < length; d += Step)
        {
            centre.Evaluate(d / length, out var p, out var tangent, out var up);
            var side = SplineLanes.Side(up, tangent);
            var along = Vectors.Normalize(tangent);
            for (int i = 0; i < PerSide * 2; i++)
            {
                // Even points go to one side and odd ones to the other, which gives each side
                // PerSide points a step.
                float sign = i % 2 == 0 ? -1f : 1f;
                // Multiplying two draws crowds the plants towards the road: two draws of 0.5 add
                // 20 m, not 40, and the offset stays below 100.75 m.
                float off = reach + (float)random.NextDouble() * (float)random.NextDouble() * 80f;
                var at = p + side * sign * off + along * (float)(random.NextDouble() * Step);
                // The invariant culture keeps the decimal mark a point; a decimal comma would
                // split a number into two columns.
                text.Append(string.Format(CultureInfo.InvariantCulture, "{0:0.###},{1:0.###},{2:0.###}\n", at.X, at.Z, 0f));
            }
        }
        return text.ToString();
    }

    private static readonly Color Bark = new(0.35f, 0.24f, 0.15f, 1f);

    /// <summary>
    /// Scale comes first in the product, so the offset is in unscaled metres.
    /// </summary>
    private static Matrix4x4 Place(Vector3 at, Vector3 scale) => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(at);

    private static Mesh Broadleaf() => Mesh.Combine("Broadleaf",
        (Mesh.CreateCylinder(0.25f, 3f, 8), Place(new Vector3(0f, 1.5f, 0f), Vector3.One), Bark),
        (Mesh.CreateSphere(2.2f, 10), Place(new Vector3(0f, 4.2f, 0f), Vector3.One), HighwayScene.LeafColor));

    /// <summary>
    /// The upper crown sphere is narrower than the lower one, 1.1 against 1.8, which gives the
    /// tapering outline.
    /// </summary>
    private static Mesh Conifer() => Mesh.Combine("Conifer",
        (Mesh.CreateCylinder(0.2f, 2f, 8), Place(new Vector3(0f, 1f, 0f), Vector3.One), Bark),
        (Mesh.CreateSphere(1f, 10), Place(new Vector3(0f, 3.4f, 0f), new Vector3(1.8f, 2.6f, 1.8f)), new Color(0.1f, 0.28f, 0.14f, 1f)),
        (Mesh.CreateSphere(1f, 10), Place(new Vector3(0f, 5.6f, 0f), new Vector3(1.1f, 1.9f, 1.1f)), new Color(0.12f, 0.3f, 0.15f, 1f)));

    private static Mesh Bush() => Mesh.Combine("Bush",
        (Mesh.CreateSphere(1.3f, 8), Place(new Vector3(0f, 0.6f, 0f), new Vector3(1.3f, 0.8f, 1.1f)), new Color(0.22f, 0.42f, 0.18f, 1f)));
}
