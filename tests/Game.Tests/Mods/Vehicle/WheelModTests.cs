/*
 * Tests the wheel mods at three levels: the mods that move or turn a hub, the rim size mod working
 * through WheelConfig, and the mesh code that reshapes rims and tyres. The full chain is covered
 * by the rim size test, where a new value reaches the config, raises its update event and ends in
 * changed rim vertices. The deformer tests call UpdateMesh directly on tiny meshes whose results
 * can be worked out by hand. The last test calls the WheelMeshDeform functions for single vertices
 * with no mesh at all.
 */
using Platform.Rendering;
using Platform.Testing;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Mods;

namespace Game.Tests.Mods.Vehicle;

/// <summary>Rim size, camber and offset on a wheel, and the deformers that fit the rim and tyre meshes to it.</summary>
public sealed class WheelModTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds a mesh from vertices only, without triangles, since the tests look at positions and
    /// bounds.
    /// </summary>
    private static Mesh Source(params Vector3[] vertices) => new("Model") { Vertices = vertices };

    [Fact]
    public void CamberTurnsTheHubMirroredOnTheOtherSideWithinItsLimits()
    {
        var camber = _world.Build(() => new GameObject("Hub").AddComponent<WheelCamberMod>());
        camber._mirror = true;
        camber.Value = 3f;
        // Euler angles can come back in the range 0 to 360, where -3 degrees reads as 357, so
        // anything above 180 has 360 taken off first.
        Assert.Equal(-3f, Quaternions.ToEuler(camber.Transform.LocalRotation).Z is var z && z > 180f ? z - 360f : z, 3);
        camber.Value = 12f;
        // The limit applies to the value before mirroring, so it reads 10 and not -10.
        Assert.Equal(10f, camber.Value);
        Assert.False(camber.Porcentage);
    }

    [Fact]
    public void OffsetsAreMeasuredFromWhereTheWheelStoodBeforeTheFirst()
    {
        var offset = _world.Build(() =>
        {
            var go = new GameObject("Hub");
            // The hub starts away from the origin so that losing its original position would show.
            go.Transform.LocalPosition = new Vector3(0.8f, 0.3f, 1.2f);
            return go.AddComponent<WheelOffsetMod>();
        });
        offset.Value = 0.05f;
        // The second offset replaces the first: x becomes 0.8 + 0.02 = 0.82, where adding them up
        // would give 0.87.
        offset.Value = 0.02f;
        Assert.Equal(new Vector3(0.82f, 0.3f, 1.2f), offset.Transform.LocalPosition);
        offset.Value = 0.5f;
        Assert.Equal(0.1f, offset.Value);
        Assert.True(offset.Porcentage);
    }

    [Fact]
    public void TheRimSizeStaysWithinTheWheelsLimitsAndReshapesRimAndTyreOncePerChange()
    {
        var (mod, config, rim, tyre) = _world.Build(() =>
        {
            var go = new GameObject("Wheel");
            var c = go.AddComponent<WheelConfig>();
            c._radius = 0.34f;
            c._width = 0.3f;
            c._brakeRadius = 0.2f;
            c._rimSize = 20;
            var m = go.AddComponent<RimSizeMod>();
            var rimObject = new GameObject("Rim");
            rimObject.Transform.SetParent(go.Transform, false);
            var r = rimObject.AddComponent<RimMeshGenerator>();
            r._mesh = Source(new Vector3(-0.1f, 0.2f, 0f), new Vector3(0.1f, 0f, 0.2f));
            var tyreObject = new GameObject("Tyre");
            tyreObject.Transform.SetParent(go.Transform, false);
            var t = tyreObject.AddComponent<TireMeshGenerator>();
            t._mesh = Source(new Vector3(-0.15f, 0.32f, 0f), new Vector3(0.15f, -0.32f, 0f), new Vector3(0f, 0f, 0.32f), new Vector3(0f, 0f, -0.32f));
            return (m, c, r, t);
        });
        _world.Step();
        int reshapes = 0;
        // Attached after the step, so reshaping done while the wheel starts up is not counted.
        config.OnConfigUpdated.AddListener(() => reshapes++);
        Assert.Equal((18, 21), (mod.Min, mod.Max));

        mod.Value = 30;
        Assert.Equal(21, mod.Value);
        Assert.Equal(21, config.RimSize);
        // Setting 30 gave 21 and one update. This repeat of 21 must give none, and 2, raised to
        // 18, gives the second.
        mod.Value = 21;
        mod.Value = 2;
        Assert.Equal(18, mod.Value);
        Assert.Equal(2, reshapes);
        // The rim mesh was modelled for size 20, so at 18 the vertex's height of 0.2 shrinks to
        // 0.18.
        Assert.Equal(18 / 20f * 0.2f, rim.Instance!.Vertices[0].Y, 4);
    }

    [Fact]
    public void TheRimDeformerFitsItsOwnCopyToTheWidthAndLeavesTheSourceAlone()
    {
        var rim = _world.Build(() => new GameObject("Rim").AddComponent<RimMeshGenerator>());
        var source = Source(new Vector3(-0.1f, 0.1f, 0f), new Vector3(0.1f, 0f, 0.25f));
        rim._mesh = source;

        // The first three arguments describe the source rim and the last two the wanted width and
        // size. Here they agree, so the vertices must come out unchanged.
        rim.UpdateMesh(0.3f, 0f, 20f, 0.3f, 20f);
        Assert.Equal(source.Vertices, rim.Instance!.Vertices);

        rim.UpdateMesh(0.3f, 0f, 20f, 0.25f, 20f);
        // Narrowing from 0.3 to 0.25 takes 0.025 off each side, which moves this vertex from -0.1
        // to -0.075.
        Assert.Equal(-0.075f, rim.Instance.Vertices[0].X, 4);
        // This works out at about 0.0917, a move of only 0.0083, so the two sides do not shift by
        // the same amount.
        Assert.Equal(0.125f - 0.05f * 0.1f / 0.15f, rim.Instance.Vertices[1].X, 4);
        Assert.Equal(-0.1f, source.Vertices[0].X);
        Assert.Same(rim.Instance, rim.GetComponent<MeshFilter>()!.Mesh);

        // Bigger rims grow across; the bounds follow what was written, for culling.
        rim.UpdateMesh(0.3f, 0f, 20f, 0.3f, 22f);
        // Going from size 20 to 22 scales the rim across by 1.1, so the furthest z goes from 0.25
        // to 0.275, while the source keeps its own bounds.
        Assert.Equal(0.25f * 1.1f, rim.Instance.Bounds.max.Z, 4);
        Assert.Equal(0.25f, source.Bounds.max.Z, 4);
    }

    [Fact]
    public void TheTyreDeformerKeepsTheTreadAtTheTyreRadiusMovesTheBeadWithTheRimAndSpansTheWidth()
    {
        var tyre = _world.Build(() => new GameObject("Tyre").AddComponent<TireMeshGenerator>());
        // The first, third and fourth vertices lie at the outer radius of 0.32; the second, at
        // 0.254, stands for the inner edge that follows the rim.
        var source = Source(new Vector3(-0.15f, 0.32f, 0f), new Vector3(0.15f, 0.254f, 0f), new Vector3(0f, 0f, 0.32f), new Vector3(0f, 0f, -0.32f));
        tyre._mesh = source;

        tyre.UpdateMesh(0.25f, 0.32f, 20f);

        var shown = tyre.GetComponent<MeshFilter>()!.Mesh!;
        Assert.NotSame(source, shown);
        // The width goes from 0.3 to 0.25, so x scales from -0.15 to -0.125, while the outer
        // vertex keeps its radius of 0.32.
        Assert.Equal(new Vector3(-0.125f, 0.32f, 0f), shown.Vertices[0]);
        Assert.Equal(0.125f, shown.Vertices[1].X, 4);
        // About 0.2478: the inner edge moves in with the rim although the tread stays put.
        Assert.Equal(0.254f * 20f / 20.5f, shown.Vertices[1].Y, 4);
        Assert.Equal(0.32f, source.Vertices[0].Y);
        Assert.Equal(0.125f, shown.Bounds.max.X, 4);
    }

    [Fact]
    public void TheWheelMathMatchesTheWorkedExamples()
    {
        var narrowed = WheelMeshDeform.Rim(new Vector3(-0.1f, 0.1f, 0f), 0.3f, 0f, 20f, 0.25f, 20f);
        Assert.Equal(-0.075f, narrowed.X, 5);
        Assert.Equal(0.1f, narrowed.Y, 5);
        // A vertex at the source radius of 0.32 must land on the new radius of 0.34 while the
        // width stays 0.3.
        var tread = WheelMeshDeform.Tyre(new Vector3(0f, 0f, 0.32f), -0.15f, 0.3f, 0.32f, 0.3f, 0.34f, 20f);
        Assert.Equal(0.34f, tread.Z, 4);
    }
}
