/*
 * Checks how SkidMarksManager turns reported skid points into strips of one mesh. UpdateSkid
 * queues a point for an owner and the next step processes it, adding a pair of vertices and
 * joining it to the owner's last pair where the strip goes on. The tests watch the number of
 * pairs, the indices and the colours.
 */
using Platform.Testing;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Visual;

public sealed class SkidMarksManagerTests : IDisposable
{
    private const float Dt = 0.05f;
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each vertex pair has one time entry. The manager must exist already, so call UpdateSkid
    /// before reading this.
    /// </summary>
    private static int Pairs => SkidMarksManager.instance!.vertsAddedTime.Count;

    [Fact]
    public void PointsTooCloseAreDroppedAndAJumpEndsTheStripWithoutDrawing()
    {
        var owner = new GameObject("wheel");
        SkidMarksManager.UpdateSkid(owner, Vector3.Zero, Vector3.UnitZ, 1f, 0.3f);
        _world.Step(Dt);
        // Only 0.05 from the last point, so it adds no pair.
        SkidMarksManager.UpdateSkid(owner, new Vector3(0f, 0f, 0.05f), Vector3.UnitZ, 1f, 0.3f);
        _world.Step(Dt);
        Assert.Equal(1, Pairs);
        SkidMarksManager.UpdateSkid(owner, new Vector3(0f, 0f, 1f), Vector3.UnitZ, 1f, 0.3f);
        _world.Step(Dt);
        Assert.Equal(2, Pairs);
        // Two pairs make one quad: two triangles, six indices.
        Assert.Equal(6, SkidMarksManager.instance!.Mesh!.GetIndices(0).Length);
        // A leap of 1001 adds no pair and removes the owner's strip, so no streak is drawn across
        // the gap.
        SkidMarksManager.UpdateSkid(owner, new Vector3(0f, 0f, 1002f), Vector3.UnitZ, 1f, 0.3f);
        _world.Step(Dt);
        Assert.Equal(2, Pairs);
        Assert.DoesNotContain(owner.InstanceId, SkidMarksManager.instance!.marks.Keys);
    }

    [Fact]
    public void PairsFadeFromTwoSecondsAndGoAfterFive()
    {
        var owner = new GameObject("wheel");
        SkidMarksManager.UpdateSkid(owner, Vector3.Zero, Vector3.UnitZ, 1f, 0.3f);
        _world.Step(Dt);
        SkidMarksManager.UpdateSkid(owner, new Vector3(0f, 0f, 1f), Vector3.UnitZ, 1f, 0.3f);
        _world.Step(Dt);
        var mesh = SkidMarksManager.instance!.Mesh!;
        _world.Run(1.5f, Dt);
        Assert.Equal(1f, mesh.Colors[0].a, 2);
        // The first pair is now about 3.6 s old, roughly midway between the start of the fade at 2
        // s and removal at 5 s.
        _world.Run(2f, Dt);
        Assert.InRange(mesh.Colors[0].a, 0.3f, 0.7f);
        _world.Run(2f, Dt);
        Assert.Equal(0, Pairs);
        Assert.Empty(SkidMarksManager.instance!.marks);
        Assert.Equal(0, mesh.VertexCount);
    }

    [Fact]
    public void AValueOfZeroOrEndSkidStartsTheNextPointAsANewStrip()
    {
        var owner = new GameObject("wheel");
        SkidMarksManager.UpdateSkid(owner, Vector3.Zero, Vector3.UnitZ, 1f, 0.3f);
        // A value of 0 ends the strip before the step has processed its first point.
        SkidMarksManager.UpdateSkid(owner, new Vector3(0f, 0f, 1f), Vector3.UnitZ, 0f, 0.3f);
        _world.Step(Dt);
        // The queued first point's strip was ended in the same frame: it is skipped.
        Assert.Equal(0, Pairs);
        SkidMarksManager.UpdateSkid(owner, new Vector3(0f, 0f, 2f), Vector3.UnitZ, 1f, 0.3f);
        _world.Step(Dt);
        SkidMarksManager.EndSkid(owner);
        SkidMarksManager.UpdateSkid(owner, new Vector3(0f, 0f, 3f), Vector3.UnitZ, 1f, 0.3f);
        _world.Step(Dt);
        Assert.Equal(2, Pairs);
        // Two pairs but no indices: the points at 2 and 3 belong to separate strips, and a single
        // pair spans no surface.
        Assert.Empty(SkidMarksManager.instance!.Mesh!.GetIndices(0).ToArray());
    }
}
