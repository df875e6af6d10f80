using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Raylib's own messages go through the game's log instead of straight to the console: warnings and errors
/// keep their level, chatter below <see cref="MinimumLevel"/> is dropped, and a quiet scope (the sound-device
/// probe, which the game reports itself) keeps even warnings off the console.
/// </summary>
public static unsafe class RaylibTraceLog
{
    private static bool s_installed;
    private static int s_quiet;

    /// <summary>Raylib messages below this level are dropped.</summary>
    public static TraceLogLevel MinimumLevel { get; set; } = TraceLogLevel.Warning;

    /// <summary>Routes Raylib's trace log through <see cref="Log"/>; safe to call more than once.</summary>
    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>While the returned scope lives, Raylib's warnings are dropped (errors still pass).</summary>
    public static QuietScope Quiet()
    {
        Interlocked.Increment(ref s_quiet);
        return new QuietScope();
    }

    /// <summary>Where a Raylib message of this level goes in the game's log; null when it is dropped.</summary>
    public static LogType? Route(TraceLogLevel level, TraceLogLevel minimum, bool quiet)
    {
        if (level == TraceLogLevel.None || level < minimum) return null;
        return level switch
        {
            >= TraceLogLevel.Error => LogType.Error,
            TraceLogLevel.Warning => quiet ? null : LogType.Warning,
            _ => LogType.Log,
        };
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var type = Route((TraceLogLevel)level, MinimumLevel, Volatile.Read(ref s_quiet) > 0);
            if (type is null) return;
            Log.Format(type.Value, null, Log.FinishedTextFormat, "Raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args)));
        }
        catch (Exception)
        {
            // Nothing may unwind into native code; a lost library message is harmless.
        }
    }

    /// <summary>Ends a quiet stretch when disposed.</summary>
    public readonly struct QuietScope : IDisposable
    {
        public void Dispose() => Interlocked.Decrement(ref s_quiet);
    }
}
