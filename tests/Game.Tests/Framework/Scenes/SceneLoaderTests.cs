/*
 * Checks the loaders that change scene under a black FadeTransition: SingleSceneLoader by name,
 * CompoundSceneLoader for several build indexes, and SingleSceneLoaderContent by content key. Load
 * starts the fade, the new scene is activated once the alpha reaches 1, and the fade then clears
 * and destroys itself. The static flag SceneLoader.InProgress admits one change at a time across
 * all loaders, so a failed change has to clear it or later ones would be refused. Tests step a
 * TestWorld until a condition holds or a time limit is reached.
 */
using Platform.Content;
using Platform.SharedValues;
using Platform.Input;
using Platform.Testing;
using Platform.UI;
using Quillmar.Utilities;
using static Game.Tests.Utilities.SceneLoad.SceneLoadWorld;

namespace Game.Tests.Utilities.SceneLoad;

public class SceneLoaderTests
{
    /// <summary>
    /// The error each refused call logs; tests compare the whole list of errors to count the
    /// refusals.
    /// </summary>
    private const string AlreadyRunning = "Scene load already in progress.";

    [Fact]
    public void ALoadByNamePreloadsHeldAndActivatesOnlyOnceTheScreenIsBlack()
    {
        using var world = new TestWorld();
        RegisterScenes(("Menu", 0), ("Track", 1));
        SceneManager.LoadScene("Menu");
        var progress = new List<float>();
        int completed = 0;
        var loader = Add<SingleSceneLoader>(world, "Loader", l =>
        {
            l._targetScene = "Track";
            l._fadeDuration = new Reference<float>(0.5f);
            // The preload starts by itself 0.1 seconds after the loader wakes, without a call to
            // Load.
            l._preLoadDelay = 0.1f;
            l._onProgress.AddListener(progress.Add);
            l._onComplete.AddListener(() => completed++);
        });

        world.Run(0.3f);
        // After 0.3 seconds the preload has begun, but the scene is held back and does not count
        // as loaded until Load is called.
        Assert.Equal(["Menu"], Loaded());

        loader.Load();
        var fade = Fade();
        Assert.NotNull(fade);
        var image = fade!._fadeImage!;
        Assert.Equal(FadeTransition.SortingOrder, image.Canvas!.SortingOrder);
        Assert.Equal("FadeImage", image.Name);
        var rect = (RectTransform)image.Transform;
        // Anchors from zero to one with no size offset stretch the image over the whole canvas,
        // whatever the screen size.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta, rect.AnchoredPosition));
        Assert.Equal(new Color(0f, 0f, 0f, image.Alpha), image.GetComponent<Image>()!.Color);
        Assert.True(fade.BlocksInput);
        // Starts at -1, a value the fade does not take, so a missing SceneLoaded event cannot be
        // mistaken for a result.
        float alphaAtLoad = -1f;
        SceneManager.SceneLoaded += (_, _) => alphaAtLoad = fade.Alpha;
        Assert.True(world.RunUntil(() => SceneManager.GetActiveScene().Name == "Track", 5f));

        Assert.Equal(1f, alphaAtLoad);
        Assert.Equal(["Track"], Loaded());
        Assert.Equal(1, completed);
        Assert.False(SceneLoader.InProgress);
        Assert.True(world.RunUntil(() => !Object.Exists(fade), 2f));
        Assert.Equal(0f, progress[0]);
        // 0.9 is the progress of a load that is ready but held; it is reported here because the
        // screen still had to turn black.
        Assert.Contains(0.9f, progress);
        Assert.Equal(1f, progress[^1]);
        Assert.DoesNotContain(world.Errors, e => e.Length > 0);
    }

    /// <summary>
    /// With no fade there is nothing to wait for, so the held stage and its 0.9 report are absent
    /// and the progress is exactly 0, then 1.
    /// </summary>
    [Fact]
    public void WithoutAFadeALoadNeitherPreloadsNorFadesAndReports0Then1()
    {
        using var world = new TestWorld();
        RegisterScenes(("Menu", 0), ("Track", 1));
        SceneManager.LoadScene("Menu");
        var progress = new List<float>();
        var loader = Add<SingleSceneLoader>(world, "Loader", l => { l._targetScene = "Track"; l._onProgress.AddListener(progress.Add); });

        loader.Load();
        Assert.Null(Fade());
        world.Steps(3);

        Assert.Equal(["Track"], Loaded());
        Assert.Equal([0f, 1f], progress);
    }

