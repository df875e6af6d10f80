/*
 * Runs one content scene change from a persistent object that also carries the black fade. Start
 * begins the fade and, if there is a loading scene, loads it in the background without activating
 * it. Once the screen is black the fade calls FinalLoad, which shows the loading scene if there is
 * one, downloads the target's dependencies and loads the target. Setting _loaded on the transition
 * then starts the fade-out, and the transition destroys the shared object, this worker included.
 */
using System.Collections;
using Platform.Content;
using Platform.Events;
using Quillmar.Content;

namespace Quillmar.Utilities;

public sealed partial class ContentSceneLoader
{
    /// <summary>The persistent worker of one content scene change; it ends with its fade.</summary>
    public sealed class SubSceneLoader : Behaviour
    {
        internal float fadeDuration;
        internal string targetScene = "";
        internal ContentReference? loadingScene;
        /// <summary>
        /// ContentSceneLoader.Load replaces these three events with its own before Start runs, so
        /// that loader's listeners hear the worker directly.
        /// </summary>
        internal GameEvent _onComplete = new();
        internal GameEvent<float> _onProgress = new();
        internal GameEvent<string> _downloadProgress = new();
        internal FadeTransition? _transition;

        private ContentHandle<SceneInstance>? _targetOperation;
        private ContentHandle<SceneInstance>? _loadingOperation;

        private bool HasLoadingScene => loadingScene is { IsValid: true };

        protected internal override void Start()
        {
            _transition = GameObject.AddComponent<FadeTransition>();
            // The fade yields at least one frame before it calls FinalLoad, even with a duration
            // of 0, so the loading operation started below is already stored when FinalLoad needs
            // it.
            _transition.Load(fadeDuration, FinalLoad);
            if (HasLoadingScene)
                _loadingOperation = ContentSystem.LoadSceneAsync(loadingScene!.Key, LoadSceneMode.Single, activateOnLoad: false, priority: 100);
        }

        protected internal override void Update()
        {
            // The handle stays null until the download stage is over. The download reports through
            // the same event, so listeners can see progress climb once for the download and again
            // for the scene load.
            if (_targetOperation is { IsValid: true } op) _onProgress.Invoke(op.PercentComplete);
        }

        private void FinalLoad()
        {
            Log.Info("SubScene Loader: Final load called");
            StartCoroutine(HasLoadingScene ? ShowLoadingSceneThenTarget() : LoadTarget());
        }

        private IEnumerator ShowLoadingSceneThenTarget()
        {
            var loading = _loadingOperation!;
            while (!loading.IsDone) yield return null;
            if (loading.Status == ContentStatus.Succeeded && loading.Result is { } scene)
            {
                var activation = scene.ActivateAsync();
                while (!activation.IsDone) yield return null;
                // Makes the fade hide its black image while it waits. It is set only after
                // activation, so the old scene is not uncovered in between.
                _transition!._loadingScene = true;
            }
            // A loading scene that failed is only a missing decoration: the change goes on under the black.
            yield return LoadTarget();
        }

        private IEnumerator LoadTarget()
        {
            Log.Info("SubScene Loader: Load target called");
            _downloadProgress.Invoke("Downloading dependencies...");

            var locations = ContentSystem.LoadResourceLocations(targetScene);
            yield return locations;
            // Stays null when the locations cannot be resolved, which the check after the loop
            // then treats as a failed download.
            ContentHandle? download = null;
            if (locations.Status == ContentStatus.Succeeded)
            {
                download = ContentSystem.DownloadDependencies(locations.Result!);
                while (!download.IsDone)
                {
                    var status = download.GetDownloadStatus();
                    // Nothing is reported until the first bytes arrive, so a download that fetches
                    // nothing shows no percentage.
                    if (status.DownloadedBytes > 0)
                    {
                        _onProgress.Invoke(status.Percent);
                        _downloadProgress.Invoke(DownloadText.Percent(status));
                    }
                    yield return null;
                }
            }
            if (download?.Status == ContentStatus.Succeeded)
            {
                _downloadProgress.Invoke("Download complete!");
                Log.Info("All dependencies downloaded!");
            }
            else
            {
                // A failed download does not end the change: the scene load below is still tried,
                // and its own status decides the outcome.
                _downloadProgress.Invoke("Download failed!");
                Log.Error("Failed to download dependencies.");
            }
            locations.Release();
            download?.Release();

            _targetOperation = ContentSystem.LoadSceneAsync(targetScene, LoadSceneMode.Single, activateOnLoad: true, priority: 100);
            yield return _targetOperation;
            var loaded = _targetOperation.Status == ContentStatus.Succeeded ? _targetOperation.Result?.Scene : null;
            if (loaded is null)
            {
                // The change still completes, so whoever waits on it does not stall: it finds no scene loaded, the
                // old scene stays and the fade uncovers it.
                Log.Error("Failed to load scene: " + targetScene, this);
            }
            // Set before the completion event, so listeners can already read LoadedScene; after a
            // failed load they find null. The worker is released only after the event, so a
            // listener that requests another change from inside it is refused.
            SetLoadedScene(loaded);
            _onComplete.Invoke();
            // The change is over once its scene is in: the next request may start while this one fades in.
            if (s_worker == this) s_worker = null;
            _onProgress.Invoke(1f);
            _transition!._loaded = true;
        }
    }
}
