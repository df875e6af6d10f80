namespace Quillmar.Analytics;

/// <summary>Records how long each scene was open, counted from the newest scene load, when it unloads.</summary>
public sealed partial class SceneDurationAnalytics : Behaviour
{
    internal float _sceneStart;

    protected internal override void OnEnable()
    {
        SceneManager.SceneLoaded += OnSceneLoaded;
        SceneManager.SceneUnloaded += OnSceneUnloaded;
    }

    protected internal override void OnDisable()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        SceneManager.SceneUnloaded -= OnSceneUnloaded;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => _sceneStart = Time.CurrentTime;

    private void OnSceneUnloaded(Scene scene)
        => Platform.Services.Analytics.RecordEvent(new SceneDurationEvent(scene.Name, Time.CurrentTime - _sceneStart));
}
