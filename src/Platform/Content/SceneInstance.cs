using Platform.Core;

namespace Platform.Content;

/// <summary>A scene loaded by content key; while activation is held it waits until ActivateAsync.</summary>
public sealed class SceneInstance
{
    private readonly AsyncOperation _operation;

    internal SceneInstance(string key, string sceneName, AsyncOperation operation)
    {
        Key = key;
        SceneName = sceneName;
        _operation = operation;
        operation.Completed += _ => Scene = LastLoaded(sceneName);
    }

    public string Key { get; }
    /// <summary>The build settings name of the scene.</summary>
    public string SceneName { get; }
    /// <summary>The loaded scene once active; null while activation is held.</summary>
    public Scene? Scene { get; private set; }
    public bool IsActivated => _operation.IsDone;

    /// <summary>Lets the scene activate; the returned operation completes when it stands.</summary>
    public AsyncOperation ActivateAsync()
    {
        _operation.AllowSceneActivation = true;
        return _operation;
    }

    // The newest scene of that name: an additive load may open a second copy.
    private static Scene? LastLoaded(string name)
    {
        for (int i = SceneManager.SceneCount - 1; i >= 0; i--)
        {
            var s = SceneManager.GetSceneAt(i);
            if (s.Name == name) return s;
        }
        return null;
    }

    public override string ToString() => $"{Key} ({SceneName})";
}
