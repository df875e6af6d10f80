/*
 * Tests the roadside scenery by looking at the geometry it produces: which way faces point, where
 * posts stand, and whether the road and existing obstacles stay clear. Most tests call
 * RoadsideProps.Build with a road width and a Z range, then gather every vertex below the returned
 * root. The mesh builder, the post stations and the ground mesh are also tested alone, where exact
 * numbers can be expected. The last test adds a camera and steps the world to see which stretches
 * cast shadows.
 */
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;
using Quillmar.World;

namespace Game.Tests.World;

public sealed class RoadsidePropsTests : IDisposable
{
    /// <summary>
    /// Half the road's width, measured from the centre line at X = 0. Build takes the full width,
    /// so the tests pass twice this value.
    /// </summary>
    private const float RoadHalf = 7f;
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Reads the vertices as stored in the meshes, without applying any transform. The position
    /// checks therefore hold only while the props' objects stay unmoved, unturned and unscaled.
    /// </summary>
    private static IEnumerable<Vector3> Vertices(GameObject root) =>
        root.GetComponentsInChildren<MeshFilter>().SelectMany(f => f.Mesh!.Vertices);

    [Fact]
    public void EverySolidFacesOutwardSoBackFaceCullingKeepsItsOuterSkin()
    {
        var b = new PropMeshBuilder();
        b.Box(new Vector3(1f, 0f, 2f), new Vector3(2f, 3f, 4f), Color.red);
        // A top radius of 0 turns the frustum into a cone, the case where side triangles could
        // shrink to nothing.
        b.Frustum(Vector3.Zero, 1f, 0f, 3f, 7, Color.green, bottomCap: true);
        b.Frustum(new Vector3(5f, 0f, 0f), 0.5f, 0.4f, 2f, 5, Color.blue);
        b.GableRoof(new Vector3(0f, 3f, 0f), 6f, 8f, 2f, Color.gray);
        b.Strip(new Vector3(0f, 0.01f, 0f), 2f, 10f, Color.white);
        var mesh = b.Build("Props");
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        Assert.Equal(v.Length, mesh.Colors.Length);
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges points the way the winding faces, and it must agree
            // with the stored normal. A triangle without area gives zero and fails too.
            var winding = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(winding, n[t[i]]) > 0f, $"triangle {i / 3} faces inwards");
        }
        // Normals point away from each solid's middle: the box's top up, the cone's sides out and up.
        Assert.Contains(n, x => x == Vector3.UnitY);
        Assert.All(n, x => Assert.Equal(1f, x.Length(), 4));
    }

    /// <summary>
    /// Stations count from the start of the road, not of the stretch, so spacing stays even across
    /// borders: a stretch from 10 to 60 gets 25 and 50. The end is left out, because the post at 50
    /// belongs to the stretch that begins there and would otherwise stand twice.
    /// </summary>
    [Theory]
    [InlineData(-50f, -50f, 50f, new[] { -50f, -25f, 0f, 25f })]
    [InlineData(-50f, 50f, 150f, new[] { 50f, 75f, 100f, 125f })]
    [InlineData(0f, 10f, 60f, new[] { 25f, 50f })]
    [InlineData(0f, 10f, 20f, new float[0])]
    public void PostsStandEveryTwentyFiveMetresFromTheStartAcrossStretches(float start, float z0, float z1, float[] expected)
        => Assert.Equal(expected, RoadsideProps.PostStations(start, z0, z1));

    [Fact]
    public void TheRoadStaysClearAndEverySideHasItsPosts()
    {
        var root = RoadsideProps.Build(2f * RoadHalf, -50f, 1950f);

        // The 2,000 m of road are split into 20 stretches of 100 m, one child each.
        Assert.Equal(20, root.Transform.ChildCount);
        foreach (var p in Vertices(root))
        {
            // Flat verges and edge lines lie on the road's border; everything standing is beyond the verge.
            if (p.Y > 0.05f) Assert.True(MathF.Abs(p.X) >= RoadHalf + RoadsideProps.PostGap - 0.1f, $"a prop stands at {p}");
            else Assert.True(MathF.Abs(p.X) >= RoadHalf - 0.5f, $"a strip lies on the road at {p}");
            Assert.True(p.Y >= 0f, $"{p} is below the ground");
            Assert.InRange(p.Z, -60f, 1960f);
        }
        // Post tops (1 m) on both sides, every 25 m: 80 stations.
        var tops = Vertices(root).Where(p => MathF.Abs(p.Y - 1f) < 0.001f && MathF.Abs(MathF.Abs(p.X) - (RoadHalf + RoadsideProps.PostGap)) < 0.1f)
            .Select(p => (MathF.Sign(p.X), MathF.Round(p.Z))).Distinct().ToList();
        Assert.Equal(160, tops.Count);
    }

    [Fact]
    public void TreesAndHousesKeepClearOfObstaclesAlreadyInTheScene()
    {
        // The wall has to stand before Build runs, since the props are placed around what is found
        // at that time. Its footprint is 10 by 10 m, and the 7 m radius reaches almost to its
        // corners.
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(-25f, 1f, 300f);
        wall.Transform.LocalScale = new Vector3(10f, 2f, 10f);
        wall.AddComponent<BoxCollider>();

        var root = RoadsideProps.Build(2f * RoadHalf, 0f, 600f);

        Assert.DoesNotContain(Vertices(root), p => p.Y > 0.05f && Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(-25f, 300f)) < 7f);
    }

    [Fact]
    public void TheGroundCoversEverythingButTheRoad()
    {
        var mesh = RoadsideProps.GroundAround(100f, 10f, 0f, 40f);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        float area = 0f;
        // Half the length of the cross product is a triangle's area. The sum must be the 100 by
        // 100 square less the 20 by 40 road, 9,200, so overlapping triangles would show up as too
        // much.
        for (int i = 0; i < t.Length; i += 3) area += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() / 2f;
        Assert.Equal(100f * 100f - 20f * 40f, area, 2);
        bool Covered(float x, float z)
        {
            for (int i = 0; i < t.Length; i += 3)
                if (Inside(new Vector2(x, z), v[t[i]], v[t[i + 1]], v[t[i + 2]])) return true;
            return false;
        }
        // The first two points lie on the road, one of them close to its corner. The others lie
        // beside it, before its start, past its end and near the outer corner.
        Assert.False(Covered(0f, 20f));
        Assert.False(Covered(9f, 1f));
        Assert.True(Covered(11f, 20f));
        Assert.True(Covered(2f, -5f));
        Assert.True(Covered(3f, 44f));
        Assert.True(Covered(-49f, 49f));
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    /// <summary>
    /// Takes the point's Y as world Z. It is inside when all three edge tests share a sign,
    /// whichever way the triangle winds; a point exactly on an edge counts as outside, so the
    /// probes must avoid shared edges.
    /// </summary>
    private static bool Inside(Vector2 p, Vector3 a, Vector3 b, Vector3 c)
    {
        static float Edge(Vector2 p, Vector3 a, Vector3 b) => (b.X - a.X) * (p.Y - a.Z) - (b.Z - a.Z) * (p.X - a.X);
        float e0 = Edge(p, a, b), e1 = Edge(p, b, c), e2 = Edge(p, c, a);
        return (e0 > 0 && e1 > 0 && e2 > 0) || (e0 < 0 && e1 < 0 && e2 < 0);
    }

    [Fact]
    public void OnlyTheStretchesNearTheCameraCastShadows()
    {
        var root = RoadsideProps.Build(2f * RoadHalf, 0f, 1000f);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        // With stretches of 100 m, Z = 420 lies in number 4, while 0 and 9 are hundreds of metres
        // away.
        camera.Transform.Position = new Vector3(0f, 2f, 420f);
        // The shadow modes are chosen during a step, and the camera must exist by then.
        _world.Step();

        var casting = root.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.ShadowCastingMode == ShadowCastingMode.On).Select(r => r.GameObject.Name).ToList();
        // The stretch the camera stands in and its neighbours within the shadow reach; nothing far away.
        Assert.Contains("Roadside 4", casting);
        Assert.DoesNotContain("Roadside 0", casting);
        Assert.DoesNotContain("Roadside 9", casting);
        Assert.InRange(casting.Count, 1, 4);
    }
}
