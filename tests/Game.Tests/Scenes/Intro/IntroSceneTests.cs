/*
 * Tests the start-up intro against the content shipped with the game. The first test runs from
 * scene 0 to the scene after the intro, recording the progress texts on the way, then checks the
 * final screen, the cached file and the analytics log. The second compares the shipped catalog
 * with the files beside it, without starting a world.
 */
using System.Text.Json;
using Platform.Content;
using Platform.Testing;
using Quillmar.Scenes;

namespace Game.Tests.Scenes.Intro;

public class IntroSceneTests
{
    [Fact]
    public void AFreshMachineRunsTheIntroOfflineFromTheShippedContentAndFadesIntoTheDrivingScene()
    {
        using var world = new TestWorld();
        GameScenes.Register();
        Assert.Equal(IntroScene.Name, BuildSettings.Find(0)!.Name);
        SceneManager.LoadScene(0);
        var screen = Object.FindFirstObjectByType<IntroScreen>()!;
        var texts = new List<string>();
        string last = "";

        bool reached = world.RunUntil(() =>
        {
            // The screen disappears with its scene while the loop is still running, so its
            // existence is checked before it is read. A text is stored just when it changes, not
            // once per frame.
            if (Object.Exists(screen) && screen.ProgressText != last) texts.Add(last = screen.ProgressText);
            // The scene waited for is GameScenes.AfterIntro, which GarageFlowTests expects to be
            // the garage. The fade must be gone as well, so the handover is complete.
            return SceneManager.GetActiveScene().Name == GameScenes.AfterIntro && Object.FindFirstObjectByType<Quillmar.Utilities.FadeTransition>() is null;
        }, 10f);

        Assert.True(reached, "the intro never handed over: " + string.Join(" | ", world.Errors));
        Assert.Equal("v" + Application.Version, screen.VersionText);
        Assert.Equal("v" + Application.Version, screen._versionText!.Value);
        Assert.Equal("Download complete!", screen._progressText!.Value);
        Assert.Equal(new Vector2(1f, 1f), screen._progressFill!.AnchorMax);
        // No percentage text may appear between the two.
        Assert.Equal(["Checking available updates...", "Download complete!"], texts);
        Assert.Equal(1f, screen.ProgressRatio);
        Assert.Empty(world.Errors);
        var cached = Path.Combine(ContentSystem.RuntimePath, "bundles", "data", "game-info.json");
        // Comparing the bytes proves that the file was really copied into the cache and not just
        // reported as done.
        Assert.Equal(File.ReadAllBytes(Path.Combine(ContentSettings.BuiltInRemoteFolder, "data", "game-info.json")), File.ReadAllBytes(cached));

        // The log holds one JSON document per line, so the last line is parsed alone. It must be
        // the intro's duration.
        var lines = File.ReadAllLines(Path.Combine(world.DataDirectory, "analytics.jsonl"));
        using var intro = JsonDocument.Parse(lines[^1]);
        Assert.Equal("sceneDuration", intro.RootElement.GetProperty("name").GetString());
        Assert.Equal("Intro", intro.RootElement.GetProperty("parameters").GetProperty("sceneName").GetString());
    }

    [Fact]
    public void EveryBundleOfTheShippedCatalogIsThereWithTheSizeTheCatalogGives()
    {
        var folder = ContentSettings.BuiltInRemoteFolder;
        var catalog = ContentCatalog.Parse(File.ReadAllBytes(Path.Combine(folder, ContentCatalog.FileName)), folder, out var error);
        // Parse hands back null and a reason on failure; the reason becomes the test's message.
        Assert.True(catalog is not null, error);
        foreach (var entry in catalog!.Entries)
        {
            // Entries without a bundle have no file to compare.
            if (!entry.HasBundle) continue;
            var file = new FileInfo(Path.Combine(folder, entry.Bundle));
            Assert.True(file.Exists, $"{entry.Key}: {entry.Bundle} is missing");
            Assert.Equal(entry.Size, file.Length);
        }
        // Without an entry carrying this label, the intro would have nothing to ask for.
        Assert.Contains(catalog.Entries, e => e.Labels.Contains(IntroScene.RequiredLabel));
    }
}
