/*
 * Loads and unloads scenes by name, with the build settings deciding which names are accepted.
 * LoadOffline and LoadOnline choose a name and go through LoadSceneAsync, which ends in
 * OnLoadFailed for an unknown name, or in OnLoaded at once or when the operation completes.
 */
namespace Quillmar.Network.Link;

/// <summary>Loads the session's scenes by name from the build settings and reports each finished load.</summary>
public sealed class DefaultSceneLoader : NetworkSceneLoader
{
    internal string _offlineScene = "";
    internal string _onlineScene = "";

    public override string OfflineScene => _offlineScene;
    public override string OnlineScene => _onlineScene;

    public override void LoadOffline()
    {
        if (string.IsNullOrEmpty(_offlineScene)) { Log.Error("Offline Scene is not set.", this); return; }
        LoadSceneAsync(_offlineScene, LoadSceneMode.Single);
    }

    /// <summary>
    /// A null or empty argument falls back to the configured online scene.
    /// </summary>
    public override void LoadOnline(string? sceneName = null) => LoadSceneAsync(string.IsNullOrEmpty(sceneName) ? _onlineScene : sceneName, LoadSceneMode.Single);

    public override void LoadSceneAsync(string sceneName, LoadSceneMode mode)
    {
        if (BuildSettings.Find(sceneName) is null)
        {
            Log.Error($"Scene {sceneName} is not in the build settings.", this);
            OnLoadFailed.Invoke(sceneName);
            return;
        }
        // The host's own client joins the scene its server has just opened: report it at once.
        if (mode == LoadSceneMode.Single && sceneName != _offlineScene && SceneManager.GetActiveScene() is { IsLoaded: true } active && active.Name == sceneName)
        {
            // Reloading here would replace the scene already in use. The offline scene is excluded
            // from this shortcut, so returning to it loads it afresh.
            OnLoaded.Invoke(sceneName);
            return;
        }
        var op = SceneManager.LoadSceneAsync(sceneName, mode);
        // The callback captures the requested name, so overlapping loads each report their own.
        op.Completed += _ => OnLoaded.Invoke(sceneName);
    }

    public override void UnloadSceneAsync(string sceneName, bool unloadAllEmbeddedSceneObjects)
    {
        if (SceneManager.UnloadSceneAsync(sceneName) is null) Log.Error("Scene " + sceneName + " is not loaded.", this);
    }
}
