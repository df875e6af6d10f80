/*
 * Tests two scene generators: one strings cable meshes between anchors that face each other, the
 * other places reflection probes along a spline. The cable tests go from the sag formula to
 * pairing with UpdateLinks and then to GenerateMeshes, which works on the pairs found before it.
 * The probe test runs Generate twice on the same manager to see that it reuses what it made.
 */
using Platform.Rendering;
using Platform.Splines;
using Platform.Testing;
using Quillmar.Cables;
using Quillmar.Highway.Shutoko;

namespace Game.Tests.World;

/// <summary>Cables sagging between paired anchors, and probes spaced along splines.</summary>
public sealed class CablesAndProbesTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// With yaw 0 the anchor looks along +Z, with 180 back along -Z, so two anchors on the Z axis
    /// can be made to face each other.
    /// </summary>
    private static CableLink Anchor(Vector3 at, float yaw = 0f)
    {
        var go = new GameObject("Anchor");
        go.Transform.Position = at;
        go.Transform.Rotation = Quaternions.Euler(0f, yaw, 0f);
        return go.AddComponent<CableLink>();
    }

    [Fact]
    public void TheCableSagsItsHeightAtMidSpanAndMeetsBothAnchors()
    {
        var a = new Vector3(0f, 10f, 0f);
        var b = new Vector3(0f, 10f, 50f);
        // The sag follows 4 · t · (1 - t) times the height: the full 1 m at t = 0.5, nothing at
        // either end, and 0.75 m at t = 0.25, hence 9.25. The up vector of length 3 gives the same
        // drop, so only its direction matters.
        Assert.Equal(new Vector3(0f, 9f, 25f), CablesGenerator.pointOnCable(a, b, Vector3.UnitY, 1f, 0.5f));
        Assert.Equal(a, CablesGenerator.pointOnCable(a, b, Vector3.UnitY, 1f, 0f));
        Assert.Equal(b, CablesGenerator.pointOnCable(a, b, Vector3.UnitY, 1f, 1f));
        Assert.Equal(9.25f, CablesGenerator.pointOnCable(a, b, Vector3.UnitY * 3f, 1f, 0.25f).Y, 4);
    }

    [Fact]
    public void TwoAnchorsAheadOfEachOtherMakeOneCableOfOneSegmentPerMetre()
    {
        var (generator, first, second, _) = _world.Build(() =>
        {
            var g = new GameObject("Cables").AddComponent<CablesGenerator>();
            g._material = new Material("Standard");
            return (g, Anchor(new Vector3(0f, 10f, 0f)), Anchor(new Vector3(0f, 10f, 50f), 180f), Anchor(new Vector3(-40f, 10f, 40f)));
        });
        generator.UpdateLinks();
        // The third anchor is 45° off both facings: it finds no partner and gets an empty one.
        Assert.Equal(new CableLink?[] { first, second, generator._links[2], null }, generator._pairs);
        // A 50 m span has 50 segments and 51 points, with two vertices per point and six indices
        // per segment. Vertex 50 therefore belongs to point 25, at mid-span, and is measured from
        // the first anchor: 1 m down and 25 m along. Only the first anchor of the pair carries the
        // mesh.
        generator.GenerateMeshes();
        var mesh = first.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Equal(51 * 2, mesh.VertexCount);
        Assert.Equal(50 * 6, mesh.Triangles.Length);
        Assert.Equal(-1f, mesh.Vertices[50].Y, 3);
        Assert.Equal(25f, mesh.Vertices[50].Z, 3);
        Assert.Null(second.GetComponent<MeshFilter>());
    }

    [Fact]
    public void ANearAnchorSlightlyOffBeatsAFarOneStraightAheadAndChanceZeroPairsNothing()
    {
        var (generator, start, near, _) = _world.Build(() =>
        {
            var g = new GameObject("Cables").AddComponent<CablesGenerator>();
            var at = new Vector3(0f, 0f, 0f);
            var near = Quaternions.Euler(0f, 20f, 0f);
            // The near anchor is 12 m away but 20° to the side, the far one 25 m away and dead
            // ahead, so distance has to outweigh the angle.
            return (g, Anchor(at), Anchor(Vector3.Transform(new Vector3(0f, 0f, 12f), near), 180f), Anchor(new Vector3(0f, 0f, 25f), 180f));
        });
        generator.UpdateLinks();
        Assert.Same(start, generator._pairs[0]);
        Assert.Same(near, generator._pairs[1]);
        Assert.Equal(20f, CablesGenerator.Bearing(Vector3.UnitZ, near.Transform.Position), 3);
        generator._chance = 0f;
        generator.UpdateLinks();
        Assert.Empty(generator._pairs);
        Assert.Equal(1, CablesGenerator.SegmentCount(1.4f, 1f));
    }

    [Fact]
    public void ProbesStandAtEvenDistancesAndASecondRunRemovesTheSurplus()
    {
        var (manager, container) = _world.Build(() =>
        {
            var c = new GameObject("Road").AddComponent<SplineContainer>();
            c.Spline.Add(new BezierKnot(Vector3.Zero));
            c.Spline.Add(new BezierKnot(new Vector3(0f, 0f, 95f)));
            var m = new GameObject("Probes").AddComponent<ReflectionProbesManager>();
            m._container = c;
            return (m, c);
        });
        // A 95 m road gets 10 probes 9.5 m apart, from 0 to 85.5 m, so none stands on the far end.
        manager.Generate();
        Assert.Equal(10, manager.Transform.ChildCount);
        var probes = Enumerable.Range(0, 10).Select(i => manager.Transform.GetChild(i).GameObject.GetComponent<ReflectionProbe>()!).ToList();
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i * 9.5f), probes.Select(p => p.Transform.Position.Z), new FloatComparer(0.05f));
        Assert.All(probes, p => Assert.Equal(1f, p.Transform.Position.Y, 3));
        Assert.Equal("Reflection Probe 3", probes[3].GameObject.Name);
        Assert.Equal(new Vector3(20f), probes[0].Size);
        Assert.Equal(ReflectionProbeMode.Baked, probes[0].Mode);
        Assert.Equal(64, probes[0].Resolution);

        container.Spline[1] = new BezierKnot(new Vector3(0f, 0f, 45f));
        // At 45 m only five probes are needed. The fifth must be the same component as before,
        // which shows that probes are moved and not built anew.
        manager.Generate();
        Assert.Equal(5, manager.Transform.ChildCount);
        Assert.Same(probes[4], manager.Transform.GetChild(4).GameObject.GetComponent<ReflectionProbe>());
    }
}
