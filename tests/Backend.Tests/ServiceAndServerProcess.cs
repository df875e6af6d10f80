/*
 * Runs the backend inside the test process and the game as a child process, with the files of both
 * under one temporary folder. StartAsync has to be awaited first: it starts the backend, learns
 * which address it got and hands that address to the child through environment variables.
 * WaitForListingAsync then asks the backend, not the child, whether the server has appeared.
 * DisposeAsync ends the child before the backend and deletes the folder last.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Quillmar.BackendService.Tests;

/// <summary>The real service on a loopback port and the real game in --server mode on a free port, registering by heartbeat; both stopped on dispose.</summary>
public sealed class ServiceAndServerProcess : IAsyncDisposable
{
    public const string Credential = "e2e-credential";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "backend-e2e-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled by the two output handlers on background threads while a test may read Output, so
    /// both sides lock on the builder itself.
    /// </summary>
    private readonly StringBuilder _output = new();
    private WebApplication? _app;
    private Process? _server;

    public string Address { get; private set; } = "";
    public int Port { get; } = FreeUdpPort();
    public Process Server => _server!;
    public HttpClient Http { get; private set; } = null!;

    public string Output { get { lock (_output) return _output.ToString(); } }

    public async Task StartAsync(string serverName)
    {
        Directory.CreateDirectory(_folder);
        _app = Program.Build(
        [
            "--urls", "http://127.0.0.1:0", "--Backend:DataFolder", Path.Combine(_folder, "backend"),
            "--Backend:ServerCredential", Credential, "--Logging:LogLevel:Default", "Warning",
        ]);
        await _app.StartAsync();
        // Port 0 in the URL lets the system choose, so the real address exists only once the
        // service has started and is read back from the server's features.
        Address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Http = new HttpClient { BaseAddress = new Uri(Address) };
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                "exec", Path.Combine(AppContext.BaseDirectory, "CarGame.dll"), "--server", "-port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--data-dir", Path.Combine(_folder, "game"),
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["CARGAME_BACKEND_URL"] = Address;
        start.Environment["CARGAME_SERVER_CREDENTIAL"] = Credential;
        start.Environment["CARGAME_SERVER_NAME"] = serverName;
        _server = Process.Start(start)!;
        _server.OutputDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        _server.ErrorDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        // Both redirected pipes are drained from the start; a pipe that filled up unread would
        // block the child in its next write.
        _server.BeginOutputReadLine();
        _server.BeginErrorReadLine();
    }

    /// <summary>Polls the server list until the server shows up (at most 60 s); the listing, or an empty array.</summary>
    public async Task<JsonElement> WaitForListingAsync()
    {
        JsonElement listed = default;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60) && !Server.HasExited)
        {
            // Clone detaches the element from its JsonDocument, so the caller can keep it without
            // holding the document.
            listed = JsonDocument.Parse(await Http.GetStringAsync("/multiplayer/servers?server_version=0.1.0")).RootElement.Clone();
            if (listed.GetArrayLength() > 0) break;
            await Task.Delay(200);
        }
        return listed;
    }

    private static int FreeUdpPort()
    {
        // Binding to port 0 makes the system pick a free UDP port; its number is read before the
        // probe closes and releases it.
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    public async ValueTask DisposeAsync()
    {
        // The null checks let this run after a start that failed part way. Waiting for the child
        // to exit gives it time to let go of its files before the folder is deleted.
        if (_server is { HasExited: false }) _server.Kill(entireProcessTree: true);
        _server?.WaitForExit(10000);
        _server?.Dispose();
        Http?.Dispose();
        if (_app is not null)
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
        }
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
