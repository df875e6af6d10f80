using System.Collections;

namespace Quillmar.Utilities;

/// <summary>The settings, preload and timing shared by the two build-index scene loaders; they differ in how the target comes in.</summary>
public abstract class BuildIndexSceneLoader : Behaviour
{
    internal float _preLoadDelay = -1f;
    internal float _activationDelay = -1f;
    internal bool _asyncLoad;
    internal SceneField _loadingScene = new();
    internal SceneField _targetScene = new();
    internal LoadSceneMode _mode;

    /// <summary>The last asynchronous load this component started; never forgotten.</summary>
    private protected AsyncOperation? _operation;

    /// <summary>Progress of the last asynchronous load, 0 without one.</summary>
    public float Progress => _operation?.Progress ?? 0f;

    private protected bool HasLoadingScene => _loadingScene.BuildIndex >= 0;

    protected internal override void Start() => StartCoroutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        float start = Time.CurrentTime;
        if (_preLoadDelay >= 0f)
        {
            yield return new WaitForSeconds(_preLoadDelay);
            PreLoad();
        }
        if (_activationDelay >= 0f)
        {
            yield return new WaitForSeconds(Math.Max(0f, _activationDelay - (Time.CurrentTime - start)));
            Load();
        }
    }

    public void PreLoad() => StartCoroutine(PreloadRoutine());

    private IEnumerator PreloadRoutine()
    {
        if (_operation is null)
        {
            RunNextSceneLoad();
            // Without asynchronous loading there is nothing to hold: the change has already happened.
            if (_operation is not null) _operation.AllowSceneActivation = false;
        }
        yield break;
    }

    public void Load()
    {
        if (_operation is not null)
        {
            _operation.AllowSceneActivation = true;
            return;
        }
        RunNextSceneLoad();
    }

    private void RunNextSceneLoad()
    {
        try { NextSceneLoad(); }
        catch (ArgumentException e)
        {
            // A build index the build does not hold: the engine's own message says which.
            Log.Error(e.Message, this);
        }
    }

    private protected abstract void NextSceneLoad();
}
