namespace Quillmar.Utilities;

/// <summary>Brings a set of build scenes into place: unloads the others, keeps those loaded, adds the rest.</summary>
public sealed partial class CompoundSceneLoader : SceneLoader
{
    internal SceneField[] _targetScenes = [];

    // The task only works out what to load when it runs, so there is nothing to report or preload before.
    internal override float ProgressReport() => 0f;

    protected override void Preload() { }

    protected override void FinalLoad()
    {
        var go = new GameObject("Scene Loader Task");
        var task = go.AddComponent<SceneLoaderTask>();
        var indices = new int[_targetScenes.Length];
        for (int i = 0; i < indices.Length; i++) indices[i] = _targetScenes[i].BuildIndex;
        task.targetScenesIndex = indices;
        task.onComplete = LoadFinished;
    }
}
