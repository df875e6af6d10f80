/*
 * Loads a scene by content key through one shared handle, which Preload starts with activation off
 * and Activate later turns into the running scene. The Start coroutine can time both steps, and
 * FinalLoad calls Preload itself, so an earlier preload is optional. FinalLoad then waits in a
 * coroutine or, when the component is not active, through the handle's Completed event.
 */
using System.Collections;
using Platform.Content;

namespace Quillmar.Utilities;

/// <summary>Loads one scene by content key in single mode; the load starts before the screen is black and activates under it.</summary>
public sealed class SingleSceneLoaderContent : SceneLoader
{
    /// <summary>
    /// A negative delay turns its step off, while 0 still runs it after a zero-second wait.
    /// </summary>
    internal float _preLoadDelay = -1f;
    internal float _activationDelay = -1f;
    internal ContentReference? _targetScene;

    private ContentHandle<SceneInstance>? _operationHandle;
    private Coroutine? _loadRoutine;

    public ContentReference? TargetScene
    {
        get => _targetScene;
        set => _targetScene = value;
    }

    protected internal override void Start() => StartCoroutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        float start = Time.CurrentTime;
        if (_targetScene is not { IsValid: true })
        {
            Log.Error("No Target Scene set.", this);
            yield break;
        }
        if (_preLoadDelay >= 0f)
        {
            yield return new WaitForSeconds(_preLoadDelay);
            Preload();
        }
        if (_activationDelay >= 0f)
        {
            // Time already spent on the preload wait counts: delays of 1 and 4 seconds leave about
            // 3 here.
            yield return new WaitForSeconds(Math.Max(0f, _activationDelay - (Time.CurrentTime - start)));
            Load();
        }
    }

    internal override float ProgressReport() => _operationHandle is { IsValid: true } h ? h.PercentComplete : 0f;

    protected override void Preload()
    {
        // A valid handle is kept, so repeated calls share one load.
        if (_operationHandle is { IsValid: true }) return;
        if (_targetScene is not { IsValid: true }) return;
        _operationHandle = ContentSystem.LoadSceneAsync(_targetScene.Key, LoadSceneMode.Single, activateOnLoad: false, priority: 100);
    }

    protected override void FinalLoad()
    {
        // The routine still waiting will activate the scene itself; a second one would activate
        // the same handle again.
        if (_loadRoutine is { IsDone: false }) return;
        if (_targetScene is not { IsValid: true })
        {
            LoadFailed("No Target Scene set.");
            return;
        }
        Preload();
        var handle = _operationHandle!;
        if (IsActiveAndEnabled) _loadRoutine = StartCoroutine(WaitAndActivate(handle));
        // A loader whose scene went away under the fade cannot run routines; the handle still finishes the change.
        else handle.Completed += _ => Activate(handle);
    }

    private IEnumerator WaitAndActivate(ContentHandle<SceneInstance> handle)
    {
        yield return handle;
        Activate(handle);
    }

    private void Activate(ContentHandle<SceneInstance> handle)
    {
        if (handle.Status == ContentStatus.Succeeded && handle.Result is { } scene)
        {
            scene.ActivateAsync().Completed += _ => LoadFinished();
            return;
        }
        // Let a later Load try again with a fresh handle.
        handle.Release();
        _operationHandle = null;
        // On the coroutine path this runs inside that routine, which is not done yet, so FinalLoad
        // would turn away a retry made during LoadFailed if the field were kept.
        _loadRoutine = null;
        LoadFailed("Failed to load scene: " + _targetScene);
    }
}
