using Platform.Events;

namespace Quillmar.Network.Link;

/// <summary>How the session managers load scenes: they ask, the loader reports each finished load through OnLoaded.</summary>
public abstract class NetworkSceneLoader : Behaviour
{
    internal GameEvent<string> _onLoaded = new();
    internal GameEvent<string> _onLoadFailed = new();

    /// <summary>Raised with the scene's name when a requested load has finished.</summary>
    public virtual GameEvent<string> OnLoaded => _onLoaded;

    /// <summary>Raised with the scene's name when a requested load cannot happen (the session then ends).</summary>
    public virtual GameEvent<string> OnLoadFailed => _onLoadFailed;

    public abstract string OfflineScene { get; }
    public abstract string OnlineScene { get; }

    /// <summary>No scene of the session is loaded: the offline scene is the active one.</summary>
    public virtual bool IsOffline => SceneManager.GetActiveScene().Name == OfflineScene;

    /// <summary>The online scene is loaded.</summary>
    public virtual bool IsOnline => OnlineScene.Length > 0 && SceneManager.GetSceneByName(OnlineScene) is { IsLoaded: true };

    public abstract void LoadOffline();
    public abstract void LoadOnline(string? sceneName = null);
    public abstract void LoadSceneAsync(string sceneName, LoadSceneMode mode);
    public abstract void UnloadSceneAsync(string sceneName, bool unloadAllEmbeddedSceneObjects);
}
