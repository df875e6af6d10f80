/*
 * Runs the engine one frame per Step call. A frame goes through input hooks, scene operations,
 * zero or more fixed steps, pending Starts, Update, routines, posted continuations, LateUpdate,
 * camera and render hooks, and finally due destroys. Behaviours enter through Register, and
 * UpdateListing keeps them in the lists of the callbacks they use. Exceptions from behaviour
 * callbacks and hooks are logged so that the frame goes on. The current loop is per thread, while
 * reset hooks are shared by the process.
 */
namespace Platform.Core;

/// <summary>The main loop: driven from outside one frame at a time, by the window, the server tick or a test.</summary>
public sealed class EngineLoop
{
    /// <summary>
    /// Reset runs these without removing them, so a static constructor needs to register just once.
    /// </summary>
    private static readonly List<Action> s_resetHooks = new();
    /// <summary>
    /// Each thread sees its own current loop; a thread that has made or stepped none sees null.
    /// </summary>
    [ThreadStatic] private static EngineLoop? s_current;

    private readonly BehaviourList _fixed = new((int)Callbacks.FixedUpdate);
    private readonly BehaviourList _update = new((int)Callbacks.Update);
    private readonly BehaviourList _late = new((int)Callbacks.LateUpdate);
    private readonly BehaviourList _afterStep = new((int)Callbacks.AfterPhysicsStep);
    /// <summary>
    /// Number of the latest fixed step, the first being 1; stamped on behaviours to show which step
    /// they ran in.
    /// </summary>
    private long _fixedSteps;
    /// <summary>
    /// Holds just the behaviours that use the pause, focus or quit callbacks.
    /// </summary>
    private readonly List<Behaviour> _all = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startBatch = new();
    /// <summary>
    /// Due times are in scaled frame time, so delayed destroys slow down and stop with TimeScale.
    /// </summary>
    private readonly List<(Object obj, double due)> _destroyQueue = new();
    private readonly List<(Object obj, double due)> _destroyBatch = new();
    private readonly List<(int order, Action<float> hook)>[] _hooks;

    internal readonly TimeState TimeState = new();
    internal readonly SceneRegistry Scenes;
    internal readonly RoutineScheduler Routines;

    /// <summary>Creates a loop and makes it current; it starts with one empty active scene.</summary>
    public EngineLoop()
    {
        // Set first, so code run while the scene registry is built can already find this loop.
        s_current = this;
        // Hooks are looked up by (int)phase, so the LoopPhase values must run from 0 without gaps.
        _hooks = new List<(int, Action<float>)>[Enum.GetValues<LoopPhase>().Length];
        for (int i = 0; i < _hooks.Length; i++) _hooks[i] = new();
        Routines = new RoutineScheduler(TimeState);
        Context = new MainThreadContext();
        Scenes = new SceneRegistry(this);
    }

    /// <summary>The loop of this thread, or null before one is made.</summary>
    public static EngineLoop? Current => s_current;

    public static EngineLoop RequireCurrent() => s_current ?? throw new InvalidOperationException("No engine loop is running.");

    /// <summary>The main-thread context that awaited continuations return to.</summary>
    public MainThreadContext Context { get; }

    /// <summary>True while a frame is being run.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Set by Application.Quit; the host stops after the frame.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>Registers an action that clears static state; Reset runs them all.</summary>
    public static void AddResetHook(Action hook)
    {
        lock (s_resetHooks) s_resetHooks.Add(hook);
    }

    /// <summary>Clears every singleton and registry so the next loop starts clean (tests call it between worlds).</summary>
    public static void Reset()
    {
        Action[] hooks;
        // Copied under the lock and run outside it, so a hook may itself register another; that
        // one waits for the next Reset.
        lock (s_resetHooks) hooks = s_resetHooks.ToArray();
        foreach (var h in hooks) h();
        s_current = null;
    }

    /// <summary>Adds a platform system at a point of the frame; lower order runs first.</summary>
    public void AddHook(LoopPhase phase, Action<float> hook, int order = 0)
    {
        var list = _hooks[(int)phase];
        list.Add((order, hook));
        // The sort is not stable, so hooks that depend on each other need different orders.
        list.Sort((a, b) => a.order.CompareTo(b.order));
    }

    /// <summary>
    /// Removes every entry in the phase whose delegate equals this one, that is, has the same
    /// target and method.
    /// </summary>
    public void RemoveHook(LoopPhase phase, Action<float> hook)
        => _hooks[(int)phase].RemoveAll(h => h.hook == hook);

    private void RunHooks(LoopPhase phase, float dt)
    {
        var list = _hooks[(int)phase];
        // An index loop rather than foreach, so a hook may add another to its own phase without an
        // enumeration error.
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].hook(dt); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal void Register(Behaviour b)
    {
        if (b.Registered) return;
        b.Registered = true;
        b.ListingLoop = this;
        // Behaviours without these callbacks stay out, which keeps the notification passes short.
        if ((b.Info.Flags & (Callbacks.Pause | Callbacks.Focus | Callbacks.Quit)) != 0) _all.Add(b);
        UpdateListing(b);
    }

