/*
 * Tests two components that guard global state: SingletonGO, which keeps one object per id, and
 * CustomLogHandler, which wraps the active log handler and shortens messages. The singleton tests
 * build objects with the same id one after another and check which of them survive. The filter
 * tests log through Log and read the last entry that the TestWorld recorded, then check that
 * destroying the filter restores the earlier handler.
 */
using Platform.Testing;
using Quillmar.Utilities;

namespace Game.Tests.Utilities;

public sealed class SingletonAndLogFilterTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The id must be set before Build returns, because the duplicate check happens by then; the
    /// tests look at the result without a step.
    /// </summary>
    private GameObject Guarded(string name, string id) => _world.Build(() =>
    {
        var go = new GameObject(name);
        var guard = go.AddComponent<SingletonGO>();
        guard._id = id;
        guard._dontDestroyOnLoad = true;
        return go;
    });

    [Fact]
    public void ASecondObjectWithTheSameIdDestroysItselfAndLeavesTheFirstRegistered()
    {
        var first = Guarded("Preferences", "prefs");
        var second = Guarded("Preferences", "prefs");
        Assert.True(Object.Exists(first));
        Assert.False(Object.Exists(second));
        Assert.Contains("There is already an instance of Preferences in the scene. Destroying this instance.", _world.Warnings);

        // A third object shows that the second, when it destroyed itself, did not remove the first
        // one's registration.
        var third = Guarded("Preferences", "prefs");
        Assert.False(Object.Exists(third));
        Assert.Equal(SceneManager.PersistentScene, first.Scene);
    }

    /// <summary>
    /// Everything before "Assets/" is dropped, here "Loading scene ". Text without such a path,
    /// JSON included, passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("Loading scene Assets/Scenes/Garage.unity failed", "Assets/Scenes/Garage.unity failed")]
    [InlineData("No path here", "No path here")]
    [InlineData("{\"cash\":100}", "{\"cash\":100}")]
    public void TheLogFilterCutsTextBeforeTheFirstAssetsPath(string message, string expected)
    {
        new GameObject("log").AddComponent<CustomLogHandler>();
        Log.Info(message);
        Assert.Equal(expected, _world.Logs[^1].Text);
    }

    [Fact]
    public void AFormatThatDoesNotMatchItsArgumentsIsReportedInsteadOfLogged()
    {
        new GameObject("log").AddComponent<CustomLogHandler>();
        // Two placeholders but one argument: formatting fails, and the failure must become a log
        // entry instead of reaching the caller.
        Log.Format(LogType.Warning, null, "{0} and {1}", "only one");
        Assert.Equal(LogType.Exception, _world.Logs[^1].Type);
        Assert.Contains("FormatException", _world.Logs[^1].Text);
    }

    [Fact]
    public void DestroyingTheFilterPutsTheWrappedHandlerBack()
    {
        // Held by reference, since the same handler instance must come back and not merely an
        // equal one.
        var before = Log.Handler;
        var filter = new GameObject("log").AddComponent<CustomLogHandler>();
        Assert.NotSame(before, Log.Handler);
        Object.DestroyImmediate(filter.GameObject);
        Assert.Same(before, Log.Handler);
    }
}
