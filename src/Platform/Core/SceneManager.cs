/*
 * Forwards scene requests to the SceneRegistry of the current EngineLoop, so the scenes belong to
 * the loop while the events here are static. A load by name or index is first resolved against
 * BuildSettings, then either runs at once or is queued and hands back an AsyncOperation. The
 * registry calls back into the Raise methods, which log a subscriber's exception instead of
 * letting it break the load or unload in progress.
 */
namespace Platform.Core;

/// <summary>Loads and unloads the scenes of the build, by name or build index, at once or over frames.</summary>
public static class SceneManager
{
    private static SceneRegistry Registry => EngineLoop.RequireCurrent().Scenes;

    static SceneManager() => EngineLoop.AddResetHook(() => { SceneLoaded = null; SceneUnloaded = null; ActiveSceneChanged = null; });

    public static event Action<Scene, LoadSceneMode>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;
    public static event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Number of loaded scenes, not counting the persistent one.</summary>
    public static int SceneCount => Registry.Loaded.Count;
    /// <summary>
    /// The index follows load order, and one out of range throws.
    /// </summary>
    public static Scene GetSceneAt(int index) => Registry.Loaded[index];

    /// <summary>True while a scene load started with LoadSceneAsync has not completed (a held activation included).</summary>
    public static bool IsLoadingScene => Registry.LoadPending;
    public static Scene GetActiveScene() => Registry.Active;
    public static bool SetActiveScene(Scene scene)
    {
        // Returns false for scenes the registry's SetActive would throw on. A scene that is
        // already active gives true without raising ActiveSceneChanged.
        if (!scene.IsLoaded || scene.IsPersistent) return false;
        Registry.SetActive(scene);
        return true;
    }

    public static Scene? GetSceneByName(string name)
    {
        // The same scene can be loaded twice additively; the one loaded first is returned. A scene
        // still being built is found too, because it joins the list before its builder runs.
        foreach (var s in Registry.Loaded) if (s.Name == name) return s;
        return null;
    }

    public static Scene? GetSceneByBuildIndex(int index)
    {
        foreach (var s in Registry.Loaded) if (s.BuildIndex == index) return s;
        return null;
    }

    /// <summary>The scene that holds objects kept across loads.</summary>
    public static Scene PersistentScene => Registry.Persistent;

    /// <summary>
    /// Require throws for an unknown scene before the registry is called, so a wrong name in Single
    /// mode leaves the open scenes alone.
    /// </summary>
    public static Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Registry.LoadNow(Require(name), mode);
    public static Scene LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Registry.LoadNow(Require(buildIndex), mode);

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Registry.QueueLoad(Require(name), mode);
    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Registry.QueueLoad(Require(buildIndex), mode);

    /// <summary>Unloads over a frame; refused (null, with an error) for the last open scene.</summary>
    public static AsyncOperation? UnloadSceneAsync(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsPersistent) return null;
        // This checks the count at the time of the request. The registry checks again when the
        // operation runs, since other scenes may have been unloaded in between.
        if (Registry.Loaded.Count <= 1)
        {
            Log.Error($"Unloading the last loaded scene {scene.Name} is not supported.");
            return null;
        }
        return Registry.QueueUnload(scene);
    }

    public static AsyncOperation? UnloadSceneAsync(string name) => GetSceneByName(name) is { } s ? UnloadSceneAsync(s) : null;
    public static AsyncOperation? UnloadSceneAsync(int buildIndex) => GetSceneByBuildIndex(buildIndex) is { } s ? UnloadSceneAsync(s) : null;

    /// <summary>Moves a root object to another loaded scene.</summary>
    public static void MoveGameObjectToScene(GameObject go, Scene scene) => Registry.MoveToScene(go, scene);

    internal static void MoveToPersistent(GameObject root) => Registry.MoveToPersistent(root);
    internal static IEnumerable<Scene> AllScenesIncludingPersistent() => Registry.AllScenesIncludingPersistent();

    private static SceneDefinition Require(string name)
        => BuildSettings.Find(name) ?? throw new ArgumentException($"Scene '{name}' is not in the build settings.");

    private static SceneDefinition Require(int index)
        => BuildSettings.Find(index) ?? throw new ArgumentException($"No scene with build index {index} in the build settings.");

    internal static void RaiseLoaded(Scene s, LoadSceneMode m) => Guard(() => SceneLoaded?.Invoke(s, m));
    internal static void RaiseUnloaded(Scene s) => Guard(() => SceneUnloaded?.Invoke(s));
    internal static void RaiseActiveChanged(Scene a, Scene b) => Guard(() => ActiveSceneChanged?.Invoke(a, b));

    private static void Guard(Action a)
    {
        // The try spans the whole multicast call, so the first subscriber to throw ends that round
        // of notifications.
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