    internal void Unregister(Behaviour b)
    {
        if (!b.Registered) return;
        b.Registered = false;
        // With Registered already false, this takes the behaviour out of the per-frame lists.
        UpdateListing(b);
        _all.Remove(b);
    }

    /// <summary>Puts a behaviour into the per-frame lists of its callbacks while it is live and not resting (and, on the dedicated server, not visual-only), and takes it out otherwise.</summary>
    internal void UpdateListing(Behaviour b)
    {
        const Callbacks recurring = Callbacks.FixedUpdate | Callbacks.Update | Callbacks.LateUpdate | Callbacks.AfterPhysicsStep;
        var f = b.Info.Flags & recurring;
        if (f == 0) return;
        // Call this again after any of these inputs changes, since the lists are not re-evaluated
        // on their own.
        bool listed = b.Registered && b.Live && !b.Resting && !b.IsDestroyed && !(b.Info.VisualOnly && Application.IsServer);
        if ((f & Callbacks.FixedUpdate) != 0) Apply(_fixed, b, listed);
        if ((f & Callbacks.Update) != 0) Apply(_update, b, listed);
        if ((f & Callbacks.LateUpdate) != 0) Apply(_late, b, listed);
        if ((f & Callbacks.AfterPhysicsStep) != 0) Apply(_afterStep, b, listed);
    }

    private static void Apply(BehaviourList list, Behaviour b, bool listed)
    {
        if (listed) list.Join(b);
        else list.Leave(b);
    }

    internal void QueueStart(Behaviour b) => _startQueue.Add(b);

    /// <summary>
    /// Without a delay the due time is negative infinity, so the object goes at the next
    /// RunDestroys, normally the end of this frame.
    /// </summary>
    internal void ScheduleDestroy(Object obj, float delay)
        => _destroyQueue.Add((obj, delay <= 0f ? double.NegativeInfinity : TimeState.FrameTime + delay));

