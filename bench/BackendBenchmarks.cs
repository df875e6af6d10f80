using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Bench;

/// <summary>
/// The backend under load over real loopback HTTP: 32 clients at once, half new guest logins, half match-status polls.
/// Each invocation is 2,048 requests; the per-request time is BenchmarkDotNet's mean, and each iteration prints its
/// throughput and latency percentiles ("backend ..."). Flat out, the 32 clients send as fast as answers come, so the
/// latency there is mostly queueing; paced, they send together 1,200 requests a second on a fixed schedule, and each
/// latency counts from the request's planned time, so a stall is not hidden by the requests it delayed.
/// The baseline is the flat-out load on the regions list, which touches no store: what HTTP alone costs here.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
public class BackendBenchmarks
{
    private const int Clients = 32;
    private const int RequestsPerClient = 64;

    private Microsoft.AspNetCore.Builder.WebApplication _app = null!;
    private HttpClient _http = null!;
    private string _folder = "";
    private readonly string[] _tokens = new string[Clients];
    private readonly string[] _tickets = new string[Clients];
    private readonly List<double> _latenciesMs = [];
    private double _busySeconds;

    /// <summary>SQLite always; PostgreSQL when CARGAME_TEST_POSTGRES names a server.</summary>
    [ParamsSource(nameof(Stores))]
    public string Store { get; set; } = "SQLite";

    public static IEnumerable<string> Stores() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CARGAME_TEST_POSTGRES")) ? ["SQLite"] : ["SQLite", "PostgreSQL"];

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "backend-bench-" + Guid.NewGuid().ToString("N"));
        string postgres = Store == "PostgreSQL" ? Environment.GetEnvironmentVariable("CARGAME_TEST_POSTGRES")! : "";
        _app = Quillmar.BackendService.Program.Build(
        [
            "--urls", "http://127.0.0.1:0", "--Backend:DataFolder", _folder, "--Backend:ServerCredential", "bench-credential",
            "--Backend:PostgresConnectionString", postgres, "--Logging:LogLevel:Default", "Warning",
        ]);
        _app.StartAsync().GetAwaiter().GetResult();
        var address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        _http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients }) { BaseAddress = new Uri(address) };
        Send(HttpMethod.Post, "/multiplayer/heartbeat", "bench-credential",
            """{"server_ip":"127.0.0.1","server_port":"7777","connected_users":0,"server_region":"local","server_name":"Highway","server_version":"1"}""");
        for (int i = 0; i < Clients; i++)
        {
            _tokens[i] = Json(Send(HttpMethod.Post, "/login-as-guest", null, "{}")).GetProperty("auth_token").GetString()!;
            var ticket = Send(HttpMethod.Post, "/request-matchmaking", _tokens[i], """{"latencyInMs":{"local":1},"sceneName":"Highway"}""");
            _tickets[i] = Json(ticket).GetProperty("TicketId").GetString()!;
        }
    }

    [IterationSetup]
    public void StartIteration() => _latenciesMs.Clear();

    [Benchmark(Baseline = true, OperationsPerInvoke = Clients * RequestsPerClient)]
    public void RegionsList() => Run(static (b, client, i) => b.TimedAsync(HttpMethod.Get, "/regions", null, null));

    [Benchmark(OperationsPerInvoke = Clients * RequestsPerClient)]
    public void LoginsAndStatusPolls() => Run(static (b, client, i) => b.MixedAsync(client, i, 0));

    [Benchmark(OperationsPerInvoke = Clients * RequestsPerClient)]
    public void LoginsAndStatusPollsAt1200PerSecond() => Run(static (b, client, i) => b.MixedAsync(client, i, PacedRate));

    private const double PacedRate = 1200;

    /// <summary>Even requests log a new guest in, odd ones poll the client's ticket; with a rate, on its schedule.</summary>
    private async Task<double> MixedAsync(int client, int i, double totalRate)
    {
        double lateMs = 0;
        if (totalRate > 0)
        {
            // Clients start staggered, each sending every Clients / rate seconds.
            double planned = (i * Clients + client) / totalRate;
            double wait = planned - _clock.Elapsed.TotalSeconds;
            if (wait > 0) await Task.Delay(TimeSpan.FromSeconds(wait));
            lateMs = Math.Max(0, (_clock.Elapsed.TotalSeconds - planned) * 1000);
        }
        double ms = i % 2 == 0
            ? await TimedAsync(HttpMethod.Post, "/login-as-guest", null, "{}")
            : await TimedAsync(HttpMethod.Get, "/get-match-status?ticketId=" + _tickets[client], _tokens[client], null);
        return ms + lateMs;
    }

    [IterationCleanup]
    public void EndIteration() => Report();

    [GlobalCleanup]
    public void Cleanup()
    {
        _http.Dispose();
        _app.StopAsync().GetAwaiter().GetResult();
        ((IDisposable)_app).Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private Stopwatch _clock = new();

    private void Run(Func<BackendBenchmarks, int, int, Task<double>> request)
    {
        var clock = _clock = Stopwatch.StartNew();
        var clients = Enumerable.Range(0, Clients).Select(async client =>
        {
            var times = new double[RequestsPerClient];
            for (int i = 0; i < RequestsPerClient; i++) times[i] = await request(this, client, i);
            return times;
        }).ToArray();
        var all = Task.WhenAll(clients).GetAwaiter().GetResult();
        _busySeconds = clock.Elapsed.TotalSeconds;
        foreach (var times in all) _latenciesMs.AddRange(times);
    }

    private void Report()
    {
        if (_latenciesMs.Count == 0) return;
        _latenciesMs.Sort();
        double p99 = _latenciesMs[(int)Math.Ceiling(_latenciesMs.Count * 0.99) - 1];
        Console.WriteLine($"backend {Store}: {_latenciesMs.Count / _busySeconds:F0} req/s, p50 {_latenciesMs[_latenciesMs.Count / 2]:F2} ms, p99 {p99:F2} ms");
    }

    private async Task<double> TimedAsync(HttpMethod method, string path, string? bearer, string? body)
    {
        long start = Stopwatch.GetTimestamp();
        using var request = Request(method, path, bearer, body);
        using var response = await _http.SendAsync(request);
        await response.Content.ReadAsByteArrayAsync();
        if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"{path} answered {(int)response.StatusCode}");
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private string Send(HttpMethod method, string path, string? bearer, string? body)
    {
        using var request = Request(method, path, bearer, body);
        using var response = _http.Send(request);
        response.EnsureSuccessStatusCode();
        return new StreamReader(response.Content.ReadAsStream()).ReadToEnd();
    }

    private static HttpRequestMessage Request(HttpMethod method, string path, string? bearer, string? body)
    {
        var request = new HttpRequestMessage(method, path);
        if (body is not null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        if (bearer is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        return request;
    }

    private static JsonElement Json(string text) => JsonDocument.Parse(text).RootElement.Clone();
}
