using System.Diagnostics;
using Platform.Core;

namespace Platform.Networking;

/// <summary>Unscaled real time for every network timer; tests swap in a clock of their own.</summary>
public static class NetworkClock
{
    private static readonly Stopwatch s_watch = Stopwatch.StartNew();
    private static Func<double>? s_source;

    static NetworkClock() => EngineLoop.AddResetHook(() => s_source = null);

    /// <summary>Seconds on the clock in use.</summary>
    public static double Now => s_source?.Invoke() ?? s_watch.Elapsed.TotalSeconds;

    /// <summary>Replaces the clock (null goes back to real time).</summary>
    public static void Use(Func<double>? source) => s_source = source;
}
