/*
 * Verifies mesh geometry: the generated primitives, recalculated normals, submeshes, validation of
 * triangle indices, version counting and copying. Primitives pairs each shape name with its
 * expected size, and Make builds the matching mesh, so the two theories run over the same shapes.
 * The remaining tests build a small mesh by hand or start from a cube. Rejected input shows up in
 * the test world's error list, not as an exception.
 */
using Platform.Rendering;
using Platform.Testing;

namespace Platform.Tests.Rendering;

public sealed class MeshTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Full extents that must agree with the arguments in Make. Round shapes are built from a
    /// radius, so 0.5 gives a cylinder 1 wide and 0.75 a sphere 1.5 wide. A new shape needs an
    /// entry in both places.
    /// </summary>
    public static TheoryData<string, Vector3> Primitives => new()
    {
        { "cube", new Vector3(2f, 2f, 2f) },
        { "plane", new Vector3(4f, 0f, 6f) },
        { "cylinder", new Vector3(1f, 3f, 1f) },
        { "sphere", new Vector3(1.5f, 1.5f, 1.5f) },
    };

    private static Mesh Make(string kind) => kind switch
    {
        "cube" => Mesh.CreateCube(2f),
        "plane" => Mesh.CreatePlane(4f, 6f, 3),
        "cylinder" => Mesh.CreateCylinder(0.5f, 3f, 16),
        "sphere" => Mesh.CreateSphere(0.75f, 20),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void PrimitivesAreCentredWithTheirSize(string kind, Vector3 size)
    {
        var mesh = Make(kind);
        Assert.True(Vector3.Distance(Vector3.Zero, mesh.Bounds.center) < 1e-4f, $"centre {mesh.Bounds.center}");
        Assert.True(Vector3.Distance(size, mesh.Bounds.size) < 1e-3f, $"size {mesh.Bounds.size}");
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void EveryFaceTurnsItsFrontOutward(string kind, Vector3 size)
    {
        // The size is not needed here, but the shared member data passes it to both theories.
        _ = size;
        var mesh = Make(kind);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var tris = mesh.GetIndices(0);
        // Six indices are two triangles, the least a flat quad needs. The check also stops an
        // empty mesh from passing the loop below unseen.
        Assert.True(tris.Length >= 6);
        for (int t = 0; t < tris.Length; t += 3)
        {
            var a = v[tris[t]];
            var b = v[tris[t + 1]];
            var c = v[tris[t + 2]];
            // The direction shows which side the winding makes the front. The length is twice the
            // triangle's area, so a value near zero means collapsed corners.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-7f, $"{kind}: triangle {t / 3} is degenerate");
            // These solids are convex and centred on the origin, so the direction from the origin
            // to a triangle's centroid points outward.
            var centroid = (a + b + c) / 3f;
            // Outward: away from the centre (the plane's front is +Y); and the stored normals agree.
            var outward = kind == "plane" ? Vector3.UnitY : centroid;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{kind}: triangle {t / 3} faces inward");
            Assert.True(Vector3.Dot(face, n[tris[t]]) > 0f, $"{kind}: triangle {t / 3} disagrees with its normals");
        }
    }

    [Fact]
    public void RecalculatedNormalsMatchTheCubesFaces()
    {
        var mesh = Mesh.CreateCube(1f);
        var given = mesh.Normals;
        // Emptied first, so the comparison below can only succeed on normals that were really
        // computed.
        mesh.Normals = [];
        mesh.RecalculateNormals();
        for (int i = 0; i < given.Length; i++)
            Assert.True(Vector3.Distance(given[i], mesh.Normals[i]) < 1e-5f, $"vertex {i}: {mesh.Normals[i]} != {given[i]}");
    }

    [Fact]
    public void EveryGeometryChangeRaisesTheVersion()
    {
        var mesh = Mesh.CreateCube(1f);
        int v = mesh.Version;
        // Assigning the same array back still counts as a change, because the setter does not
        // compare contents.
        mesh.Vertices = mesh.Vertices;
        Assert.True(mesh.Version > v);
        v = mesh.Version;
        mesh.Colors = new Color[mesh.VertexCount];
        Assert.True(mesh.Version > v);
        v = mesh.Version;
        mesh.SetTriangles([0, 1, 2], 1);
        Assert.True(mesh.Version > v);
        v = mesh.Version;
        mesh.MarkModified();
        Assert.True(mesh.Version > v);
        v = mesh.Version;
        // Reading triangles or bounds must leave the version alone, or a reader that compares
        // versions would see a change where none happened.
        _ = mesh.Triangles;
        _ = mesh.Bounds;
        Assert.Equal(v, mesh.Version);
    }

    [Fact]
    public void SubMeshesKeepTheirOwnTriangles()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Vector3.One] };
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([1, 3, 2], 1);

        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal([1, 3, 2], mesh.GetTriangles(1));
        // Triangles joins the submeshes in order. Assigning it does the reverse and collapses the
        // mesh to one submesh.
        Assert.Equal([0, 1, 2, 1, 3, 2], mesh.Triangles);

        mesh.Triangles = [2, 1, 0];
        Assert.Equal(1, mesh.SubMeshCount);
    }

    /// <summary>
    /// The three cases are an incomplete triangle, an index past the three vertices, and a negative
    /// index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 9 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void BadTrianglesAreRefusedWithAnErrorAndTheOldOnesStay(int[] bad)
    {
        var mesh = new Mesh("m") { Vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX] };
        mesh.SetTriangles([0, 1, 2], 0);
        int version = mesh.Version;

        mesh.SetTriangles(bad, 0);

        Assert.Equal([0, 1, 2], mesh.GetTriangles(0));
        // A refused call must not raise the version, since the geometry is still the old one.
        Assert.Equal(version, mesh.Version);
        Assert.Contains(_world.Errors, e => e.Contains("Mesh 'm'"));
    }

    [Fact]
    public void ACopyOwnsItsArrays()
    {
        var mesh = Mesh.CreateCube(1f);
        var copy = Object.Instantiate(mesh);
        // Writes through the array that Vertices returns, so it changes the copy's own storage. If
        // both meshes shared that array, the two values below would be equal.
        copy.Vertices[0] = new Vector3(9f, 9f, 9f);
        Assert.NotEqual(copy.Vertices[0], mesh.Vertices[0]);
        Assert.Equal(mesh.GetTriangles(0), copy.GetTriangles(0));
    }
}
