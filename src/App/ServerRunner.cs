using Platform.Core;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quillmar.App;

/// <summary>Steps the loop headless at a fixed tick until Ctrl+C, SIGTERM, Application.Quit or a frame limit.</summary>
public sealed class ServerRunner
{
    // Behind by more than this many ticks, the server drops the backlog instead of racing to catch up.
    private const int MaxCatchUpTicks = 5;

    /// <summary>
    /// Ticks run back to back per wake while the server is idle. Waking costs more than a tick here, and nobody
    /// connected sees when a tick runs, only that every one does; fewer than the catch-up limit, so none is dropped.
    /// </summary>
    internal const int IdleBatchTicks = 4;

    private volatile bool _stopRequested;

    /// <summary>True while nobody is connected: ticks may then fall due together and run in one wake.</summary>
    public Func<bool>? IsIdle { get; init; }

    /// <summary>Asks the run to end after the current tick (safe from any thread).</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>Runs ticks of tickSeconds each; returns the number of ticks run.</summary>
    public int Run(EngineLoop loop, float tickSeconds, int maxTicks = 0)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            RequestStop();
        };
        Console.CancelKeyPress += onCancel;
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            RequestStop();
        });
        int ticks = 0;
        try
        {
            var clock = Stopwatch.StartNew();
            double next = 0;
            while (!_stopRequested && !loop.QuitRequested && (maxTicks <= 0 || ticks < maxTicks))
            {
                double now = clock.Elapsed.TotalSeconds;
                if (now < next)
                {
                    double wake = IsIdle?.Invoke() == true ? next + tickSeconds * (IdleBatchTicks - 1) : next;
                    Thread.Sleep(SleepMilliseconds(wake - now, tickSeconds * IdleBatchTicks));
                    continue;
                }
                if (now - next > tickSeconds * MaxCatchUpTicks) next = now;
                loop.Step(tickSeconds);
                ticks++;
                next += tickSeconds;
            }
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            loop.Shutdown();
        }
        return ticks;
    }

    /// <summary>
    /// Whole milliseconds to sleep until the next wake, at least one and at most the longest wait: a wait under a
    /// millisecond rounded down to zero turns the idle server into a yield loop that burns a core.
    /// </summary>
    internal static int SleepMilliseconds(double remainingSeconds, double longestSeconds)
    {
        double seconds = Math.Min(remainingSeconds, longestSeconds);
        return Math.Max(1, (int)Math.Ceiling(seconds * 1000.0));
    }
}