    [Fact]
    public void ASecondChangeWhileOneRunsIsRefusedEvenFromTheCompletionEvent()
    {
        using var world = new TestWorld();
        RegisterScenes(("Menu", 0), ("Track", 1), ("Garage", 2));
        SceneManager.LoadScene("Menu");
        int secondBefore = 0;
        // Both loaders are persistent, because they have to outlive Menu when Track replaces it.
        var first = Add<SingleSceneLoader>(world, "First", l => { l._targetScene = "Track"; l._fadeDuration = new(0.2f); }, persistent: true);
        var second = Add<SingleSceneLoader>(world, "Second", l =>
        {
            l._targetScene = "Garage";
            l._fadeDuration = new(0.2f);
            l._beforeLoad.AddListener(() => secondBefore++);
        }, persistent: true);

        first.Load();
        world.Step();
        second.Load();
        Assert.Equal(AlreadyRunning, Assert.Single(world.Errors));
        // A refused call must have no side effects, so the before-load event stays silent.
        Assert.Equal(0, secondBefore);

        // The change still runs while its completion is heard: a change started from there is refused too, and the
        // progress reaches 1 only after the completion listeners.
        var heard = new List<string>();
        first.OnComplete.AddListener(() => heard.Add($"complete, in progress {SceneLoader.InProgress}"));
        first.OnComplete.AddListener(second.Load);
        first._onProgress.AddListener(p => { if (p == 1f) heard.Add($"progress 1, in progress {SceneLoader.InProgress}"); });
        Assert.True(world.RunUntil(() => SceneManager.GetActiveScene().Name == "Track", 5f));
        Assert.True(world.RunUntil(() => Fade() is null, 2f));
        // This fixes the order at the end of a change: completion listeners run with the flag
        // still set, then the flag is cleared, then progress 1 is reported. A follow-up change can
        // therefore not be started from the completion event.
        Assert.Equal(["complete, in progress True", "progress 1, in progress False"], heard);
        Assert.Equal([AlreadyRunning, AlreadyRunning], world.Errors);
        Assert.Equal(0, secondBefore);
        Assert.False(SceneLoader.InProgress);
        // The extra frames would reveal a refused change that had been queued and run later.
        world.Steps(30);
        Assert.Equal("Track", SceneManager.GetActiveScene().Name);

        // Started once the first change is over, the second goes ahead.
        second.Load();
        Assert.True(world.RunUntil(() => SceneManager.GetActiveScene().Name == "Garage", 5f));
        Assert.Equal(1, secondBefore);
    }

    /// <summary>
    /// One target is unknown to the build settings and the other is empty. Either way the fade has
    /// already covered Menu, so the failure must uncover it again.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", "Scene 'Nowhere' is not in the build settings.")]
    [InlineData("", "Target Scene is not set.")]
    public void AFailedFinalLoadLogsClearsTheFlagAndUncoversTheOldScene(string target, string error)
    {
        using var world = new TestWorld();
        RegisterScenes(("Menu", 0), ("Track", 1));
        SceneManager.LoadScene("Menu");
        int completed = 0;
        var broken = Add<SingleSceneLoader>(world, "Broken", l => { l._targetScene = target; l._fadeDuration = new(0.2f); l._onComplete.AddListener(() => completed++); });
        var working = Add<SingleSceneLoader>(world, "Working", l => { l._targetScene = "Track"; l._fadeDuration = new(0.2f); });

        broken.Load();
        var fade = Fade()!;
        Assert.True(world.RunUntil(() => !Object.Exists(fade), 2f), "the screen stayed black");

        Assert.Contains(error, world.Errors);
        Assert.False(SceneLoader.InProgress);
        // Here completion means success, unlike ContentSceneLoader, which raises its event after a
        // failed load too.
        Assert.Equal(0, completed);
        Assert.Equal(["Menu"], Loaded());

        // The flag is shared by all loaders, so another loader getting through proves that the
        // failed one released it.
        working.Load();
        Assert.True(world.RunUntil(() => SceneManager.GetActiveScene().Name == "Track", 3f));
        Assert.DoesNotContain(AlreadyRunning, world.Errors);
    }

