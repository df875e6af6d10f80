/*
 * Carries out a compound scene change from its own persistent object. The enclosing loader's
 * FinalLoad fills targetScenesIndex and onComplete right after adding the component, and Start
 * then runs a single coroutine. That coroutine matches the open scenes against the targets, closes
 * the unwanted ones, adds the missing ones one after another and destroys its object at the end.
 */
using System.Collections;

namespace Quillmar.Utilities;

public sealed partial class CompoundSceneLoader
{
    /// <summary>The persistent worker that unloads, keeps and adds scenes for a compound change.</summary>
    public sealed class SceneLoaderTask : Behaviour
    {
        internal int[] targetScenesIndex = [];
        internal Action? onComplete;

        protected internal override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            DontDestroyOnLoad(GameObject);
            yield return null;

            var toLoad = new List<int>(targetScenesIndex);
            var toUnload = new List<Scene>();
            for (int i = 0; i < SceneManager.SceneCount; i++)
            {
                var scene = SceneManager.GetSceneAt(i);
                int at = toLoad.IndexOf(scene.BuildIndex);
                // Each open scene uses up one entry, so duplicates count: with targets 2, 3, 3 and
                // scenes 1, 3 open, scene 3 stays, 1 is unloaded, and 2 and 3 are added.
                if (at >= 0) toLoad.RemoveAt(at);
                else toUnload.Add(scene);
            }

            // An open scene that is itself a target stays, as every loaded target does.
            bool replaceAll = toLoad.Count > 0 && toUnload.Count == SceneManager.SceneCount;
            if (replaceAll)
            {
                // The engine never closes its last scene, so the first target replaces them all at once.
                if (BuildSettings.Find(toLoad[0]) is null) Log.Error($"No scene with build index {toLoad[0]} in the build settings.", this);
                else SceneManager.LoadScene(toLoad[0], LoadSceneMode.Single);
                // Loaded or logged, the first target is dealt with, so the loop below must not
                // meet it again.
                toLoad.RemoveAt(0);
            }
            else
            {
                foreach (var scene in toUnload)
                {
                    var op = SceneManager.UnloadSceneAsync(scene);
                    if (op is null) continue;
                    while (!op.IsDone) yield return null;
                }
            }

            foreach (int index in toLoad)
            {
                if (BuildSettings.Find(index) is null)
                {
                    Log.Error($"No scene with build index {index} in the build settings.", this);
                    continue;
                }
                var op = SceneManager.LoadSceneAsync(index, LoadSceneMode.Additive);
                op.Completed += _ =>
                {
                    // Every finished load takes over as the active scene, so the last target added
                    // ends up active.
                    if (NewestWithIndex(index) is { } loaded) SceneManager.SetActiveScene(loaded);
                };
                while (!op.IsDone) yield return null;
            }

            // This is the loader's LoadFinished, which clears the running flag and lets the fade
            // uncover the screen, so it has to follow the last load.
            onComplete?.Invoke();
            Destroy(GameObject);
        }

        /// <summary>
        /// Searches from the end of the scene list, because a build index may be open more than
        /// once.
        /// </summary>
        private static Scene? NewestWithIndex(int index)
        {
            for (int i = SceneManager.SceneCount - 1; i >= 0; i--)
                if (SceneManager.GetSceneAt(i).BuildIndex == index) return SceneManager.GetSceneAt(i);
            return null;
        }
    }
}
