/*
 * Checks ContentSceneLoader, which loads a scene by content key, downloads what it depends on and
 * covers the change with a fade. Setup registers three scenes, opens Menu, prepares a remote
 * folder with one 10,000,000-byte bundle and returns a loader wired to a Recorder. The tests then
 * call Load and step the world until the completion event has come and the fade is gone.
 * ContentSceneLoader.LoadedScene is static, so it is checked after failed loads as well as good
 * ones.
 */
using System.Globalization;
using Platform.Content;
using Platform.Testing;
using Quillmar.Utilities;
using static Game.Tests.Utilities.SceneLoad.SceneLoadWorld;

namespace Game.Tests.Utilities.SceneLoad;

public class ContentSceneLoaderTests
{
    /// <summary>
    /// track needs the asphalt bundle, so loading it includes a download. ghost is a valid entry
    /// whose scene, Nowhere, is not registered by Setup, which makes its load fail after the key
    /// was found.
    /// </summary>
    private const string Catalog =
        "{\"id\":\"game\",\"entries\":[" +
        "{\"key\":\"track\",\"kind\":\"scene\",\"scene\":\"Track\",\"dependencies\":[\"asphalt\"]}," +
        "{\"key\":\"loading\",\"kind\":\"scene\",\"scene\":\"Loading\"}," +
        "{\"key\":\"ghost\",\"kind\":\"scene\",\"scene\":\"Nowhere\"}," +
        "{\"key\":\"asphalt\",\"kind\":\"texture\",\"bundle\":\"asphalt.png\",\"size\":10000000}]}";

    private sealed class Recorder
    {
        public readonly List<string> Texts = new();
        public readonly List<float> Progress = new();
        public int Completed;
        /// <summary>
        /// Read inside the completion callback, because listeners rely on LoadedScene being up to
        /// date at that moment and not some frames later.
        /// </summary>
        public Scene? SceneAtCompletion;
    }

    private static (ContentSceneLoader, Recorder) Setup(TestWorld world, float fade, string? loadingScene = null)
    {
        RegisterScenes(("Menu", 0), ("Track", 1), ("Loading", 2));
        SceneManager.LoadScene("Menu");
        // At 3,500,000 bytes per frame the bundle takes three frames, with 3.5, 7 and 10 million
        // bytes received; this gives the 35% and 70% steps expected below.
        UseContent(world, 3_500_000, Catalog, ("asphalt.png", 10_000_000));
        var r = new Recorder();
        var loader = Add<ContentSceneLoader>(world, "Loader", l =>
        {
            l._targetScene = new ContentReference("track");
            l._loadingScene = loadingScene is null ? null : new ContentReference(loadingScene);
            l._fadeDuration = new(fade);
            l._downloadProgress.AddListener(r.Texts.Add);
            l._onProgress.AddListener(r.Progress.Add);
            l._onComplete.AddListener(() => { r.Completed++; r.SceneAtCompletion = ContentSceneLoader.LoadedScene; });
        });
        return (loader, r);
    }

    [Fact]
    public void ALoadByKeyDownloadsWithExactProgressTextsAndKnowsItsSceneAtCompletion()
    {
        // The expected texts contain formatted numbers, so the culture is pinned to keep the
        // decimal point and percent sign the same on each machine.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        using var world = new TestWorld();
        var (loader, r) = Setup(world, fade: 0.2f);

        loader.Load();
        Assert.True(world.RunUntil(() => r.Completed == 1 && Fade() is null, 5f));

        // The megabyte figures are cut to whole units of 1,048,576 bytes before formatting:
        // 3,500,000 is 3.34 and shows as 3.00, 7,000,000 is 6.68 and shows as 6.00, and the total
        // of 9.54 shows as 9.00.
        Assert.Equal(
            ["Downloading dependencies...", "35% (3.00 MB / 9.00 MB)", "70% (6.00 MB / 9.00 MB)", "Download complete!"],
            r.Texts);
        Assert.Contains(0.35f, r.Progress);
        Assert.Contains(0.7f, r.Progress);
        Assert.Equal(1f, r.Progress[^1]);
        Assert.Equal("Track", r.SceneAtCompletion!.Name);
        Assert.Same(SceneManager.GetActiveScene(), ContentSceneLoader.LoadedScene);
        Assert.Contains("All dependencies downloaded!", world.Logs.Select(l => l.Text));
    }

