/*
 * Measures path queries on two navigation meshes, a straight road and a loop, which Setup builds
 * once so that building stays out of the timings. Setup also runs both long queries and throws if
 * either finds no path, since a failed search would give a meaningless time.
 */
using BenchmarkDotNet.Attributes;
using Platform.Navigation;
using Quillmar.Scenes;

namespace Bench;

/// <summary>
/// Path queries: end to end along a straight 3 km road (four lanes, 1.5 m cells: about 7,500 polygons), half-way
/// round the Night Run's 3.3 km loop, and the baseline, 40 m along the straight road.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private NavMeshData _straight = null!;
    private NavMeshData _loop = null!;
    /// <summary>
    /// Shared by the queries, each of which writes its result here; Setup prints the loop's length
    /// and corners because that query ran last.
    /// </summary>
    private readonly NavMeshPath _path = new();
    private Vector3 _loopFrom, _loopTo;

    [GlobalSetup]
    public void Setup()
    {
        var settings = new NavMeshBuildSettings(0, 0.5f, NightRunScene.CellWidth, 4f);
        _straight = NavMeshBuilder.Build([new RoadStrip([Vector3.Zero, new Vector3(0f, 0f, 3000f)], 7.5f)], settings);
        var centre = NightRunRoad.CentreLine();
        _loop = NavMeshBuilder.Build([NightRunRoad.Strip(centre)], settings);
        var samples = NightRunRoad.Sample(centre, 10f);
        _loopFrom = samples[0].point + samples[0].right * 2f;
        // The multiplication comes first because the indices are whole numbers: 330 samples give
        // 14850 / 100 = 148, while 45 / 100 alone would be 0. Start and end lie on opposite sides
        // of the centre line.
        _loopTo = samples[samples.Length * 45 / 100].point - samples[samples.Length * 45 / 100].right * 2f;
        Console.WriteLine($"// {_straight.PolygonCount} polygons on 3 km, {_loop.PolygonCount} on the loop");
        if (!_straight.CalculatePath(new Vector3(-5f, 0f, 2f), new Vector3(5f, 0f, 2998f), _path)) throw new InvalidOperationException("no path over 3 km");
        if (!_loop.CalculatePath(_loopFrom, _loopTo, _path)) throw new InvalidOperationException("no path round the loop");
        Console.WriteLine($"// loop path {_path.Length():0} m, {_path.CornerCount} corners");
    }

    [Benchmark(Baseline = true)]
    public bool Path40Metres() => _straight.CalculatePath(new Vector3(-5f, 0f, 1500f), new Vector3(5f, 0f, 1540f), _path);

    [Benchmark]
    public bool PathAcross3Km() => _straight.CalculatePath(new Vector3(-5f, 0f, 2f), new Vector3(5f, 0f, 2998f), _path);

    [Benchmark]
    public bool PathHalfRoundTheLoop() => _loop.CalculatePath(_loopFrom, _loopTo, _path);
}
