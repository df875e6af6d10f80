namespace Platform.Core;

/// <summary>The game's shared random generator (main thread); seeded per run, reset between worlds.</summary>
public static class Random
{
    private static System.Random s_random = new();

    static Random() => EngineLoop.AddResetHook(() => s_random = new System.Random());

    /// <summary>Restarts the sequence from a seed, so a run can be repeated.</summary>
    public static void InitState(int seed) => s_random = new System.Random(seed);

    /// <summary>A float in 0..1 inclusive.</summary>
    public static float Value => (float)s_random.NextDouble();

    /// <summary>A float in min..max inclusive.</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)s_random.NextDouble();

    /// <summary>An int in min..max-1; min when max is not above min.</summary>
    public static int Range(int min, int max) => max > min ? s_random.Next(min, max) : min;
}
