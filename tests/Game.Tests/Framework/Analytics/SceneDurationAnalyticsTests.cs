/*
 * Two scenes are loaded, one of them is unloaded after 30 s, and the analytics file on disk is
 * read back to check the recorded event. Analytics writes one JSON object per line, so each line
 * is parsed by itself.
 */
using System.Text.Json;
using Platform.Services;
using Platform.Testing;
using Quillmar.Analytics;

namespace Game.Tests.Utilities.Analytics;

public class SceneDurationAnalyticsTests
{
    [Fact]
    public void UnloadingASceneRecordsItsNameAndTheSecondsSinceTheLastLoad()
    {
        using var world = new TestWorld();
        BuildSettings.Add("A", 0, _ => { });
        BuildSettings.Add("B", 1, _ => { });
        var services = world.Build(() =>
        {
            var go = new GameObject("Services");
            // Loading "A" replaces the start-up scene, and the services must survive that to
            // record anything.
            Object.DontDestroyOnLoad(go);
            go.AddComponent<SceneDurationAnalytics>();
            return go.AddComponent<AnalyticsManager>();
        });
        // The services need a few frames to initialize before collecting is on.
        world.Steps(3);
        Assert.True(Platform.Services.Analytics.IsCollecting);
        Assert.Equal("production", GameServices.EnvironmentName);

        SceneManager.LoadScene("A");
        // Loaded additively, "B" can be unloaded while "A" stays, so "A" adds no line of its own.
        SceneManager.LoadScene("B", LoadSceneMode.Additive);
        world.Run(30f);
        SceneManager.UnloadSceneAsync("B");
        world.Step();

        // The first line is the empty start-up scene that "A" replaced.
        var lines = File.ReadAllLines(Path.Combine(world.DataDirectory, "analytics.jsonl"));
        Assert.Equal(2, lines.Length);
        var line = lines[1];
        using var doc = JsonDocument.Parse(line);
        Assert.Equal("sceneDuration", doc.RootElement.GetProperty("name").GetString());
        var p = doc.RootElement.GetProperty("parameters");
        Assert.Equal("B", p.GetProperty("sceneName").GetString());
        // The upper bound leaves 0.03 s for the frames in which loading and unloading take effect.
        Assert.InRange(p.GetProperty("duration").GetDouble(), 30.0, 30.03);
        _ = services;
    }
}
