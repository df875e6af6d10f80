/*
 * Loads the shipped banks into an AudioWorld and checks them against what callers rely on. One
 * test looks up an event by path, confirms its named parameters, then plays it and measures the
 * recorded mix with Signal. The other reads the bank JSON files directly and compares their paths
 * and GUIDs with what the middleware reports.
 */
using Platform.Audio.Middleware;

namespace Platform.Tests.Audio;

/// <summary>The banks that ship with the game name what the game's sound code asks for.</summary>
[Collection("Audio")]
public sealed class ShippedBankTests
{
    [Theory]
    [InlineData("Car", "event:/Car/engine_ext", "throttle,rpms")]
    [InlineData("Car", "event:/Car/limiter", "decay")]
    [InlineData("Car", "event:/Car/startup_ext", "")]
    [InlineData("Car", "event:/Car/backfire_ext", "throttle")]
    [InlineData("Car", "event:/Car/shift_backfire_ext", "throttle")]
    [InlineData("Car", "event:/Car/skid_ext", "intensity")]
    [InlineData("Car", "event:/Car/turbo_ext", "boost,bov")]
    [InlineData("Car", "event:/Car/door", "state")]
    [InlineData("Car", "event:/Car/horn", "")]
    [InlineData("Traffic", "event:/Traffic/engine", "rpms")]
    [InlineData("Impact", "event:/Impacts/impact", "intensity")]
    [InlineData("Scrape", "event:/Impacts/scrape", "speed")]
    [InlineData("Ambience", "event:/Ambience/camera_wind", "speed")]
    [InlineData("Interface", "event:/UI/slider", "delta")]
    [InlineData("Interface", "event:/UI/click", "")]
    [InlineData("Music", "event:/Music/night_drive", "")]
    [InlineData("Music", "event:/Music/coastline", "")]
    [InlineData("Music", "event:/Music/redline", "")]
    public void EventsAndParametersExistAndSound(string bank, string path, string parameters)
    {
        using var world = new AudioWorld(true, "Master", "Master.strings", bank);
        Assert.True(AudioMiddleware.HaveMasterBanksLoaded);
        Assert.Equal(AudioResult.Ok, AudioMiddleware.GetEvent(path, out var description));
        // Dropping empty entries makes an event with no listed parameters skip the loop instead of
        // looking up an empty name.
        foreach (var name in parameters.Split(',', StringSplitOptions.RemoveEmptyEntries))
            Assert.Equal(AudioResult.Ok, description.GetParameterDescriptionByName(name, out _));

        var instance = AudioWorld.Start(path);
        // Goes through the parameters the bank declares, not just those named in the test data, so
        // an extra one also gets a value before recording.
        for (int i = 0; i < description.ParameterCount; i++)
        {
            description.GetParameterDescriptionByIndex(i, out var p);
            // Somewhere well inside the range, where every event is meant to be heard.
            instance.SetParameterByID(p.Id, p.Name switch { "decay" => 0f, "delta" => 0.5f, "bov" => 1f, _ => p.Minimum + 0.6f * (p.Maximum - p.Minimum) });
        }
        var mix = world.Record(0.3f);
        // Rms averages left and right first, so sides that cancel count as silence. Peak takes
        // each sample by itself, and its strict bound also rejects one sitting exactly at full
        // scale.
        Assert.True(Signal.Rms(mix) > 0.005f, $"{path} is silent");
        Assert.True(Signal.Peak(mix) < 1f, $"{path} clips");
    }

    [Fact]
    public void StringsBankListsEveryEventWithItsGuid()
    {
        // This list must cover each bank in the folder that has events: the loop below reads all
        // the JSON files there and expects their events to resolve in this world.
        using var world = new AudioWorld(true, "Master", "Master.strings", "Car", "Traffic", "Impact", "Scrape", "Ambience", "Interface", "Music");
        int events = 0;
        foreach (var file in Directory.GetFiles(AudioWorld.ShippedBanks, "*.json"))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            // A file without an events array has nothing to compare and is passed over.
            if (!doc.RootElement.TryGetProperty("events", out var list)) continue;
            foreach (var e in list.EnumerateArray())
            {
                string path = e.GetProperty("path").GetString()!;
                var guid = Guid.Parse(e.GetProperty("guid").GetString()!);
                // Checked in both directions: the path must give the GUID written in the file, and
                // that GUID must lead to an event.
                Assert.Equal(AudioResult.Ok, AudioMiddleware.PathToGuid(path, out var listed));
                Assert.Equal(guid, listed);
                Assert.Equal(AudioResult.Ok, AudioMiddleware.GetEvent(guid, out _));
                events++;
            }
        }
        // Keeps the test from passing on nothing, as it would if the folder held no event lists.
        Assert.True(events >= 15);
    }
}
