/*
 * Checks the row of copies that SplineExtrude.Generate builds as children of its own object along
 * a two-knot spline on the Z axis. A test builds an extruder inside TestWorld.Build, sets spacing,
 * count or direction on the result, calls Generate and reads the children back by index. The
 * spline starts at the origin, so a child's local Z is its distance along the row. The axis test
 * calls ValidateAxis alone and needs no templates.
 */
using Platform.Rendering;
using Platform.Splines;
using Platform.Testing;
using Quillmar.Splines;

namespace Game.Tests.World;

/// <summary>Rows of template copies along a straight 25 m spline: counts, spacing, names, pickers and the kept row on errors.</summary>
public sealed class SplineExtrudeTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The cube has unit size, so the Z scale alone sets the template's length. The template is
    /// left inactive, which gives the later ActiveSelf check on a copy its meaning.
    /// </summary>
    private static GameObject Template(string name, float length)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().Mesh = Mesh.CreateCube(1f);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard");
        go.Transform.LocalScale = new Vector3(1f, 1f, length);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The factory sits on the same object as the extruder, so a test can fetch it again with
    /// GetComponent and swap the templates between two generations.
    /// </summary>
    private static SplineExtrude Extruder(float length, params GameObject[] templates)
    {
        var go = new GameObject("Row");
        var container = go.AddComponent<SplineContainer>();
        container.Spline.Add(new BezierKnot(Vector3.Zero));
        container.Spline.Add(new BezierKnot(new Vector3(0f, 0f, length)));
        var factory = go.AddComponent<MultipleTemplateFactory>();
        factory._templates = templates;
        var extrude = go.AddComponent<SplineExtrude>();
        extrude._container = container;
        extrude._templateFactory = factory;
        extrude._alignmentMode = SplineExtrude.AlignmentMode.Spline;
        return extrude;
    }

    private static float[] Places(SplineExtrude e)
        => Enumerable.Range(0, e.Transform.ChildCount).Select(i => e.Transform.GetChild(i).LocalPosition.Z).ToArray();

    [Fact]
    public void BoundsSpacingPlacesEnoughTemplatesToCoverTheSplineEvenly()
    {
        var e = _world.Build(() => Extruder(25f, Template("Barrier", 10f)));
        e.Generate();
        // 25 / 10 is 2.5 and rounds up to three copies. They share the spline evenly at 25 / 3,
        // about 8.33 m apart, which is less than the template's own 10 m.
        Assert.Equal([0f, 25f / 3f, 50f / 3f], Places(e), new FloatComparer(0.01f));
        Assert.Equal(["Barrier_00", "Barrier_01", "Barrier_02"], Enumerable.Range(0, 3).Select(i => e.Transform.GetChild(i).GameObject.Name));
        Assert.True(e.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(Vector3.UnitZ, e.Transform.GetChild(0).Forward, new VectorComparer(1e-4f));
    }

    /// <summary>
    /// The number of gaps rounds down: 25 / 10 gives two, stretched to 12.5 m each, while 25 / 30
    /// gives none and so an empty row.
    /// </summary>
    [Theory]
    [InlineData(10f, new[] { 0f, 12.5f })]
    [InlineData(30f, new float[0])]
    public void ExactSpacingStretchesTheGapToFitTheSpline(float distance, float[] expected)
    {
        var e = _world.Build(() => Extruder(25f, Template("Post", 1f)));
        e._spacing = SplineExtrude.SpacingMode.Exact;
        e._distance = distance;
        e.Generate();
        Assert.Equal(expected, Places(e), new FloatComparer(0.01f));
    }

    [Fact]
    public void AZeroLengthTemplateLeavesTheOldRowInPlace()
    {
        var good = Template("Rail", 5f);
        var e = _world.Build(() => Extruder(25f, good));
        e.Generate();
        Assert.Equal(5, e.Transform.ChildCount);
        var flat = Template("Flat", 0f);
        flat.Transform.LocalScale = new Vector3(1f, 1f, 0f);
        e.GetComponent<MultipleTemplateFactory>()!._templates = [flat];
        // The length has to be checked before the old children are removed, otherwise this call
        // would leave an empty row instead of the five rails.
        e.Generate();
        Assert.Equal(5, e.Transform.ChildCount);
        Assert.Equal(["Flat has a zero length. Skipping."], _world.Errors);
    }

    [Fact]
    public void TheSequencePickerCarriesOnBetweenGenerations()
    {
        var e = _world.Build(() => Extruder(25f, Template("A", 1f), Template("B", 1f), Template("C", 1f)));
        e._spacing = SplineExtrude.SpacingMode.Count;
        e._count = 5;
        e.Generate();
        // Five copies from three templates end on B, so the picker stands at C when the next
        // generation begins. The number in the name restarts at 00 for each row.
        Assert.Equal("A_00 B_01 C_02 A_03 B_04", string.Join(' ', Enumerable.Range(0, 5).Select(i => e.Transform.GetChild(i).GameObject.Name)));
        e.Generate();
        Assert.Equal("C_00", e.Transform.GetChild(0).GameObject.Name);
    }

    [Fact]
    public void AReversedRowStartsAtTheEndFacingBack()
    {
        var e = _world.Build(() => Extruder(25f, Template("Post", 1f)));
        e._reverse = true;
        e._spacing = SplineExtrude.SpacingMode.Count;
        e._count = 2;
        e.Generate();
        var first = e.Transform.GetChild(0);
        // Distance is measured from the far knot when reversed, so the first copy sits at 25
        // rather than 0.
        Assert.Equal(25f, first.LocalPosition.Z, 2);
        Assert.Equal(-Vector3.UnitZ, first.Forward, new VectorComparer(1e-4f));
    }

    /// <summary>
    /// With the up axis left at its default, a forward on Y moves to Z and keeps its sign, while a
    /// forward on X is left alone.
    /// </summary>
    [Theory]
    [InlineData(SplineExtrude.AlignAxis.NegativeYAxis, SplineExtrude.AlignAxis.NegativeZAxis)]
    [InlineData(SplineExtrude.AlignAxis.YAxis, SplineExtrude.AlignAxis.ZAxis)]
    [InlineData(SplineExtrude.AlignAxis.XAxis, SplineExtrude.AlignAxis.XAxis)]
    public void ForwardMovesOffTheUpAxis(SplineExtrude.AlignAxis forward, SplineExtrude.AlignAxis expected)
    {
        var e = _world.Build(() => Extruder(25f));
        e._foward = forward;
        e.ValidateAxis();
        Assert.Equal(expected, e._foward);
    }
}

internal sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
{
    public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
    /// <summary>
    /// Values that differ can still be equal within the tolerance, and equal values must share a
    /// hash, so one constant serves them all.
    /// </summary>
    public int GetHashCode(float v) => 0;
}

internal sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
