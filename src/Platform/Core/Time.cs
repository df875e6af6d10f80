namespace Platform.Core;

/// <summary>The game's clocks; inside a fixed step Time and DeltaTime are the physics clock and step.</summary>
public static class Time
{
    private static TimeState State => EngineLoop.RequireCurrent().TimeState;

    /// <summary>Seconds of the last frame, scaled; the fixed step length inside a fixed step.</summary>
    public static float DeltaTime => State.InFixedStep ? State.FixedDeltaTime : State.DeltaTime;
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;
    public static float SmoothDeltaTime => DeltaTime;

    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be positive.");
    }

    /// <summary>Game time in seconds; the physics clock inside a fixed step.</summary>
    public static float CurrentTime => (float)State.CurrentTime;
    public static double TimeAsDouble => State.CurrentTime;
    public static float FixedTime => (float)State.FixedTime;
    public static float UnscaledTime => (float)State.UnscaledTime;
    public static float RealtimeSinceStartup => (float)State.UnscaledTime;
    public static float TimeSinceLevelLoad => (float)(State.FrameTime - SceneManager.GetActiveScene().LoadedAtTime);
    public static int FrameCount => State.FrameCount;
    public static bool InFixedTimeStep => State.InFixedStep;

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be finite and not negative.");
    }

    public static float MaximumDeltaTime
    {
        get => State.MaximumDeltaTime;
        set => State.MaximumDeltaTime = Math.Max(value, State.FixedDeltaTime);
    }
}
