using System.Diagnostics;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Quillmar.BackendService.Tests;

/// <summary>The real service on a loopback port and the real game in --server mode, registering by heartbeat.</summary>
public sealed class DedicatedServerProcessTests
{
    [Fact]
    public async Task The_dedicated_server_process_is_listed_after_its_first_heartbeat()
    {
        var folder = Path.Combine(Path.GetTempPath(), "backend-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var app = Program.Build(
        [
            "--urls", "http://127.0.0.1:0", "--Backend:DataFolder", Path.Combine(folder, "backend"),
            "--Backend:ServerCredential", "e2e-credential", "--Logging:LogLevel:Default", "Warning",
        ]);
        await app.StartAsync();
        Process? server = null;
        try
        {
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            var start = new ProcessStartInfo("dotnet")
            {
                ArgumentList = { "exec", Path.Combine(AppContext.BaseDirectory, "CarGame.dll"), "--server", "--data-dir", Path.Combine(folder, "game") },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.Environment["CARGAME_BACKEND_URL"] = address;
            start.Environment["CARGAME_SERVER_CREDENTIAL"] = "e2e-credential";
            start.Environment["CARGAME_SERVER_PORT"] = "7790";
            start.Environment["CARGAME_SERVER_NAME"] = "Highway";
            server = Process.Start(start)!;
            server.OutputDataReceived += (_, _) => { };
            server.ErrorDataReceived += (_, _) => { };
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();

            using var http = new HttpClient { BaseAddress = new Uri(address) };
            JsonElement listed = default;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(60) && !server.HasExited)
            {
                listed = JsonDocument.Parse(await http.GetStringAsync("/multiplayer/servers?server_version=0.1.0")).RootElement.Clone();
                if (listed.GetArrayLength() > 0) break;
                await Task.Delay(200);
            }
            Assert.False(server.HasExited, "the server process ended early");
            var entry = Assert.Single(listed.EnumerateArray());
            Assert.Equal("127.0.0.1", entry.GetProperty("server_ip").GetString());
            Assert.Equal("7790", entry.GetProperty("server_port").GetString());
            Assert.Equal("Highway", entry.GetProperty("server_name").GetString());
        }
        finally
        {
            if (server is { HasExited: false }) server.Kill(entireProcessTree: true);
            server?.WaitForExit(10000);
            server?.Dispose();
            await app.StopAsync();
            await app.DisposeAsync();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