    /// <summary>Runs frames of a fixed length until the given game-independent seconds have passed.</summary>
    public void Run(float seconds, float dt = 1f / 60f)
    {
        // Rounded to whole frames: 0.04 seconds at 1/60 is 2.4, so 2 frames run.
        int frames = (int)Math.Round(seconds / dt);
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Runs one frame of the given real length.</summary>
    public void Step(float dt)
    {
        // A nested frame would reuse the lists and batches that the outer one is still walking.
        if (InFrame) throw new InvalidOperationException("Step called from inside a frame.");
        var previousContext = SynchronizationContext.Current;
        // Awaits inside the frame capture this context, so they continue on the loop's thread; the
        // caller's context is put back afterwards even on failure.
        SynchronizationContext.SetSynchronizationContext(Context);
        Context.BindToCurrentThread();
        s_current = this;
        InFrame = true;
        try
        {
            RunFrame(dt);
        }
        finally
        {
            InFrame = false;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    private void RunFrame(float dt)
    {
        var t = TimeState;
        t.FrameCount++;
        t.UnscaledDeltaTime = dt;
        t.UnscaledTime += dt;
        // The cap applies before the scale: with a maximum of 0.1 and TimeScale 2, a dt of 0.5
        // gives 0.2. UnscaledTime still advances by the full 0.5.
        t.DeltaTime = Math.Min(dt, t.MaximumDeltaTime) * t.TimeScale;
        t.FrameTime += t.DeltaTime;

        // Input hooks receive the real dt; the later per-frame phases get the scaled DeltaTime.
        RunHooks(LoopPhase.Input, dt);
        Scenes.ProcessOperations();

        t.Accumulator += t.DeltaTime;
        // With a step of 0.02 and 0.05 accumulated, two steps run and 0.01 carries over. The
        // tolerance lets a sum that rounding left just short of a step still count.
        while (t.Accumulator >= t.FixedDeltaTime - 1e-6)
        {
            t.Accumulator -= t.FixedDeltaTime;
            // The tolerance can leave a tiny negative remainder, which is dropped here.
            if (t.Accumulator < 0) t.Accumulator = 0;
            RunFixedStep();
        }

        // Repeated here because a frame may have no fixed step, and behaviours enabled during one
        // still need Start before Update.
        RunStarts();
        _update.BeginPass();
        for (var b = _update.Next(); b is not null; b = _update.Next())
        {
            // An earlier Update in this pass may have changed whether this one can run.
            if (!b.CanRun) continue;
            try { b.Update(); }
            catch (Exception e) { Log.Exception(e, b); }
        }
        Routines.RunFramePhase();
        // Runs after Update and the routines, so continuations they posted can finish before the
        // AfterUpdate hooks.
        Context.Pump();
        RunHooks(LoopPhase.AfterUpdate, t.DeltaTime);

        _late.BeginPass();
        for (var b = _late.Next(); b is not null; b = _late.Next())
        {
            if (!b.CanRun) continue;
            try { b.LateUpdate(); }
            catch (Exception e) { Log.Exception(e, b); }
        }
        RunHooks(LoopPhase.CameraRig, t.DeltaTime);
        RunHooks(LoopPhase.Render, t.DeltaTime);
        Routines.RunEndOfFramePhase();
        RunHooks(LoopPhase.EndOfFrame, t.DeltaTime);
        // Last in the frame, so objects scheduled for destruction are still there for LateUpdate
        // and rendering.
        RunDestroys();
    }

    private void RunFixedStep()
    {
        var t = TimeState;
        // Reset in the finally block, so a failure cannot leave the time state in fixed mode.
        t.InFixedStep = true;
        t.FixedTime += t.FixedDeltaTime;
        try
        {
            // Start comes before a behaviour's first FixedUpdate.
            RunStarts();
            long step = ++_fixedSteps;
            _fixed.BeginPass();
            for (var b = _fixed.Next(); b is not null; b = _fixed.Next())
            {
                if (!b.CanRun) continue;
                // Stamped before the call, so a FixedUpdate that throws still counts as having run
                // in this step.
                b.FixedStepRan = step;
                try { b.FixedUpdate(); }
                catch (Exception e) { Log.Exception(e, b); }
            }
            RunHooks(LoopPhase.Physics, t.FixedDeltaTime);
            RunAfterPhysicsStep(step);
            // Follows the physics hooks, so routines resumed here see the results of the step.
            Routines.RunFixedPhase();
        }
        finally
        {
            t.InFixedStep = false;
        }
    }

    private void RunAfterPhysicsStep(long step)
    {
        _afterStep.BeginPass();
        for (var b = _afterStep.Next(); b is not null; b = _afterStep.Next())
        {
            if (!b.IsActiveAndEnabled) continue;
            // Skips a behaviour that has a FixedUpdate but missed it in this step, for example one
            // enabled by a physics hook. Those without FixedUpdate are exempt.
            if ((b.Info.Flags & Callbacks.FixedUpdate) != 0 && b.FixedStepRan != step) continue;
            try { b.AfterPhysicsStep(); }
            catch (Exception e) { Log.Exception(e, b); }
        }
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startBatch.Clear();
        // Works on a copy, so behaviours queued by a Start call wait for the next RunStarts.
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        _startBatch.Sort(static (a, b) =>
        {
            int c = a.Info.Order.CompareTo(b.Info.Order);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        });
        foreach (var b in _startBatch)
        {
            // Cleared even when Start is skipped below, so a behaviour disabled before its turn
            // can be queued again when it is next enabled.
            b.StartQueued = false;
            if (b.IsDestroyed || b.Started || !b.Live) continue;
            // Set before the call, so a Start that throws is not repeated.
            b.Started = true;
            ComponentLifecycle.Guard(b, static x => x.Start());
        }
        _startBatch.Clear();
    }

    private void RunDestroys()
    {
        if (_destroyQueue.Count == 0) return;
        _destroyBatch.Clear();
        double now = TimeState.FrameTime;
        // Walks backwards so that RemoveAt does not shift entries still to be checked.
        for (int i = _destroyQueue.Count - 1; i >= 0; i--)
        {
            if (_destroyQueue[i].due <= now + 1e-9)
            {
                _destroyBatch.Add(_destroyQueue[i]);
                _destroyQueue.RemoveAt(i);
            }
        }
        // The batch was filled in reverse, so reading it backwards restores queue order: A, B are
        // collected as B, A and destroyed as A, B.
        for (int i = _destroyBatch.Count - 1; i >= 0; i--) Object.DestroyImmediate(_destroyBatch[i].obj);
        _destroyBatch.Clear();
    }

    /// <summary>Tells every behaviour the application paused or resumed.</summary>
    public void NotifyPause(bool paused)
    {
        Application.RaisePause(paused);
        // Iterates over a copy, since a callback may register or unregister behaviours.
        foreach (var b in _all.ToArray())
            if (b.IsActiveAndEnabled && (b.Info.Flags & Callbacks.Pause) != 0)
                ComponentLifecycle.Guard(b, x => x.OnApplicationPause(paused));
    }

    public void NotifyFocus(bool focused)
    {
        Application.RaiseFocus(focused);
        foreach (var b in _all.ToArray())
            if (b.IsActiveAndEnabled && (b.Info.Flags & Callbacks.Focus) != 0)
                ComponentLifecycle.Guard(b, x => x.OnApplicationFocus(focused));
    }

    /// <summary>Ends the run: OnApplicationQuit to everyone, then every scene is unloaded.</summary>
    public void Shutdown()
    {
        var previous = SynchronizationContext.Current;
        // Shutdown runs outside Step, so it installs the loop's context itself for awaits started
        // by quit and destroy callbacks.
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            Application.RaiseQuitting();
            foreach (var b in _all.ToArray())
                if (b.IsActiveAndEnabled && (b.Info.Flags & Callbacks.Quit) != 0)
                    ComponentLifecycle.Guard(b, static x => x.OnApplicationQuit());
            Scenes.UnloadEverything();
            // Gives continuations posted during quitting and unloading a last chance to run.
            Context.Pump();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
