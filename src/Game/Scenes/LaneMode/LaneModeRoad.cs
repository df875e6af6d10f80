/*
 * Build lays a single 2D collider for driving on and, separately, the boxes that are only seen.
 * The road runs along x and the lanes lie side by side along z, centred on z = 0. Paint and Box
 * pass their work on to SideViewScene, so the look of the materials and boxes is decided there.
 */
using Platform.Physics2D;
using Platform.Rendering;

namespace Quillmar.Scenes;

/// <summary>The lane mode's road: one 2D surface for every lane, lane lines, verges, posts and a row of houses; every prop repeats with the loop.</summary>
public static class LaneModeRoad
{
    public static readonly Color RoadColor = new(0.22f, 0.22f, 0.24f, 1f);
    public static readonly Color VergeColor = new(0.33f, 0.55f, 0.28f, 1f);
    public static readonly Color MarkingColor = new(0.92f, 0.92f, 0.88f, 1f);
    public static readonly Color PostColor = new(0.9f, 0.55f, 0.15f, 1f);

    public static void Build(float length, float laneWidth, int lanes)
    {
        float half = laneWidth * lanes / 2f;
        // The road reaches 150 beyond both ends of the loop, so the view does not run out near the
        // wrap. A length of 1000 gives -150 to 1150, mid 500 and span 1300.
        float from = -150f, to = length + 150f, mid = (from + to) / 2f, span = to - from;
        var road = new GameObject("Road");
        // The collider is 1 high, so a centre at -0.5 puts the driving surface at y = 0.
        road.Transform.Position = new Vector3(mid, -0.5f, 0f);
        var surface = road.AddComponent<BoxCollider2D>();
        surface.Size = new Vector2(span, 1f);
        surface.SharedMaterial = new PhysicsMaterial2D(1f, 0f) { Name = "Asphalt" };

        var cube = Mesh.CreateCube(1f);
        // The top lies at y = 0, level with the collider; the verges' tops are 0.05 lower.
        Box("Road Surface", new Vector3(mid, -0.05f, 0f), new Vector3(span, 0.1f, half * 2f), Paint("Road", RoadColor), cube);
        Box("Near Verge", new Vector3(mid, -0.1f, -half - 4f), new Vector3(span, 0.1f, 8f), Paint("Verge", VergeColor), cube);
        Box("Far Verge", new Vector3(mid, -0.1f, half + 30f), new Vector3(span, 0.1f, 60f), Paint("Verge", VergeColor), cube);
        var marking = Paint("Marking", MarkingColor);
        // Starts at 1 to draw only the borders between lanes: four lanes of 3.5 give z = -3.5, 0
        // and 3.5.
        for (int lane = 1; lane < lanes; lane++)
            for (float x = from; x < to; x += 10f)
                Box("Lane Line", new Vector3(x, 0.01f, -half + lane * laneWidth), new Vector3(4f, 0.02f, 0.15f), marking, cube);
        foreach (float edge in new[] { -half, half })
            Box("Edge Line", new Vector3(mid, 0.01f, edge), new Vector3(span, 0.02f, 0.2f), marking, cube);
        var post = Paint("Post", PostColor);
        // A spacing of 25 divides the 1000 loop evenly, as the lane lines' 10 does, so both line
        // up when a car wraps.
        for (float x = from; x < to; x += 25f)
            Box("Post", new Vector3(x, 0.6f, half + 1.5f), new Vector3(0.2f, 1.2f, 0.2f), post, cube);
        var walls = new[] { Paint("House", new Color(0.85f, 0.8f, 0.7f, 1f)), Paint("House", new Color(0.7f, 0.75f, 0.82f, 1f)), Paint("House", new Color(0.8f, 0.62f, 0.5f, 1f)) };
        var roof = Paint("Roof", new Color(0.45f, 0.2f, 0.15f, 1f));
        // i shares the float declaration with x, hence the cast where it indexes walls.
        for (float x = from, i = 0; x < to; x += 50f, i++)
        {
            // Heights run 5, 7, 9 and start over; centring at h / 2 stands the walls on y = 0.
            float h = 5f + (i % 3) * 2f;
            Box("House", new Vector3(x, h / 2f, half + 18f), new Vector3(14f, h, 10f), walls[(int)i % 3], cube);
            Box("Roof", new Vector3(x, h + 0.5f, half + 18f), new Vector3(15f, 1f, 11f), roof, cube);
        }
    }

    private static Material Paint(string name, Color color) => SideViewScene.Paint(name, color);

    private static void Box(string name, Vector3 position, Vector3 size, Material material, Mesh mesh) => SideViewScene.Box(name, position, size, material, mesh);
}