    [Fact]
    public void WithALoadingSceneTheBlackHidesWhileItShowsAndComesBackBeforeTheTarget()
    {
        using var world = new TestWorld();
        var (loader, r) = Setup(world, fade: 0.2f, loadingScene: "loading");
        bool hiddenDuringLoading = false;
        bool blackWhenTargetStood = false;
        FadeTransition? fade = null;
        // The alpha is sampled in the event because the fade-out may already have begun by the
        // time the loop looks again. The handler can use fade safely only because it is assigned
        // before Track loads.
        SceneManager.SceneLoaded += (s, _) =>
        {
            if (s.Name == "Track") blackWhenTargetStood = fade!.Alpha == 1f;
        };

        loader.Load();
        world.Step();
        fade = Fade()!;
        // The limit on game time ends the loop if the change gets stuck, so the assertions fail
        // and the test does not hang.
        while (r.Completed == 0 && Time.CurrentTime < 5f)
        {
            world.Step();
            if (SceneManager.GetActiveScene().Name == "Loading" && !fade.ImageShown) hiddenDuringLoading = true;
        }

        Assert.True(hiddenDuringLoading);
        Assert.True(blackWhenTargetStood);
        Assert.Equal(["Track"], Loaded());
    }

    /// <summary>
    /// A failure still raises the completion event and reports progress 1, so listeners must look
    /// at LoadedScene to tell it from success.
    /// </summary>
    [Fact]
    public void AFailedSceneLoadCompletesWithNoSceneAndUncoversTheOldOne()
    {
        using var world = new TestWorld();
        var (loader, r) = Setup(world, fade: 0.2f);

        // A good load first, so that the failed one has a scene to forget.
        loader.Load();
        Assert.True(world.RunUntil(() => r.Completed == 1 && Fade() is null, 5f));
        Assert.NotNull(ContentSceneLoader.LoadedScene);

        loader.Load("ghost");
        Assert.True(world.RunUntil(() => r.Completed == 2 && Fade() is null, 5f), "the change never completed or the screen stayed black");

        Assert.Null(r.SceneAtCompletion);
        Assert.Null(ContentSceneLoader.LoadedScene);
        Assert.Equal(1f, r.Progress[^1]);
        Assert.Contains("Failed to load scene: ghost", world.Errors);
        Assert.Equal("Track", SceneManager.GetActiveScene().Name);
    }

    /// <summary>
    /// With no time to fade over, the change must still get through its covering and uncovering
    /// steps.
    /// </summary>
    [Theory]
    [InlineData(-2f)]
    [InlineData(0f)]
    public void AFadeDurationOfZeroOrLessStillChangesScene(float fade)
    {
        using var world = new TestWorld();
        var (loader, r) = Setup(world, fade);

        loader.Load();

        Assert.True(world.RunUntil(() => r.Completed == 1 && Fade() is null, 3f));
        Assert.Equal("Track", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void ASecondCallWhileAChangeRunsIsRefusedAndUnsetTargetsAreRefused()
    {
        using var world = new TestWorld();
        var (loader, r) = Setup(world, fade: 0.2f);

        loader.Load("track");
        loader.Load("track");
        world.Step();
        Assert.Single(Object.FindObjectsByType<ContentSceneLoader.SubSceneLoader>());
        Assert.Single(Object.FindObjectsByType<FadeTransition>());
        // Passes only if exactly one error has this text: the second call was refused once and the
        // first one was not.
        Assert.Single(world.Errors, "Scene load already in progress.");
        Assert.True(world.RunUntil(() => r.Completed == 1 && Fade() is null, 5f));
        // Extra frames give a second change that was wrongly queued the time to complete and be
        // counted.
        world.Steps(10);
        Assert.Equal(1, r.Completed);

        // Once the change is over the loader takes the next one.
        loader.Load("track");
        Assert.True(world.RunUntil(() => r.Completed == 2 && Fade() is null, 5f));

        loader._targetScene = null;
        loader.Load();
        // The cast selects the overload for a content reference, as a bare null would fit the
        // string one too.
        loader.Load((ContentReference?)null);
        Assert.Contains("Target Scene is not set.", world.Errors);
        Assert.Contains("Scene is not set.", world.Errors);
        Assert.Empty(Object.FindObjectsByType<ContentSceneLoader.SubSceneLoader>());
    }
}
