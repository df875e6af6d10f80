/*
 * Lets several components compete for the one application frame rate through a shared static
 * priority. Each tries in every Update, but ApplyFps accepts only a priority above the last
 * accepted one, so ties keep the first.
 */
namespace Quillmar.Utilities;

/// <summary>Asks for a target frame rate; the highest priority present wins after every scene load, never below 30.</summary>
public sealed class SetTargetFps : Behaviour
{
    private const int MinimumFps = 30;

    internal static int _updatedPriority;

    static SetTargetFps() => EngineLoop.AddResetHook(() => _updatedPriority = 0);

    internal int _targetFps = 60;
    internal int _priority;

    public int Value
    {
        get => _targetFps;
        set
        {
            _targetFps = value;
            // Clearing the shared priority lets this value through at once; a component with a
            // higher priority takes over again in its next Update.
            ResetPriority();
            ApplyFps(value);
        }
    }

    public void ResetPriority() => _updatedPriority = int.MinValue;

    protected internal override void OnEnable() => SceneManager.SceneLoaded += OnSceneLoaded;

    protected internal override void OnDisable() => SceneManager.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => ResetPriority();

    protected internal override void Update() => ApplyFps(_targetFps);

    private void ApplyFps(int fps)
    {
        if (_updatedPriority >= _priority) return;
        Application.TargetFrameRate = Math.Max(fps, MinimumFps);
        _updatedPriority = _priority;
    }
}
