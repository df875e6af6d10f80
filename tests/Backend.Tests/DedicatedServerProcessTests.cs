/*
 * Starts the service and a dedicated server process, waits for the listing, and compares the
 * single entry with the address, port and name the server was started with.
 */
namespace Quillmar.BackendService.Tests;

/// <summary>The real service on a loopback port and the real game in --server mode, registering by heartbeat.</summary>
public sealed class DedicatedServerProcessTests
{
    [Fact]
    public async Task The_dedicated_server_process_is_listed_after_its_first_heartbeat_under_its_listening_port()
    {
        await using var run = new ServiceAndServerProcess();
        await run.StartAsync("Highway");
        var listed = await run.WaitForListingAsync();
        // Checked before the entry, so a crashed server is reported together with its output.
        Assert.False(run.Server.HasExited, "the server process ended early\n" + run.Output);
        var entry = Assert.Single(listed.EnumerateArray());
        Assert.Equal("127.0.0.1", entry.GetProperty("server_ip").GetString());
        // The port is compared as text because the listing carries it as a JSON string.
        Assert.Equal(run.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), entry.GetProperty("server_port").GetString());
        Assert.Equal("Highway", entry.GetProperty("server_name").GetString());
    }
}
