/*
 * Starts the game server as a child process and collects its output while a test talks to it over
 * UDP. The constructor picks a port, locates or builds the app and starts it; a test then waits
 * for a known line before it connects clients. Dispose ends the process and removes its data
 * folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Platform.Networking;

namespace Game.Tests.Online;

/// <summary>The real `--server` executable started for a test on a free port; killed when disposed.</summary>
internal sealed class DedicatedServerProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Filled by the process's output callbacks and read by the test, so each access locks the list
    /// itself.
    /// </summary>
    private readonly List<string> _output = new();
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "cargame-e2e", Guid.NewGuid().ToString("N"));

    public int Port { get; }

    public DedicatedServerProcess(params string[] extra)
    {
        Port = FreeUdpPort();
        Directory.CreateDirectory(_dataDir);
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(FindApp());
        foreach (var a in new[] { "--server", "-port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _dataDir }.Concat(extra)) info.ArgumentList.Add(a);
        _process = Process.Start(info) ?? throw new InvalidOperationException("The server did not start.");
        // A null line marks the end of the stream and is not stored.
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_output) _output.Add(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_output) _output.Add(e.Data); };
        // Reading starts only after the handlers are attached, so no line is lost. Both streams
        // are drained, since a full pipe would block the server.
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Output { get { lock (_output) return string.Join('\n', _output); } }

    public bool HasExited => _process.HasExited;

    /// <summary>
    /// Matches any part of a line, including lines that came before the call. Returns false on
    /// timeout, or early if the server has exited, so a crash does not use up the whole timeout.
    /// </summary>
    public bool WaitForLine(string text, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            lock (_output) if (_output.Any(l => l.Contains(text, StringComparison.Ordinal))) return true;
            if (_process.HasExited) return false;
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>Connects a headless client that takes the server's scene message as its admission and is ready at once (it builds no scene).</summary>
    public void Join(NetworkClient client, Action inScene)
    {
        // Registered before Connect, so the scene message cannot arrive without a handler.
        client.RegisterHandler<SceneMessage>(_ =>
        {
            client.Connection!.IsAuthenticated = true;
            client.Ready();
            inScene();
        }, requireAuthentication: false);
        Assert.True(client.Connect(NetworkAddress.Make("127.0.0.1", Port)));
    }

    private static int FreeUdpPort()
    {
        // Binding to port 0 makes the system choose a free port. The probe is closed on return,
        // which releases the port for the server.
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Any, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    // The app's build beside this test build (same configuration); built once when missing.
    private static string FindApp()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // The build output folder sits below the configuration folder: from bin/Release/net10.0
        // the parent's name is "Release".
        string configuration = dir.Parent?.Name ?? "Debug";
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "CarGame.slnx"))) dir = dir.Parent;
        if (dir is null) throw new InvalidOperationException("The repository root was not found.");
        string dll = Path.Combine(dir.FullName, "src", "App", "bin", configuration, "net10.0", "CarGame.dll");
        if (File.Exists(dll)) return dll;
        var build = Process.Start(new ProcessStartInfo("dotnet", $"build \"{Path.Combine(dir.FullName, "src", "App")}\" -c {configuration}") { UseShellExecute = false })!;
        if (!build.WaitForExit(TimeSpan.FromMinutes(4))) { build.Kill(true); throw new TimeoutException("Building the app took too long."); }
        return File.Exists(dll) ? dll : throw new FileNotFoundException("The app did not build.", dll);
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                // Waits after the kill so that files in the data folder are released before it is
                // deleted.
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
        // A folder that cannot be deleted is left behind, so cleanup does not turn a passed test
        // into a failure.
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
