using Platform.Core;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quillmar.App;

/// <summary>Steps the loop headless at a fixed tick until Ctrl+C, SIGTERM, Application.Quit or a frame limit.</summary>
public sealed class ServerRunner
{
    // Behind by more than this many ticks, the server drops the backlog instead of racing to catch up.
    private const int MaxCatchUpTicks = 5;

    private volatile bool _stopRequested;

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
                    Thread.Sleep(SleepMilliseconds(next - now, tickSeconds));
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
    /// Whole milliseconds to sleep for the rest of a tick, at least one: a wait under a millisecond
    /// rounded down to zero turns the idle server into a yield loop that burns a core.
    /// </summary>
    internal static int SleepMilliseconds(double remainingSeconds, float tickSeconds)
    {
        double seconds = Math.Min(remainingSeconds, tickSeconds);
        return Math.Max(1, (int)Math.Ceiling(seconds * 1000.0));
    }
}
