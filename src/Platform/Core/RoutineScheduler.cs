/*
 * Holds the started coroutines in one list and, on each phase call, advances those whose current
 * wait matches that phase.
 */
namespace Platform.Core;

/// <summary>Advances running routines at the points of the frame their yields ask for.</summary>
internal sealed class RoutineScheduler(TimeState time)
{
    private readonly List<Coroutine> _running = new();

    public int Count => _running.Count;

    public void Start(Coroutine co)
    {
        co.Advance(time);
        if (!co.IsDone) _running.Add(co);
    }

    public void RunFramePhase() => Run(Coroutine.WaitKind.None);
    public void RunFixedPhase() => Run(Coroutine.WaitKind.FixedStep);
    public void RunEndOfFramePhase() => Run(Coroutine.WaitKind.EndOfFrame);

    private void Run(Coroutine.WaitKind phase)
    {
        // The count is taken up front, so a coroutine started from inside Advance is appended
        // beyond it and waits for a later phase call.
        int count = _running.Count;
        bool anyDone = false;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsDone) { anyDone = true; continue; }
            bool ready = phase == Coroutine.WaitKind.None ? co.ReadyInFramePhase(time) : co.Kind == phase;
            if (!ready) continue;
            co.Advance(time);
            if (co.IsDone) anyDone = true;
        }
        // Removal waits until the loop ends, since removing earlier would shift the indices still
        // to be visited.
        if (anyDone) _running.RemoveAll(static c => c.IsDone);
    }

    public void Clear() => _running.Clear();
}
