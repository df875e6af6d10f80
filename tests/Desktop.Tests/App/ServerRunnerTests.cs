using System.Diagnostics;
using Quillmar.App;

namespace Desktop.Tests.App;

public sealed class ServerRunnerTests : IDisposable
{
    private const float Tick = 0.02f;
    private const int Ticks = 40;

    public ServerRunnerTests() => EngineLoop.Reset();

    public void Dispose() => EngineLoop.Reset();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryTickRunsNoEarlierThanItsClockAndAnIdleServerWakesForSeveralAtOnce(bool idle)
    {
        var loop = new EngineLoop();
        var starts = new List<long>();
        loop.AddHook(LoopPhase.Input, _ => starts.Add(Stopwatch.GetTimestamp()), int.MinValue);
        var clock = Stopwatch.StartNew();

        int ran = new ServerRunner { IsIdle = () => idle }.Run(loop, Tick, Ticks);

        double elapsed = clock.Elapsed.TotalSeconds;
        Assert.Equal(Ticks, ran);
        Assert.Equal(Ticks, starts.Count);
        // The first tick runs at once, the last is due 39 ticks later: batching delays ticks, never hurries them.
        Assert.True(elapsed >= Tick * (Ticks - 1) - 0.002, $"{Ticks} ticks ran in {elapsed:F3} s");
        if (!idle) return;
        int wakes = 1;
        for (int i = 1; i < starts.Count; i++)
            if (Stopwatch.GetElapsedTime(starts[i - 1], starts[i]).TotalSeconds > Tick / 2) wakes++;
        // Four ticks a wake make about ten; one a wake would be forty. The bound leaves room for a busy machine.
        Assert.True(wakes <= Ticks / 2, $"{wakes} wakes for {Ticks} ticks");
    }
}
