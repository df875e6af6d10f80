/*
 * Turns content keys into loaded scenes and reports the outcome through OnLoaded and OnLoadFailed.
 * LoadOffline and LoadOnline pick a key and pass it to LoadSceneAsync, which screens it and starts
 * the Load coroutine. That coroutine finds the key's scene path in the content catalog, records it
 * in the static map and hands the key to the content scene loader. The loader's completion event
 * carries no key, so OnLoaderComplete pairs it with the oldest entry in _requested. _loader has to
 * be set before the component is enabled, because OnEnable is where the event is subscribed.
 */
using System.Collections;
using Platform.Content;
using Platform.Events;
using Platform.SharedValues;
using Quillmar.Utilities;

namespace Quillmar.Network.Link.Content;

/// <summary>Loads the session's scenes by content key through the content scene loader; the online scene is a catalogue id resolved once.</summary>
public sealed class NetworkContentSceneLoader : NetworkSceneLoader
{
    /// <summary>
    /// Maps a content key to its scene path, shared by all instances. Load adds an entry only after
    /// the catalog lookup succeeds, and the ordinal comparer makes keys case-sensitive.
    /// </summary>
    private static readonly Dictionary<string, string> s_sceneMap = new(6, StringComparer.Ordinal);

    static NetworkContentSceneLoader() => EngineLoop.AddResetHook(() => s_sceneMap.Clear());

    internal bool _additively;
    internal ContentSceneLoader? _loader;
    internal ISceneCollection? _sceneCollection;
    internal Reference<string> _onlineScene = new("");
    internal ContentReference? _offlineScene;
    internal string _onlineSceneKey = "";

    // Keys this loader asked the content loader for and has not heard back about.
    private readonly List<string> _requested = new();
    /// <summary>
    /// Keeps subscribing and unsubscribing paired: a second subscription would make one completion
    /// consume two entries of _requested.
    /// </summary>
    private bool _listening;

    public override string OfflineScene => _offlineScene?.Key ?? "";

    public override string OnlineScene
    {
        get
        {
            // A resolved key is kept, so later changes to _onlineScene are not seen by this
            // instance. A failed lookup is not kept: the getter returns an empty string, and the
            // next read searches the collection and logs again.
            if (_onlineSceneKey.Length > 0) return _onlineSceneKey;
            string id = _onlineScene.Value ?? "";
            if (id.Length == 0) return _onlineSceneKey;
            var reference = _sceneCollection?.GetById(id);
            if (reference is not null) _onlineSceneKey = reference.Key;
            else Log.Error("Scene with key " + id + " not found in online scenes.", this);
            return _onlineSceneKey;
        }
    }

    /// <summary>The scene path a content key stands for, once it was loaded.</summary>
    internal static string? PathOf(string key) => s_sceneMap.GetValueOrDefault(key);

    protected internal override void OnEnable()
    {
        if (_loader is null || _listening) return;
        _loader.OnComplete.AddListener(OnLoaderComplete);
        _listening = true;
    }

    protected internal override void OnDisable()
    {
        if (_loader is null || !_listening) return;
        _loader.OnComplete.RemoveListener(OnLoaderComplete);
        _listening = false;
    }

    public override void LoadOffline()
    {
        Log.Info("Loading offline scene...", this);
        if (_offlineScene is not { IsValid: true }) { Log.Error("Offline Scene is not set.", this); return; }
        LoadSceneAsync(OfflineScene, LoadSceneMode.Single);
    }

    public override void LoadOnline(string? sceneName = null)
    {
        Log.Info("Loading online scene...", this);
        LoadSceneAsync(string.IsNullOrEmpty(sceneName) ? OnlineScene : sceneName, _additively ? LoadSceneMode.Additive : LoadSceneMode.Single);
    }

