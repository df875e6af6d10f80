/*
 * Checks that recorded events reach a JSON-lines file on disk, and that the content delivery
 * settings report when they are complete. The event tests build a TestWorld, initialise
 * GameServices, start collection and then record, because an event recorded before
 * StartDataCollection leaves no line. They judge the result by reading the file back rather than
 * by asking Analytics. Services, analytics and delivery settings are reached through static
 * members, so a test holds no instance of them, just its world.
 */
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

        // Recorded after initialisation but before collection starts, so it must leave no trace:
        // Assert.Single below fails if it was kept and written later.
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
        // The parsed value would also accept 6.15E1 or 61.50; the raw text pins the plain spelling
        // with a point.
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

    private static void StartCollecting(TestWorld world)
    {
        var start = GameServices.InitializeAsync("production");
        Assert.True(world.RunUntil(() => start.IsCompleted, 1f));
        Analytics.StartDataCollection();
    }

    [Fact]
    public void A_new_file_has_no_byte_order_mark_and_a_half_line_left_by_an_earlier_run_is_dropped()
    {
        using var world = new TestWorld();
        StartCollecting(world);
        Analytics.RecordEvent(new CustomEvent("first"));
        // A UTF-8 byte order mark would put 0xEF ahead of the brace.
        Assert.Equal((byte)'{', File.ReadAllBytes(Analytics.FilePath)[0]);

        // The disk filled up half-way through a line, then the game was closed.
        File.AppendAllText(Analytics.FilePath, "{\"time\":\"2026-");
        world.Restart();
        StartCollecting(world);
        // Were the fragment still there, this event would be glued to it, since it has no line
        // end, and parsing that line below would throw.
        Analytics.RecordEvent(new CustomEvent("second"));

        var names = File.ReadAllLines(Analytics.FilePath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToArray();
        Assert.Equal(["first", "second"], names);
        Assert.Contains(world.Warnings, w => w.Contains("half-written line", StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_file_is_rotated_before_the_next_event()
    {
        using var world = new TestWorld();
        StartCollecting(world);
        // The repeated line is 15 bytes with its line feed, so the file ends at most 14 bytes
        // short of MaxFileBytes, less than one more event needs.
        var old = string.Concat(Enumerable.Repeat("{\"name\":\"old\"}\n", (int)(Analytics.MaxFileBytes / 15)));
        File.WriteAllText(Analytics.FilePath, old);

        Analytics.RecordEvent(new CustomEvent("new"));

        Assert.Equal(old, File.ReadAllText(Path.Combine(world.DataDirectory, Analytics.RotatedFileName)));
        var line = Assert.Single(File.ReadAllLines(Analytics.FilePath));
        Assert.Equal("new", JsonDocument.Parse(line).RootElement.GetProperty("name").GetString());
    }
}
