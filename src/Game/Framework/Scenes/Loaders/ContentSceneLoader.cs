using Platform.Events;
using Platform.SharedValues;
using Platform.Content;

namespace Quillmar.Utilities;

/// <summary>Changes to a scene by content key behind the fade, with an optional loading scene and a dependency download.</summary>
public sealed partial class ContentSceneLoader : Behaviour
{
    private static Scene? s_loadedScene;
    // The change under way, so a second request cannot start another one beside it.
    private static SubSceneLoader? s_worker;

    static ContentSceneLoader() => EngineLoop.AddResetHook(() =>
    {
        s_loadedScene = null;
        s_worker = null;
    });

    internal bool _debug;
    internal ContentReference? _targetScene;
    internal ContentReference? _loadingScene;
    internal Reference<float> _fadeDuration = new(0f);
    internal GameEvent _onComplete = new();
    internal GameEvent<float> _onProgress = new();
    internal GameEvent<string> _downloadProgress = new();

    public GameEvent OnComplete => _onComplete;

    /// <summary>The scene the last completed change brought in; null before the first.</summary>
    public static Scene? LoadedScene
    {
        get => s_loadedScene;
        private set => s_loadedScene = value;
    }

    public void Load()
    {
        if (_targetScene is not { IsValid: true })
        {
            Log.Error("Target Scene is not set.", this);
            return;
        }
        if (_debug) Log.Info($"Loading scene: {_targetScene.Key}", this);
        Load(_targetScene.Key);
    }

    public void Load(ContentReference? scene)
    {
        if (scene is not { IsValid: true })
        {
            Log.Error("Scene is not set.", this);
            return;
        }
        if (_debug) Log.Info($"Loading scene: {scene.Key}", this);
        Load(scene.Key);
    }

    /// <summary>Starts a change to the scene with this content key; it runs over the following frames, and a request while one runs is refused.</summary>
    public void Load(string sceneName)
    {
        if (Object.Exists(s_worker))
        {
            Log.Error("Scene load already in progress.", this);
            return;
        }
        var go = new GameObject("Sub Scene Loader");
        DontDestroyOnLoad(go);
        var worker = go.AddComponent<SubSceneLoader>();
        worker.targetScene = sceneName;
        worker.loadingScene = _loadingScene;
        worker.fadeDuration = Math.Max(0f, _fadeDuration.Value);
        worker._onComplete = _onComplete;
        worker._onProgress = _onProgress;
        worker._downloadProgress = _downloadProgress;
        s_worker = worker;
    }

    internal static void SetLoadedScene(Scene? scene) => LoadedScene = scene;
}