    [Fact]
    public void AFadeStartedWhileTheGameIsPausedStillCompletes()
    {
        using var world = new TestWorld();
        RegisterScenes(("Menu", 0), ("Track", 1));
        SceneManager.LoadScene("Menu");
        var loader = Add<SingleSceneLoader>(world, "Loader", l => { l._targetScene = "Track"; l._fadeDuration = new(0.5f); });
        // With a time scale of zero, scaled time stands still, so the fade can only finish if it
        // advances on unscaled time.
        Time.TimeScale = 0f;

        loader.Load();

        Assert.True(world.RunUntil(() => SceneManager.GetActiveScene().Name == "Track" && Fade() is null, 3f));
        Assert.False(SceneLoader.InProgress);
    }

    /// <summary>
    /// Clicks are sent throughout the fade-out to find the point where the overlay stops taking
    /// them: it blocks while the alpha is above 0.5 and lets them through below that.
    /// </summary>
    [Fact]
    public void TheOverlayTakesClicksAwayFromTheSceneUntilTheFadeOutPassesHalfOpacity()
    {
        using var world = new TestWorld();
        Screen.SetSize(1280, 720);
        int clicks = 0;
        BuildSettings.Add("Menu", 0, _ => { });
        BuildSettings.Add("Track", 1, _ =>
        {
            // Track is one full-screen button, so any click the overlay lets through raises the
            // counter.
            DefaultControls.CreateEventSystem();
            var canvas = DefaultControls.CreateCanvas();
            var panel = DefaultControls.CreatePanel(canvas.Transform, Color.white, "Start");
            panel.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        });
        SceneManager.LoadScene("Menu");
        var loader = Add<SingleSceneLoader>(world, "Loader", l => { l._targetScene = "Track"; l._fadeDuration = new(0.4f); });
        loader.Load();
        var fade = Fade()!;
        Assert.True(world.RunUntil(() => SceneManager.GetActiveScene().Name == "Track", 3f));
        // The centre of the 1280 by 720 screen, which both the overlay and the button cover.
        world.Mouse.SetPosition(new Vector2(640f, 360f));

        bool clickedWhileDark = false;
        while (Object.Exists(fade))
        {
            // Sampled before the click, as a press and a release take a frame each and the fade
            // goes on meanwhile.
            float alpha = fade.Alpha;
            int before = clicks;
            world.Mouse.SetButton(MouseButton.Left, true);
            world.Step();
            world.Mouse.SetButton(MouseButton.Left, false);
            world.Step();
            // The limit is 0.6 and not 0.5 because the alpha may drop past one half during the two
            // frames of a click that began just above it.
            if (alpha > 0.6f && clicks > before) clickedWhileDark = true;
            if (alpha > 0.5f) Assert.True(fade.BlocksInput || fade.Alpha <= 0.5f);
        }

        Assert.False(clickedWhileDark);
        int settled = clicks;
        world.Mouse.SetButton(MouseButton.Left, true);
        world.Step();
        world.Mouse.SetButton(MouseButton.Left, false);
        world.Step();
        Assert.Equal(settled + 1, clicks);
        // Without this check an overlay that blocked until it was destroyed would pass as well.
        Assert.True(settled >= 1, "no click reached the scene during the second half of the fade-out");
    }

