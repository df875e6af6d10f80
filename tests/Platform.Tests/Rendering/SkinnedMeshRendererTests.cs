/*
 * Follows blend shapes from the shared mesh, through the weights set on a renderer, to the mesh
 * that is drawn. Reading BakedMesh is what brings the morph up to date, so the tests set weights
 * first and read it afterwards. Triangle supplies a small mesh whose results can be worked out by
 * hand.
 */
using Platform.Rendering;
using Platform.Testing;

namespace Platform.Tests.Rendering;

/// <summary>Blend shapes on a mesh and the renderer that morphs them by weight.</summary>
public sealed class SkinnedMeshRendererTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static Mesh Triangle()
    {
        var mesh = new Mesh("Tri")
        {
            Vertices = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 1f, 0f)],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            Triangles = [0, 1, 2],
        };
        // Shapes are numbered in the order they are added: Lift is 0 and moves all three vertices,
        // Stretch is 1 and changes only the second vertex and its normal.
        mesh.AddBlendShapeFrame("Lift", [new(0f, 0f, 2f), new(0f, 0f, 2f), new(0f, 0f, 2f)]);
        mesh.AddBlendShapeFrame("Stretch", [Vector3.Zero, new(3f, 0f, 0f), Vector3.Zero], [Vector3.Zero, new(1f, 0f, 0f), Vector3.Zero]);
        return mesh;
    }

    [Fact]
    public void WeightsMoveTheDrawnVerticesByTheirShareOfEachShape()
    {
        var mesh = Triangle();
        var renderer = new GameObject("Flag").AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        Assert.Equal(2, mesh.BlendShapeCount);
        Assert.Equal(1, mesh.GetBlendShapeIndex("Stretch"));

        // Weights are percentages. The second vertex becomes (1,0,0) + 0.5 × (0,0,2) + 1 × (3,0,0)
        // = (4,0,1), and its normal (0,0,1) + (1,0,0), normalised again.
        renderer.SetBlendShapeWeight(0, 50f);
        renderer.SetBlendShapeWeight(1, 100f);
        var baked = renderer.BakedMesh!;

        Assert.NotSame(mesh, baked);
        Assert.Equal([new Vector3(0f, 0f, 1f), new Vector3(4f, 0f, 1f), new Vector3(0f, 1f, 1f)], baked.Vertices);
        Assert.Equal(Vector3.Normalize(new Vector3(1f, 0f, 1f)), baked.Normals[1]);
        Assert.Equal(4f, baked.Bounds.max.X, 4);
        // The source keeps its shape for every other renderer that shares it.
        Assert.Equal(new Vector3(1f, 0f, 0f), mesh.Vertices[1]);
    }

    [Fact]
    public void TheMorphRewritesTheSameBuffersAndOnlyWhenAWeightChanged()
    {
        var renderer = new GameObject("Flag").AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = Triangle();
        renderer.SetBlendShapeWeight(0, 100f);
        var baked = renderer.BakedMesh!;
        var vertices = baked.Vertices;
        int version = baked.Version, topology = baked.TopologyVersion;

        Assert.Same(baked, renderer.BakedMesh);
        Assert.Equal(version, baked.Version);
        // The morph starts from the source mesh and not from the last result: 25% of a lift of 2
        // gives 0.5, although the vertex stood at 2 before.
        renderer.SetBlendShapeWeight(0, 25f);
        Assert.Same(baked, renderer.BakedMesh);
        Assert.Same(vertices, baked.Vertices);
        Assert.Equal(0.5f, baked.Vertices[2].Z, 5);
        Assert.True(baked.Version > version, "a changed weight must re-upload the vertex data");
        Assert.Equal(topology, baked.TopologyVersion);
    }

    [Fact]
    public void AMeshWithoutShapesIsDrawnAsItIsAndAWrongIndexIsRefused()
    {
        var plain = new Mesh("Plain") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 2] };
        var renderer = new GameObject("Sign").AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = plain;
        Assert.Same(plain, renderer.BakedMesh);

        // A wrong index is logged as an error and otherwise ignored; reading that weight then
        // gives 0 rather than throwing.
        renderer.SetBlendShapeWeight(3, 100f);
        Assert.Contains(_world.Errors, e => e.Contains("blend shape 3"));
        Assert.Equal(0f, renderer.GetBlendShapeWeight(3));

        // One delta for three vertices does not fit the mesh, so the shape is not added.
        plain.AddBlendShapeFrame("Short", [Vector3.Zero]);
        Assert.Equal(0, plain.BlendShapeCount);
    }
}
