/*
 * Chooses the route of a build-index scene change in NextSceneLoad, which the base class reaches
 * from Load and PreLoad. Only the asynchronous route stores an _operation, through which the base
 * reports progress and holds or releases activation. The additive route without it runs as a
 * coroutine on this component, while CreateWorker hands work to a persistent
 * LoadingSceneComponent.
 */
using System.Collections;

namespace Quillmar.Utilities;

/// <summary>Changes scenes by build index without fade, optionally through a loading scene, keeping chosen scenes loaded.</summary>
public sealed partial class LoadScene : BuildIndexSceneLoader
{
    internal SceneField[] _keepScenes = [];

    private protected override void NextSceneLoad()
    {
        int first = HasLoadingScene ? _loadingScene.BuildIndex : _targetScene.BuildIndex;
        if (_asyncLoad)
        {
            _operation = SceneManager.LoadSceneAsync(first, _mode);
            // Here the operation brought in the loading scene, so the worker still has to fetch
            // the target. The kept indices are read when the load completes, not when it is
            // requested.
            if (HasLoadingScene) _operation.Completed += _ => CreateWorker(_targetScene.BuildIndex, KeptIndices());
            return;
        }
        if (_mode == LoadSceneMode.Additive)
        {
            // This route spreads over several frames but sets no _operation, so it adds nothing to
            // Progress and PreLoad cannot hold it.
            StartCoroutine(UnloadRoutine());
            return;
        }
        if (!HasLoadingScene) SceneManager.LoadScene(_targetScene.BuildIndex, LoadSceneMode.Single);
        else CreateWorker(_targetScene.BuildIndex, KeptIndices());
    }

    private int[] KeptIndices()
    {
        var kept = new int[_keepScenes.Length];
        for (int i = 0; i < kept.Length; i++) kept[i] = _keepScenes[i].BuildIndex;
        return kept;
    }

    private static void CreateWorker(int target, int[] keep)
    {
        // A separate object is needed because the scene change may destroy the component that
        // asked for it.
        var go = new GameObject("Scene Loader");
        DontDestroyOnLoad(go);
        var worker = go.AddComponent<LoadingSceneComponent>();
        worker.buildIndex = target;
        worker.keepScenes = keep;
    }

    private IEnumerator UnloadRoutine()
    {
        var keep = KeptIndices();
        foreach (var scene in LoadingSceneComponent.ScenesNotKept(keep))
        {
            var op = SceneManager.UnloadSceneAsync(scene);
            if (op is null) continue;
            while (!op.IsDone) yield return null;
        }
        if (HasLoadingScene)
        {
            var op = SceneManager.LoadSceneAsync(_loadingScene.BuildIndex, LoadSceneMode.Additive);
            while (!op.IsDone) yield return null;
        }
        // A negative index means no target is set, and the step is skipped.
        if (_targetScene.BuildIndex >= 0)
        {
            var op = SceneManager.LoadSceneAsync(_targetScene.BuildIndex, LoadSceneMode.Additive);
            while (!op.IsDone) yield return null;
        }
    }
}