    /// <summary>
    /// Any comparison with NaN is false, so a check like duration &lt;= 0 does not catch it; it is
    /// tested as a case of its own.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void AFadeOfZeroOrLessCoversWithinOneFrameAndUncoversWithinOne(float duration)
    {
        using var world = new TestWorld();
        var fade = Add<FadeTransition>(world, "Fade", _ => { });
        int covered = 0;
        fade.Load(duration, () => covered++);
        Assert.Equal(1f, fade.Alpha);
        // The alpha jumps to 1 inside Load, but the callback waits for the next frame, so the
        // caller is not called back while still inside Load.
        Assert.Equal(0, covered);
        world.Step();
        Assert.Equal(1, covered);
        // No scene load runs in this test, so the flag that lets the fade-out begin is set by
        // hand.
        fade._loaded = true;
        world.Step();
        world.Step();
        Assert.Equal(0f, fade.Alpha);
        // The fade is fully clear one frame before it is removed, which is why a further step is
        // needed here.
        world.Step();
        Assert.False(Object.Exists(fade));
    }

    [Fact]
    public void ACompoundLoadByIndexWithAFadeKeepsTargetsUnloadsTheRestAndActivatesTheLast()
    {
        using var world = new TestWorld();
        // The indexes have gaps, so a loader that confused a build index with a position in the
        // list of open scenes would fail.
        RegisterScenes(("Three", 3), ("Five", 5), ("Seven", 7));
        SceneManager.LoadScene(3);
        SceneManager.LoadScene(5, LoadSceneMode.Additive);
        int completed = 0;
        var loader = Add<CompoundSceneLoader>(world, "Loader", l =>
        {
            // Five is already open and also a target, so it stays; Three is not a target and is
            // unloaded; Seven is added and, as the last target, becomes active.
            l._targetScenes = [new SceneField(5), new SceneField(7)];
            l._fadeDuration = new(0.2f);
            l._onComplete.AddListener(() => completed++);
        }, persistent: true);

        loader.Load();
        Assert.True(world.RunUntil(() => completed == 1 && Fade() is null, 5f));

        Assert.Equal(["Five", "Seven"], Loaded());
        Assert.Equal("Seven", SceneManager.GetActiveScene().Name);
        Assert.Empty(world.Errors);
        // The helper object that carries the load must be removed at the end.
        Assert.Null(GameObject.Find("Scene Loader Task"));
    }

