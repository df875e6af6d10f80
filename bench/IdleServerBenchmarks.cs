using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Bench;

/// <summary>
/// The real dedicated server process (`--server -open`, the online scene with its two AI cars, nobody connected),
/// left to settle and then watched: its CPU time as a share of one core, all threads, printed at cleanup. The
/// benchmark's own time is only the watching.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 6, invocationCount: 1)]
public class IdleServerBenchmarks
{
    private const int WatchMilliseconds = 5000;
    private readonly List<string> _output = new();
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "cargame-bench-server", Guid.NewGuid().ToString("N"));
    private Process _server = null!;
    private TimeSpan _cpu, _watched;

    [GlobalSetup]
    public void Start()
    {
        Directory.CreateDirectory(_dataDir);
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "CarGame.dll"), "--server", "-open", "-port", FreeUdpPort().ToString(), "--data-dir", _dataDir })
            info.ArgumentList.Add(a);
        _server = Process.Start(info) ?? throw new InvalidOperationException("The server did not start.");
        _server.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_output) _output.Add(e.Data); };
        _server.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_output) _output.Add(e.Data); };
        _server.BeginOutputReadLine();
        _server.BeginErrorReadLine();
        var end = DateTime.UtcNow.AddSeconds(60);
        while (!Running() && DateTime.UtcNow < end && !_server.HasExited) Thread.Sleep(50);
        if (!Running()) throw new InvalidOperationException("The server did not come up:\n" + string.Join('\n', _output));
        // Start-up, scene load and the JIT's later tiers are not what an idle server costs.
        Thread.Sleep(15000);
    }

    private bool Running()
    {
        lock (_output) return _output.Any(l => l.Contains("Dedicated server running", StringComparison.Ordinal));
    }

    [Benchmark]
    public void IdleServerWatched()
    {
        _server.Refresh();
        var cpu = _server.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        Thread.Sleep(WatchMilliseconds);
        _server.Refresh();
        if (_server.HasExited) throw new InvalidOperationException("The server ended:\n" + string.Join('\n', _output));
        _cpu += _server.TotalProcessorTime - cpu;
        _watched += clock.Elapsed;
    }

    [GlobalCleanup]
    public void Stop()
    {
        if (_watched > TimeSpan.Zero)
            Console.WriteLine($"// Idle dedicated server: {100 * _cpu / _watched:F2} % of one core over {_watched.TotalSeconds:F0} s.");
        try { _server.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        _server.WaitForExit(5000);
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    private static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
