/*
 * Finishes a scene change for LoadScene from an object that outlives the scenes it closes.
 * CreateWorker sets the target and the scenes to keep, and Start runs a single coroutine. It
 * either replaces all open scenes with the target or unloads the unwanted ones in turn and then
 * adds the target, and destroys its object on both paths.
 */
using System.Collections;

namespace Quillmar.Utilities;

public sealed partial class LoadScene
{
    /// <summary>The persistent worker that clears every scene not kept and adds the target after a loading scene.</summary>
    public sealed class LoadingSceneComponent : Behaviour
    {
        internal int buildIndex;
        internal int[] keepScenes = [];

        protected internal override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            DontDestroyOnLoad(GameObject);
            yield return null;

            var toUnload = ScenesNotKept(keepScenes);
            // With 7 open, nothing kept and target 2, the counts match at 1 and 2 replaces 7. With
            // 4 kept and 4, 7 open, only 7 is unloaded and 2 is added.
            if (toUnload.Count == SceneManager.SceneCount && buildIndex >= 0 && BuildSettings.Find(buildIndex) is not null)
            {
                // Nothing kept is open and the engine never closes its last scene: the target replaces them all.
                var replace = SceneManager.LoadSceneAsync(buildIndex, LoadSceneMode.Single);
                while (!replace.IsDone) yield return null;
                Destroy(GameObject);
                yield break;
            }
            foreach (var scene in toUnload)
            {
                var op = SceneManager.UnloadSceneAsync(scene);
                if (op is null) continue;
                while (!op.IsDone) yield return null;
            }
            // A negative index means there is no target, so the change only unloads.
            if (buildIndex >= 0)
            {
                if (BuildSettings.Find(buildIndex) is null) Log.Error($"No scene with build index {buildIndex} in the build settings.", this);
                else
                {
                    var op = SceneManager.LoadSceneAsync(buildIndex, LoadSceneMode.Additive);
                    while (!op.IsDone) yield return null;
                }
            }
            Destroy(GameObject);
        }

        /// <summary>
        /// Completes the list before the caller unloads anything, because closing a scene shifts
        /// the positions GetSceneAt uses. An empty keep array selects every open scene.
        /// </summary>
        internal static List<Scene> ScenesNotKept(int[] keep)
        {
            var list = new List<Scene>();
            for (int i = 0; i < SceneManager.SceneCount; i++)
            {
                var scene = SceneManager.GetSceneAt(i);
                if (Array.IndexOf(keep, scene.BuildIndex) < 0) list.Add(scene);
            }
            return list;
        }
    }
}
