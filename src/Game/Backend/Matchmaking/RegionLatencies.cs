using System.Text.Json;
using Platform.Services;

namespace Quillmar.Backend.AWS.GameLift;

/// <summary>
/// Latency to each region: the backend lists its regions with the host to ping; each region gets 5 pings at once, the
/// failed ones are dropped, and the mean of the rest (whole ms, at least 1) is its latency. A region with no answer is left out.
/// </summary>
public sealed class RegionLatencies(Func<string, Task<int>> ping)
{
    public const int PingsPerRegion = 5;

    /// <summary>Latency per region, or null when the regions could not be listed.</summary>
    public async Task<Dictionary<string, long>?> MeasureAsync(string endpoint, IReadOnlyList<string> regions)
    {
        var reply = await HttpRequest.GetAsync(endpoint + "/regions");
        if (!reply.Success) return null;
        Dictionary<string, string> hosts;
        try
        {
            hosts = (JsonSerializer.Deserialize<List<Dictionary<string, string>>>(reply.Body) ?? [])
                .Where(r => r.ContainsKey("name") && r.ContainsKey("host"))
                .ToDictionary(r => r["name"], r => r["host"]);
        }
        catch (JsonException)
        {
            return null;
        }
        var wanted = regions.Where(hosts.ContainsKey).ToList();
        var measured = await Task.WhenAll(wanted.Select(async region =>
            (region, ms: Mean(await Task.WhenAll(Enumerable.Range(0, PingsPerRegion).Select(_ => ping(hosts[region])))))));
        var latencies = new Dictionary<string, long>();
        foreach (var (region, ms) in measured)
        {
            if (ms is { } value) latencies[region] = value;
            else Log.Error("No ping answered for region " + region);
        }
        return latencies;
    }

    /// <summary>The integer mean of the answered pings (not below 1 ms), or null when none answered.</summary>
    public static long? Mean(IReadOnlyList<int> pings)
    {
        var answered = pings.Where(p => p >= 0).ToList();
        if (answered.Count == 0) return null;
        return Math.Max(1, answered.Sum(p => (long)p) / answered.Count);
    }
}
