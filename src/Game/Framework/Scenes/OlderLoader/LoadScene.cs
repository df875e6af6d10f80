/*
 * Changes scene by build index, either directly or through a loading scene, in which case a
 * separate worker object is given the target and brings it in.
 */
using Quillmar.Utilities;

namespace Quillmar.Game;

/// <summary>The older build-index loader: the target comes in through a loading scene in the loader's own mode.</summary>
public sealed partial class LoadScene : BuildIndexSceneLoader
{
    private protected override void NextSceneLoad()
    {
        if (!HasLoadingScene)
        {
            if (_asyncLoad) _operation = SceneManager.LoadSceneAsync(_targetScene.BuildIndex, _mode);
            else SceneManager.LoadScene(_targetScene.BuildIndex, _mode);
            return;
        }
        if (!_asyncLoad)
        {
            CreateWorker(_targetScene.BuildIndex, _mode);
            SceneManager.LoadScene(_loadingScene.BuildIndex, _mode);
            return;
        }
        // Copied so the callback uses this call's values even if the fields change before the
        // loading scene completes.
        int target = _targetScene.BuildIndex;
        var mode = _mode;
        _operation = SceneManager.LoadSceneAsync(_loadingScene.BuildIndex, _mode);
        _operation.Completed += _ => CreateWorker(target, mode);
    }

    private static void CreateWorker(int target, LoadSceneMode mode)
    {
        var go = new GameObject("Target Scene Loader");
        // Without this, a single-mode load of the loading scene would destroy the worker along
        // with the old scene.
        DontDestroyOnLoad(go);
        var worker = go.AddComponent<LoadingSceneComponent>();
        worker.buildIndex = target;
        worker.mode = mode;
    }
}
