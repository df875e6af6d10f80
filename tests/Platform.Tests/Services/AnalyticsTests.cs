using System.Text.Json;
using Platform.Services;
using Platform.Testing;

namespace Platform.Tests.Services;

public class AnalyticsTests
{
    [Fact]
    public void EventsAreWrittenAsJsonLinesOnlyOnceCollectionHasStarted()
    {
        using var world = new TestWorld();
        var start = GameServices.InitializeAsync("production");
        Assert.True(world.RunUntil(() => start.IsCompleted, 1f));
        Assert.Equal(ServicesState.Initialized, GameServices.State);

        Analytics.RecordEvent(new CustomEvent("early") { ["n"] = 1 });
        Analytics.StartDataCollection();
        var e = new CustomEvent("lap");
        e["track"] = "Dragway \"Night\"";
        e["time"] = 61.5f;
        e["clean"] = true;
        e["laps"] = 3;
        Analytics.RecordEvent(e);

        var lines = File.ReadAllLines(Path.Combine(world.DataDirectory, "analytics.jsonl"));
        var line = Assert.Single(lines);
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        Assert.Equal("lap", root.GetProperty("name").GetString());
        Assert.Equal("production", root.GetProperty("environment").GetString());
        var p = root.GetProperty("parameters");
        Assert.Equal("Dragway \"Night\"", p.GetProperty("track").GetString());
        Assert.Equal(61.5, p.GetProperty("time").GetDouble());
        Assert.True(p.GetProperty("clean").GetBoolean());
        Assert.Equal(3, p.GetProperty("laps").GetInt32());
        Assert.Contains("\"time\":61.5", line);
    }

    [Fact]
    public void DeliverySettingsReportConfiguredOnceEnvironmentAndBucketAreSet()
    {
        using var world = new TestWorld();
        Assert.False(ContentDeliveryManager.IsConfigured);
        ContentDeliveryManager.EnvironmentName = "production";
        Assert.False(ContentDeliveryManager.IsConfigured);
        ContentDeliveryManager.BucketId = "desktop-linux";
        Assert.True(ContentDeliveryManager.IsConfigured);
    }
}
