/*
 * Loads a scene by name in two stages that share _operation: a start that can be made early with
 * activation held back, and a release that lets the scene take over. The Start coroutine times
 * both stages when their delays are above 0. FinalLoad works with or without an earlier preload,
 * since it begins the operation only if none is pending.
 */
using System.Collections;

namespace Quillmar.Utilities;

/// <summary>Loads one build scene by name in single mode, optionally preloading it and loading it after a delay.</summary>
public sealed class SingleSceneLoader : SceneLoader
{
    internal float _preLoadDelay;
    internal float _activationDelay;
    internal string _targetScene = "";

    private AsyncOperation? _operation;

    protected internal override void Start() => StartCoroutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        float start = Time.CurrentTime;
        if (string.IsNullOrEmpty(_targetScene))
        {
            Log.Error("Target Scene is not set.", this);
            yield break;
        }
        if (_preLoadDelay > 0f)
        {
            yield return new WaitForSeconds(_preLoadDelay);
            if (_operation is null && Begin() is { } op) op.AllowSceneActivation = false;
        }
        if (_activationDelay > 0f)
        {
            // Both delays count from the start of the routine: 2 and 5 seconds leave about 3 here,
            // while 5 and 2 clamp to 0.
            yield return new WaitForSeconds(Math.Max(0f, _activationDelay - (Time.CurrentTime - start)));
            Load();
        }
    }

    internal override float ProgressReport() => _operation?.Progress ?? 0f;

    protected override void Preload() { }

    protected override void FinalLoad()
    {
        if (string.IsNullOrEmpty(_targetScene))
        {
            LoadFailed("Target Scene is not set.");
            return;
        }
        if (_operation is null && Begin() is null)
        {
            LoadFailed($"Scene '{_targetScene}' is not in the build settings.");
            return;
        }
        var operation = _operation!;
        operation.AllowSceneActivation = true;
        operation.Completed += _ =>
        {
            // Cleared before reporting, so a later load begins a new operation instead of reusing
            // the finished one.
            _operation = null;
            LoadFinished();
        };
    }

    private AsyncOperation? Begin()
    {
        if (BuildSettings.Find(_targetScene) is null) return null;
        _operation = SceneManager.LoadSceneAsync(_targetScene, LoadSceneMode.Single);
        return _operation;
    }
}
