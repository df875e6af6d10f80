/*
 * Checks LoadScene, which changes scene by build index with optional delays, a loading scene,
 * asynchronous loading and additive mode, and an older loader reached through the alias
 * OlderLoadScene. FourScenes fixes the indexes that the SceneField values refer to, and each test
 * opens its starting scenes before adding a loader. Changes that take several frames are carried
 * by a helper object, so tests through a loading scene wait for that object to be gone as well as
 * for the target to arrive.
 */
using Platform.Testing;
using Quillmar.Utilities;
using static Game.Tests.Utilities.SceneLoad.SceneLoadWorld;
using OlderLoadScene = Quillmar.Game.LoadScene;

namespace Game.Tests.Utilities.SceneLoad;

public class LoadSceneTests
{
    /// <summary>
    /// The indexes are Base 0, Old 1, Loading 2 and Target 3. The tests use -1 where no loading
    /// scene is wanted.
    /// </summary>
    private static void FourScenes()
    {
        RegisterScenes(("Base", 0), ("Old", 1), ("Loading", 2), ("Target", 3));
    }

    [Fact]
    public void BothDelaysOffWaitsForACallAndAnAsynchronousPreloadActivatesAfterTheActivationDelay()
    {
        using var world = new TestWorld();
        FourScenes();
        SceneManager.LoadScene("Old");
        // Neither delay is set, so a second of running must not start a load by itself.
        var idle = Add<LoadScene>(world, "Idle", l => { l._loadingScene = new SceneField(-1); l._targetScene = new SceneField(3); });
        world.Run(1f);
        Assert.Equal(["Old"], Loaded());

        var timed = Add<LoadScene>(world, "Timed", l =>
        {
            l._loadingScene = new SceneField(-1);
            l._targetScene = new SceneField(3);
            l._asyncLoad = true;
            // A delay of zero starts the preload at once, while the activation delay holds the
            // finished scene back for 5 seconds.
            l._preLoadDelay = 0f;
            l._activationDelay = 5f;
        });
        float started = Time.CurrentTime;
        world.Run(4.9f);
        Assert.Equal(["Old"], Loaded());
        // A load that is held back reports 0.9 until it is activated, and only then 1.
        Assert.Equal(0.9f, timed.Progress);

        Assert.True(world.RunUntil(() => SceneManager.GetActiveScene().Name == "Target", 1f));
        // The upper bound leaves a few frames for the activation itself after the 5 seconds have
        // passed.
        Assert.InRange(Time.CurrentTime - started, 5f, 5.2f);
        Assert.Equal(1f, timed.Progress);
        _ = idle;
    }

    [Fact]
    public void ASecondLoadAfterAnAsynchronousChangeDoesNotLoadAgain()
    {
        using var world = new TestWorld();
        FourScenes();
        SceneManager.LoadScene("Base");
        var loader = Add<LoadScene>(world, "Loader", l =>
        {
            l._loadingScene = new SceneField(-1);
            l._targetScene = new SceneField(3);
            l._asyncLoad = true;
            // Additive mode would let a repeated load show up as a second Target beside the first;
            // the loader is persistent so that it is sure to be there for the second call.
            l._mode = LoadSceneMode.Additive;
        }, persistent: true);
        int loads = 0;
        SceneManager.SceneLoaded += (_, _) => loads++;

        loader.Load();
        world.Steps(3);
        loader.Load();
        world.Steps(3);

        Assert.Equal(1, loads);
        Assert.Equal(["Base", "Target"], Loaded());
    }

    [Fact]
    public void ASingleChangeThroughALoadingSceneWithNothingKeptEndsOnTheTarget()
    {
        using var world = new TestWorld();
        FourScenes();
        SceneManager.LoadScene("Old");
        var loader = Add<LoadScene>(world, "Loader", l => { l._loadingScene = new SceneField(2); l._targetScene = new SceneField(3); });

        loader.Load();

        // Both conditions are needed: Target can be active while the helper is still working
        // through the scenes that remain to be unloaded.
        Assert.True(world.RunUntil(() => GameObject.Find("Scene Loader") is null && SceneManager.GetActiveScene().Name == "Target", 3f),
            "the worker stalled on the last open scene");
        Assert.Equal(["Target"], Loaded());
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void AnAsynchronousAdditiveChangeKeepsTheBaseSceneAndReplacesTheRest()
    {
        using var world = new TestWorld();
        FourScenes();
        SceneManager.LoadScene("Base");
        SceneManager.LoadScene("Old", LoadSceneMode.Additive);
        var loader = Add<LoadScene>(world, "Loader", l =>
        {
            l._loadingScene = new SceneField(2);
            l._targetScene = new SceneField(3);
            l._asyncLoad = true;
            l._mode = LoadSceneMode.Additive;
            // Only index 0 is kept, so Old has to go even though the target is loaded additively,
            // and Loading has to be gone at the end too.
            l._keepScenes = [new SceneField(0)];
        });

        loader.Load();

        Assert.True(world.RunUntil(() => GameObject.Find("Scene Loader") is null && SceneManager.GetSceneByName("Target") is not null, 3f));
        Assert.Equal(["Base", "Target"], Loaded());
    }

    [Fact]
    public void TheOlderLoaderSendsTheLoadingSceneThenTheTargetEachInSingleMode()
    {
        using var world = new TestWorld();
        FourScenes();
        SceneManager.LoadScene("Base");
        SceneManager.LoadScene("Old", LoadSceneMode.Additive);
        var seen = new List<string>();
        // Subscribed after the starting scenes were opened, so the list holds only what the loader
        // itself loads.
        SceneManager.SceneLoaded += (s, _) => seen.Add(s.Name);
        var loader = Add<OlderLoadScene>(world, "Loader", l =>
        {
            l._loadingScene = new SceneField(2);
            l._targetScene = new SceneField(3);
            l._asyncLoad = true;
        });

        loader.Load();

        Assert.True(world.RunUntil(() => GameObject.Find("Target Scene Loader") is null && SceneManager.GetActiveScene().Name == "Target", 3f));
        Assert.Equal(["Loading", "Target"], seen);
        // Base was not asked to be kept: a load in single mode closes all open scenes, so both
        // starting scenes disappear.
        Assert.Equal(["Target"], Loaded());
    }

    [Fact]
    public void ABuildIndexTheBuildDoesNotHoldIsLoggedNotThrown()
    {
        using var world = new TestWorld();
        FourScenes();
        SceneManager.LoadScene("Base");
        // Index 42 is not registered; the error must name it, and the open scene must stay.
        var loader = Add<LoadScene>(world, "Loader", l => { l._loadingScene = new SceneField(-1); l._targetScene = new SceneField(42); });

        loader.Load();

        Assert.Contains(world.Errors, e => e.Contains("42"));
        Assert.Equal(["Base"], Loaded());
    }
}
