/*
 * Loads the target scene by build index from a worker object, then destroys that object. Run
 * checks the index and subscribes to SceneLoaded before it starts the load, and OnSceneLoaded ends
 * the work when the matching scene arrives.
 */
using System.Collections;

namespace Quillmar.Game;

public sealed partial class LoadScene
{
    /// <summary>The persistent worker that brings in the target once the loading scene stands, and ends when it has loaded.</summary>
    public sealed class LoadingSceneComponent : Behaviour
    {
        internal int buildIndex;
        internal LoadSceneMode mode;
        private bool _listening;

        protected internal override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            // LoadScene can create this worker before it requests the loading scene, so the target
            // waits a frame.
            yield return null;
            if (BuildSettings.Find(buildIndex) is null)
            {
                Log.Error($"No scene with build index {buildIndex} in the build settings.", this);
                Destroy(GameObject);
                yield break;
            }
            SceneManager.SceneLoaded += OnSceneLoaded;
            _listening = true;
            SceneManager.LoadSceneAsync(buildIndex, mode);
        }

        private void OnSceneLoaded(Scene scene, LoadSceneMode loadMode)
        {
            if (scene.BuildIndex != buildIndex) return;
            StopListening();
            Destroy(GameObject);
        }

        /// <summary>
        /// Reached from both OnSceneLoaded and OnDestroy; the flag makes repeated calls harmless
        /// and covers destruction before Run has subscribed.
        /// </summary>
        private void StopListening()
        {
            if (!_listening) return;
            _listening = false;
            SceneManager.SceneLoaded -= OnSceneLoaded;
        }

        protected internal override void OnDestroy() => StopListening();
    }
}
