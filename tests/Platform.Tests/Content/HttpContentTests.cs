/*
 * Runs content downloads against a real HTTP server on the loopback address. The test writes a
 * catalog with one bundle that exists and one that does not, serves the remote folder from a
 * background task, and steps the world until each download is done. The server has to be listening
 * before the first download starts and is stopped before the results are checked, which also ends
 * the serving task.
 */
using System.Net;
using System.Net.Sockets;
using Platform.Content;
using Platform.Testing;

namespace Platform.Tests.Content;

public class HttpContentTests
{
    private static int FreePort()
    {
        // Port 0 lets the system choose an unused port. The listener is stopped again so that the
        // HTTP server can bind the same number.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    // The network needs real time, not just frames.
    private static bool StepUntil(TestWorld world, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            world.Step();
            Thread.Sleep(2);
        }
        // Asks once more, so work that finished in the last step before the deadline still counts.
        return done();
    }

    [Fact]
    public void ContentUnderAnHttpBaseAddressIsCachedAndAMissingBundleFailsWithTheStatus()
    {
        using var world = new TestWorld();
        var folder = new ContentFolder(world.DataDirectory);
        // Both entries are in the catalog but only the paint bundle is written below, so a request
        // for gone.bin gets a 404.
        folder.Catalog("game",
            ContentFolder.Entry("paint", "texture", "tex/paint.png", 300_000, labels: ["required"]),
            ContentFolder.Entry("gone", "data", "gone.bin", 10));
        folder.Bundle("tex/paint.png", 300_000);

        int port = FreePort();
        using var server = new HttpListener();
        server.Prefixes.Add($"http://127.0.0.1:{port}/content/");
        server.Start();
        var serving = Task.Run(async () =>
        {
            while (server.IsListening)
            {
                HttpListenerContext ctx;
                // Stopping the server makes the pending wait throw, and that is how this loop
                // ends.
                try { ctx = await server.GetContextAsync(); }
                catch (Exception) { return; }
                // Cuts the prefix off the path: /content/tex/paint.png becomes tex/paint.png under
                // the remote folder.
                var file = Path.Combine(folder.Remote, ctx.Request.Url!.AbsolutePath["/content/".Length..]);
                if (File.Exists(file))
                {
                    var bytes = await File.ReadAllBytesAsync(file);
                    ctx.Response.ContentLength64 = bytes.Length;
                    await ctx.Response.OutputStream.WriteAsync(bytes);
                }
                else ctx.Response.StatusCode = 404;
                ctx.Response.Close();
            }
        });
        ContentSystem.Settings = new ContentSettings { RemoteLocation = $"http://127.0.0.1:{port}/content", CacheFolder = folder.Cache };

        var download = ContentSystem.DownloadDependencies("required");
        Assert.True(StepUntil(world, () => download.IsDone));
        var missing = ContentSystem.DownloadDependencies("gone");
        Assert.True(StepUntil(world, () => missing.IsDone));
        server.Stop();

        Assert.Equal(ContentStatus.Succeeded, download.Status);
        Assert.Equal(new DownloadStatus(300_000, 300_000, true), download.GetDownloadStatus());
        Assert.Equal(File.ReadAllBytes(Path.Combine(folder.Remote, "tex/paint.png")), File.ReadAllBytes(folder.CachedBundle("tex/paint.png")));
        Assert.Equal(ContentStatus.Failed, missing.Status);
        Assert.Contains("HTTP 404", missing.FailureMessage);
        Assert.False(File.Exists(folder.CachedBundle("gone.bin")));
    }
}
