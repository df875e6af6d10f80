using Platform.Core;

namespace Platform.Services;

/// <summary>The game-services core that analytics and other services stand on (a documented singleton).</summary>
public static class GameServices
{
    static GameServices() => EngineLoop.AddResetHook(() => { State = ServicesState.Uninitialized; EnvironmentName = ""; });

    public static ServicesState State { get; private set; }
    /// <summary>The environment the services were started in; empty before.</summary>
    public static string EnvironmentName { get; private set; } = "";

    /// <summary>Starts the services in an environment; the task completes on a following frame.</summary>
    public static Task InitializeAsync(string environmentName)
    {
        if (string.IsNullOrWhiteSpace(environmentName))
            return Task.FromException(new ArgumentException("The services need an environment name.", nameof(environmentName)));
        EnvironmentName = environmentName;
        State = ServicesState.Initializing;
        // Nothing to reach: the stand-in finishes on the main thread in the next frame, as a quick remote start would.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        EngineLoop.RequireCurrent().Context.Post(_ =>
        {
            State = ServicesState.Initialized;
            done.SetResult();
        }, null);
        return done.Task;
    }
}
