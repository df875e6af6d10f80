/*
 * Drives an iterator routine from yield to yield on behalf of an owning behaviour. Advance runs it
 * until it yields something to wait for and records that in Kind with a time, frame or awaited
 * object; ReadyInFramePhase later tests that record. Nested enumerators run in place, their
 * callers parked on a stack. Finish ends the routine and removes it from the owner's list.
 */
using System.Collections;

namespace Platform.Core;

/// <summary>A running routine; yield it from another routine to wait for it to end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum WaitKind { None, Frame, ScaledTime, RealTime, FixedStep, EndOfFrame, Routine, Task }

    // The running enumerator is kept apart from the ones it is nested in, so a plain routine advances without a stack.
    private IEnumerator? _top;
    /// <summary>
    /// Callers paused while _top runs, innermost on top; created on the first nesting.
    /// </summary>
    private Stack<IEnumerator>? _outer;
    internal readonly Behaviour Owner;
    internal WaitKind Kind;
    private int _yieldFrame;
    private double _resumeAt;
    private object? _waitOn;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _top = routine;
    }

    /// <summary>True once the routine has ended or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal void Finish()
    {
        // Ending twice is harmless: the second call returns here.
        if (IsDone) return;
        IsDone = true;
        Kind = WaitKind.None;
        _top = null;
        _outer?.Clear();
        Owner.Routines?.Remove(this);
    }

    /// <summary>
    /// Fixed-step and end-of-frame waits report false here, since they belong to other phases of
    /// the loop.
    /// </summary>
    internal bool ReadyInFramePhase(TimeState time)
    {
        if (IsDone) return false;
        switch (Kind)
        {
            case WaitKind.Frame: return time.FrameCount > _yieldFrame;
            // The small tolerance keeps rounding in the summed time from costing an extra frame.
            case WaitKind.ScaledTime: return time.FrameCount > _yieldFrame && time.FrameTime >= _resumeAt - 1e-9;
            case WaitKind.RealTime: return time.FrameCount > _yieldFrame && time.UnscaledTime >= _resumeAt - 1e-9;
            // Routine and task waits have no frame test, so they can resume in the frame in which
            // the awaited work ends.
            case WaitKind.Routine: return ((Coroutine)_waitOn!).IsDone;
            case WaitKind.Task: return ((Task)_waitOn!).IsCompleted;
            default: return false;
        }
    }

    /// <summary>Runs the routine up to its next yield.</summary>
    internal void Advance(TimeState time)
    {
        // A disabled owner ends the routine for good; it does not pause it.
        if (!Object.Exists(Owner) || !Owner.Live) { Finish(); return; }
        while (_top is { } top)
        {
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception in a nested enumerator ends the whole routine and is not passed to
                // the outer ones.
                Log.Exception(e, Owner);
                Finish();
                return;
            }
            if (IsDone) return; // stopped from inside
            if (!moved)
            {
                // The finished enumerator's caller continues at once, without losing a frame; with
                // no caller left the loop ends.
                _top = _outer is { Count: > 0 } outer ? outer.Pop() : null;
                continue;
            }
            var y = top.Current;
            _yieldFrame = time.FrameCount;
            switch (y)
            {
                case null:
                    Kind = WaitKind.Frame;
                    return;
                case WaitForSeconds w:
                    Kind = WaitKind.ScaledTime;
                    _resumeAt = time.CurrentTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    Kind = WaitKind.RealTime;
                    _resumeAt = time.UnscaledTime + r.Seconds;
                    return;
                case WaitForFixedUpdate:
                    Kind = WaitKind.FixedStep;
                    return;
                case WaitForEndOfFrame:
                    Kind = WaitKind.EndOfFrame;
                    return;
                case Coroutine other:
                    // Nothing to wait for, so the routine moves on within this call.
                    if (other.IsDone) continue;
                    Kind = WaitKind.Routine;
                    _waitOn = other;
                    return;
                case Task task:
                    if (task.IsCompleted) continue;
                    Kind = WaitKind.Task;
                    _waitOn = task;
                    return;
                // A CustomYieldInstruction also lands here: its MoveNext returns KeepWaiting and
                // its Current is null, so it is polled once per frame until it turns false.
                case IEnumerator nested:
                    (_outer ??= new Stack<IEnumerator>(2)).Push(top);
                    _top = nested;
                    continue;
                default:
                    // Any other yielded object waits one frame, like null.
                    Kind = WaitKind.Frame;
                    return;
            }
        }
        Finish();
    }
}
