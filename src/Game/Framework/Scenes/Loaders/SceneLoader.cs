using Platform.Events;
using Platform.SharedValues;

namespace Quillmar.Utilities;

/// <summary>Base of the loaders that change scenes behind an optional black fade; one change of the family runs at a time.</summary>
public abstract partial class SceneLoader : Behaviour
{
    private static bool _inProgress;
    private static FadeTransition? _transition;

    static SceneLoader() => EngineLoop.AddResetHook(() => { _inProgress = false; _transition = null; });

    internal Reference<float> _fadeDuration = new(0f);
    internal GameEvent _beforeLoad = new();
    internal GameEvent _onComplete = new();
    internal GameEvent<float> _onProgress = new();

    public GameEvent OnComplete => _onComplete;

    /// <summary>True while a change of any loader of the family runs.</summary>
    internal static bool InProgress => _inProgress;

    internal abstract float ProgressReport();
    protected abstract void Preload();
    protected abstract void FinalLoad();

    public void Load()
    {
        if (_inProgress)
        {
            Log.Error("Scene load already in progress.", this);
            return;
        }
        _beforeLoad.Invoke();
        _inProgress = true;
        _onProgress.Invoke(0f);
        float fade = _fadeDuration.Value;
        if (fade > 0f)
        {
            try { Preload(); }
            catch (Exception e)
            {
                Log.Exception(e, this);
                LoadFailed($"{Name}: the preload failed, so the scene change was dropped.");
                return;
            }
            var go = new GameObject("Scene Transition");
            DontDestroyOnLoad(go);
            go.AddComponent<TempSceneLoader>().Initialize(this);
            _transition = go.AddComponent<FadeTransition>();
            _transition.Load(fade, RunFinalLoad);
        }
        else
        {
            RunFinalLoad();
        }
    }

    /// <summary>Called by the concrete loaders once the new scene is active.</summary>
    /// <remarks>
    /// The change still counts as running while the completion listeners hear of it, so a listener that starts the
    /// next change is refused: a follow-up change belongs to the new scene, not to this one's completion.
    /// </remarks>
    protected void LoadFinished()
    {
        var transition = _transition;
        _onComplete.Invoke();
        _inProgress = false;
        _onProgress.Invoke(1f);
        if (Object.Exists(transition)) transition!._loaded = true;
    }

    /// <summary>Ends a change that could not bring in its scene: the error is logged, the flag cleared and the fade uncovers the old scene.</summary>
    protected void LoadFailed(string message)
    {
        Log.Error(message, this);
        var transition = _transition;
        _inProgress = false;
        if (Object.Exists(transition)) transition!._loaded = true;
    }

    private void RunFinalLoad()
    {
        try { FinalLoad(); }
        catch (Exception e)
        {
            Log.Exception(e, this);
            LoadFailed($"{Name}: the scene change failed.");
        }
    }
}
