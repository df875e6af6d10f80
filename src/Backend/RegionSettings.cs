using System.Text.Json.Serialization;

namespace Quillmar.BackendService;

/// <summary>One region of game servers and the host that clients ping to measure their latency to it.</summary>
public sealed class RegionSettings
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("host")] public string Host { get; set; } = "";
}
