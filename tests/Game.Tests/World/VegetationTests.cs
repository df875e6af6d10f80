/*
 * Follows vegetation from point text to instanced draw calls. The first tests call
 * VegetationPoints directly for parsing, cells, variants and visiting order. The others give an
 * instancer its text and settings, step the world twice and read its counters or errors; where
 * draws matter, a Recorder is set as the render backend before stepping and shows what the last
 * frame was given.
 */
using System.Globalization;
using Platform.Rendering;
using Platform.Testing;
using Quillmar.Pellux.Scenes.Bandeirantes;

namespace Game.Tests.World;

/// <summary>Vegetation point files, cells and variants, and the instanced drawing round the camera up to the cap.</summary>
public sealed class VegetationTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void PointFilesSkipTheHeaderAndBlankLinesAndReadInvariantNumbersInEitherAxisOrder()
    {
        var before = CultureInfo.CurrentCulture;
        // German writes decimals with a comma, so a parser that used the current culture would
        // misread 12.5. The finally block restores the culture for later tests.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            // The first line is numeric yet still dropped, so the header is skipped by position
            // and not by content. The rest mixes line endings, blank lines, an exponent, padding
            // and a fourth column that is ignored.
            const string text = "1,2,3\r\n12.5,3,7\r\n\n   \n-1e1, 4.25 ,0.5,99\r\n";
            var blender = new List<Vector3>();
            // The result counts lines, not points: header, two points, two blank lines and the
            // empty piece after the last line break make 6.
            Assert.Equal(6, VegetationPoints.Parse(text, blender, blenderAxis: true));
            // Blender order puts height third, so 12.5,3,7 becomes X 12.5, Y 7, Z 3.
            Assert.Equal([new Vector3(12.5f, 7f, 3f), new Vector3(-10f, 0.5f, 4.25f)], blender);
            var plain = new List<Vector3>();
            VegetationPoints.Parse(text, plain, blenderAxis: false);
            Assert.Equal(new Vector3(12.5f, 3f, 7f), plain[0]);
            Assert.Throws<FormatException>(() => VegetationPoints.Parse("x,y,z\n1,2,oops\n", new List<Vector3>(), true));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// Cells are found by rounding down, not toward zero: -0.5 falls in cell -1, and exactly 100
    /// belongs to cell 1. The height of 40 plays no part.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f, -1, 0)]
    [InlineData(100f, 250f, 1, 2)]
    [InlineData(99.9f, -0.1f, 0, -1)]
    public void APointFallsInTheCellOfItsGroundPosition(float x, float z, int cx, int cz)
        => Assert.Equal((cx, cz), VegetationPoints.CellOf(new Vector3(x, 40f, z), 100));

    [Fact]
    public void TheVariantComesFromTheTruncatedSumAndCellsAreVisitedNearestFirst()
    {
        // -30 - 7.9 + 0 is -37.9, which truncates to -37 where rounding down would give -38. The
        // variant is still positive for a negative sum.
        Assert.Equal(5, VegetationPoints.VariantOf(new Vector3(-30f, -7.9f, 0f)));
        var offsets = VegetationPoints.NearestFirst(2);
        // A radius of 2 gives a 5 by 5 block. Cells at equal distance come in order of x and then
        // z, and the four corners come last.
        Assert.Equal(25, offsets.Count);
        Assert.Equal((0, 0), offsets[0]);
        Assert.Equal([(-1, 0), (0, -1), (0, 1), (1, 0)], offsets.Skip(1).Take(4));
        Assert.Contains((-2, -2), offsets.TakeLast(4));
    }

    [Fact]
    public void AtTheCapTheCamerasOwnCellIsDrawnFirstInOneCallPerCellAndKind()
    {
        // 25 cells of 300 points each round a camera in cell (0, 0).
        var text = new System.Text.StringBuilder("x,y,z\n");
        // Each cell gets 30 columns 3 m apart and 10 rows 9 m apart, from 5 to 92 and 5 to 86
        // within the cell, so no point lands on a border.
        for (int cx = -2; cx <= 2; cx++)
            for (int cz = -2; cz <= 2; cz++)
                for (int i = 0; i < 300; i++)
                    text.Append(CultureInfo.InvariantCulture, $"{cx * 100 + 5 + i % 30 * 3},{cz * 100 + 5 + i / 30 * 9},0\n");
        var instancer = Scene(text.ToString(), new[] { 1f, 1f });
        var seen = new Recorder();
        RenderSystem.Backend = seen;
        _world.Steps(2);
        // There are 7,500 points for 500 places, so the order in which cells are visited decides
        // what is seen.
        Assert.Equal(500, instancer.DrawnCount);
        Assert.Equal(instancer.CallCount, seen.Calls.Count);
        // The camera's cell (300 instances over two kinds) and then 200 of the next cell.
        var firstCell = seen.Calls.Take(2).SelectMany(c => c.places).ToList();
        Assert.Equal(300, firstCell.Count);
        Assert.All(firstCell, p => Assert.Equal((0, 0), VegetationPoints.CellOf(p, 100)));
        Assert.Equal(500, seen.Calls.Sum(c => c.places.Length));
        Assert.All(seen.Calls, c => Assert.True(c.hasCamPos));
    }

    [Fact]
    public void KindsWithoutAPositiveChanceDrawNothingAndSaySo()
    {
        // One chance is zero and the other negative, so both ways of failing the positive test are
        // covered and no kind is left to draw.
        var instancer = Scene("x,y,z\n1,1,0\n", new[] { 0f, -1f });
        _world.Steps(2);
        Assert.Equal(0, instancer.DrawnCount);
        Assert.Contains(_world.Errors, e => e.Contains("no kind with a mesh, a material and a positive chance"));
    }

    [Fact]
    public void TheCullingInstancerDrawsTheNearestVisiblePointsUpToItsCap()
    {
        // 1,000 points in a row straight ahead of the camera, and 50 behind it that the view culls.
        var text = new System.Text.StringBuilder("x,y,z\n");
        for (int i = 0; i < 1000; i++) text.Append(CultureInfo.InvariantCulture, $"50,{60 + i * 0.1},0\n");
        // These points lie 10 to 20 m behind the camera, nearer than most of the row ahead.
        // Picking by distance alone would let them in, which the Z check below would catch.
        for (int i = 0; i < 50; i++) text.Append(CultureInfo.InvariantCulture, $"50,{40 - i * 0.2},0\n");
        var instancer = _world.Build(() =>
        {
            var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(50f, 2f, 50f);
            var v = new GameObject("Vegetation").AddComponent<VegetationInstancer>();
            v._csvFiles = [new TextAsset("row", text.ToString())];
            v._instanceSettings = [new VegetationInstancer.InstanceSettings { Mesh = Mesh.CreateCube(1f), Material = new Material("Vegetation") }];
            return v;
        });
        var seen = new Recorder();
        RenderSystem.Backend = seen;
        _world.Steps(2);
        Assert.Equal(500, instancer.DrawnCount);
        var places = seen.Calls.SelectMany(c => c.places).ToList();
        Assert.Equal(500, places.Count);
        // The nearest 500 of the row start at 60 and step by 0.1, so the last is 60 + 499 x 0.1 =
        // 109.9.
        Assert.Equal(109.9f, places.Max(p => p.Z), 2);
        Assert.All(places, p => Assert.True(p.Z >= 60f));
        // The count takes in the header, 1,050 points and the empty piece after the last line
        // break.
        Assert.Contains("CSV file: row - 1052 lines", _world.Logs.Select(l => l.Text));
    }

    // What the last frame handed the backend: each instanced call's instance places.
    private sealed class Recorder : IRenderBackend
    {
        public List<(Vector3[] places, bool hasCamPos)> Calls { get; } = new();

        public void Render(RenderFrame frame)
        {
            // Clearing on every frame keeps the sums from adding up over the two steps.
            Calls.Clear();
            foreach (var view in frame.Views)
                foreach (var call in view.InstancedDraws)
                    Calls.Add((call.Matrices.ToArray().Select(m => m.Translation).ToArray(), call.Properties.TryGetVector("_CamPos", out _)));
        }
    }

    /// <summary>
    /// The camera stands in the middle of cell (0, 0) and keeps its default rotation. The kinds
    /// share one mesh but have a material each, so they cannot be told apart by mesh.
    /// </summary>
    private VegetationInstancerV2 Scene(string points, float[] chances) => _world.Build(() =>
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(50f, 2f, 50f);
        var v = new GameObject("Vegetation").AddComponent<VegetationInstancerV2>();
        v._csvFiles = [new TextAsset("points", points)];
        var mesh = Mesh.CreateCube(1f);
        v._instanceSettings = chances.Select(c => new VegetationInstancerV2.InstanceSettings { Mesh = mesh, Material = new Material("Vegetation"), Chance = c }).ToArray();
        return v;
    });
}