    public override void LoadSceneAsync(string sceneName, LoadSceneMode mode)
    {
        // An empty key is refused here too, which is how an online scene that could not be
        // resolved ends in OnLoadFailed. For example, "track_01" passes, while "maps/track_01" is
        // stopped by its slash.
        if (!IsPlainKey(sceneName))
        {
            Log.Error($"Refused to load '{sceneName}': a scene key names an entry of the content catalog, not a path.", this);
            OnLoadFailed.Invoke(sceneName);
            return;
        }
        // The content loader replaces the scene; an additive request must not do that.
        if (mode == LoadSceneMode.Additive)
        {
            Log.Error($"Scene {sceneName} cannot be loaded additively by the content loader; the request was refused.", this);
            return;
        }
        if (_loader is null) { Log.Error("The content scene loader is not set.", this); OnLoadFailed.Invoke(sceneName); return; }
        StartCoroutine(Load(sceneName));
    }

    /// <summary>Keys come from the server: refuse anything that looks like a path.</summary>
    internal static bool IsPlainKey(string key)
        => key.Length > 0 && !key.Contains("..", StringComparison.Ordinal) && !Path.IsPathRooted(key) && key.IndexOfAny(['/', '\\', ':']) < 0;

    private IEnumerator Load(string sceneName)
    {
        Log.Info("Loading scene: " + sceneName, this);
        // The offline scene skips this shortcut and is loaded again even when it is already open.
        // Other keys with a known path and a loaded scene are reported at once, without troubling
        // the content loader.
        if (sceneName != OfflineScene && s_sceneMap.TryGetValue(sceneName, out var known))
        {
            if (SceneManager.GetSceneByName(known) is { IsLoaded: true })
            {
                Log.Info("Scene " + sceneName + " is already loaded!", this);
                OnLoaded.Invoke(sceneName);
                yield break;
            }
            Log.Info("Scene " + sceneName + " is not loaded.", this);
        }
        if (!s_sceneMap.ContainsKey(sceneName))
        {
            var locations = ContentSystem.LoadResourceLocations(sceneName, ContentKind.Scene);
            yield return locations;
            if (locations.Status != ContentStatus.Succeeded || locations.Result is not { Count: > 0 } found)
            {
                Log.Error($"Scene {sceneName} is not in the content catalog: {locations.FailureMessage}", this);
                locations.Release();
                OnLoadFailed.Invoke(sceneName);
                yield break;
            }
            // The path is read out before the handle is released, because the result belongs to
            // the handle.
            string path = found[0].Scene;
            locations.Release();
            s_sceneMap[sceneName] = path;
            Log.Info("Added scene " + sceneName + " to scene map with path " + path, this);
        }
        // Queued before the load starts, so that a completion raised during the call already finds
        // its key.
        _requested.Add(sceneName);
        _loader!.Load(sceneName);
    }

    public override void UnloadSceneAsync(string sceneName, bool unloadAllEmbeddedSceneObjects)
    {
        if (s_sceneMap.TryGetValue(sceneName, out var path) && SceneManager.GetSceneByName(path) is { IsLoaded: true } scene)
            SceneManager.UnloadSceneAsync(scene);
        else Log.Error("Scene " + sceneName + " is not loaded.", this);
    }

    private void OnLoaderComplete()
    {
        // Only loads this loader started are reported.
        if (_requested.Count == 0) return;
        // Requests are matched first in, first out: with "a" and "b" queued, the first completion
        // is taken as "a" and leaves "b" waiting.
        string key = _requested[0];
        _requested.RemoveAt(0);
        var scene = ContentSceneLoader.LoadedScene;
        if (scene is null || scene.Name != s_sceneMap.GetValueOrDefault(key))
        {
            Log.Error($"Scene {key} did not load.", this);
            OnLoadFailed.Invoke(key);
            return;
        }
        // Only the online scene is made active here, and before OnLoaded, so listeners already see
        // it as the active scene.
        if (key == OnlineScene) SceneManager.SetActiveScene(scene);
        OnLoaded.Invoke(scene.Name);
    }
}