    /// <summary>
    /// No target is open at the start, so Three has to give way to the first target, as the last
    /// open scene cannot simply be unloaded.
    /// </summary>
    [Fact]
    public void ACompoundLoadFromOneOtherSceneReplacesItAndAddsTheRest()
    {
        using var world = new TestWorld();
        RegisterScenes(("Three", 3), ("Five", 5), ("Seven", 7));
        SceneManager.LoadScene(3);
        var loader = Add<CompoundSceneLoader>(world, "Loader", l => l._targetScenes = [new SceneField(5), new SceneField(7)], persistent: true);

        loader.Load();
        Assert.True(world.RunUntil(() => !SceneLoader.InProgress, 3f));

        Assert.Equal(["Five", "Seven"], Loaded());
        Assert.Equal("Seven", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void ALoadByKeyStartsBeforeTheScreenIsBlackAndActivatesUnderIt()
    {
        using var world = new TestWorld();
        RegisterScenes(("Menu", 0), ("Track", 1));
        SceneManager.LoadScene("Menu");
        // At 1,048,576 bytes per frame the 3,000,000-byte bundle takes three frames: two bring
        // 2,097,152 bytes and the third the rest. Several progress reports can thus fall between 0
        // and 1.
        UseContent(world, 1 << 20, "{\"id\":\"game\",\"entries\":[{\"key\":\"track\",\"kind\":\"scene\",\"scene\":\"Track\",\"dependencies\":[\"asphalt\"]}," +
                                "{\"key\":\"asphalt\",\"kind\":\"texture\",\"bundle\":\"asphalt.png\",\"size\":3000000}]}", ("asphalt.png", 3_000_000));
        var progress = new List<float>();
        int completed = 0;
        var loader = Add<SingleSceneLoaderContent>(world, "Loader", l =>
        {
            l.TargetScene = new ContentReference("track");
            l._fadeDuration = new(0.3f);
            l._onProgress.AddListener(progress.Add);
            l._onComplete.AddListener(() => completed++);
        });

        loader.Load();
        var fade = Fade()!;
        float alphaAtLoad = -1f;
        SceneManager.SceneLoaded += (_, _) => alphaAtLoad = fade.Alpha;
        Assert.True(world.RunUntil(() => SceneManager.GetActiveScene().Name == "Track", 5f));

        Assert.Equal(1f, alphaAtLoad);
        Assert.Equal(1, completed);
        Assert.Equal(0f, progress[0]);
        Assert.Equal(1f, progress[^1]);
        // The bundle came in under the fade before the scene was ready: progress rose before the end.
        Assert.Contains(progress, p => p is > 0f and < 1f);
        // The bundle sits in the cache folder, so the progress came from a real download and not
        // from the scene load alone.
        Assert.True(File.Exists(Path.Combine(world.DataDirectory, "cache", "bundles", "asphalt.png")));
        Assert.True(world.RunUntil(() => Fade() is null, 2f));
    }

    [Fact]
    public void AFailedLoadByKeyLogsTheReferenceAndRecovers()
    {
        using var world = new TestWorld();
        RegisterScenes(("Menu", 0), ("Track", 1));
        SceneManager.LoadScene("Menu");
        UseContent(world, 1 << 20, "{\"id\":\"game\",\"entries\":[{\"key\":\"track\",\"kind\":\"scene\",\"scene\":\"Track\"}]}");
        // The key tarck is not in the catalog, so the lookup itself fails and the error names the
        // key that was asked for.
        var loader = Add<SingleSceneLoaderContent>(world, "Loader", l => { l.TargetScene = new ContentReference("tarck"); l._fadeDuration = new(0.2f); });

        loader.Load();
        Assert.True(world.RunUntil(() => Fade() is null, 3f), "the screen stayed black");

        Assert.Contains("Failed to load scene: tarck", world.Errors);
        Assert.False(SceneLoader.InProgress);
        // The same loader is reused with a valid key, which shows that the failure left neither
        // the loader nor the shared flag stuck.
        loader.TargetScene = new ContentReference("track");
        loader.Load();
        Assert.True(world.RunUntil(() => SceneManager.GetActiveScene().Name == "Track", 3f));
    }

    [Fact]
    public void ALoadByKeyFinishesEvenWhenTheLoaderIsGoneBeforeTheScreenIsBlack()
    {
        using var world = new TestWorld();
        RegisterScenes(("Menu", 0), ("Track", 1));
        SceneManager.LoadScene("Menu");
        UseContent(world, 1 << 20, "{\"id\":\"game\",\"entries\":[{\"key\":\"track\",\"kind\":\"scene\",\"scene\":\"Track\"}]}");
        var loader = Add<SingleSceneLoaderContent>(world, "Loader", l => { l.TargetScene = new ContentReference("track"); l._fadeDuration = new(0.3f); });

        loader.Load();
        world.Step();
        // Destroyed one frame into a fade of 0.3 seconds, so the activation, the fade-out and the
        // clearing of the flag must not depend on the loader being alive.
        Object.Destroy(loader.GameObject);

        Assert.True(world.RunUntil(() => SceneManager.GetActiveScene().Name == "Track" && Fade() is null, 3f));
        Assert.False(SceneLoader.InProgress);
    }

    [Fact]
    public void TheContentSingleLoaderWithBothDelaysZeroLoadsByItselfAndWithDefaultsWaits()
    {
        using var world = new TestWorld();
        RegisterScenes(("Menu", 0), ("Track", 1));
        SceneManager.LoadScene("Menu");
        UseContent(world, 1 << 20, "{\"id\":\"game\",\"entries\":[{\"key\":\"track\",\"kind\":\"scene\",\"scene\":\"Track\"}]}");
        // Only the target is set; with the default delays nothing may happen for a whole second
        // without a call to Load.
        Add<SingleSceneLoaderContent>(world, "Waits", l => l.TargetScene = new ContentReference("track"));
        world.Run(1f);
        Assert.Equal(["Menu"], Loaded());

        // Setting both delays to zero is what makes this loader start by itself, so Track arrives
        // although Load is not called.
        Add<SingleSceneLoaderContent>(world, "Goes", l => { l.TargetScene = new ContentReference("track"); l._preLoadDelay = 0f; l._activationDelay = 0f; });
        Assert.True(world.RunUntil(() => SceneManager.GetActiveScene().Name == "Track", 2f));
    }
}
