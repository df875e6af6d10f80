/*
 * Drives the frame loop through TestWorld and checks fixed steps, time scaling, coroutines, async
 * continuations and scene loading. Time moves only when a test calls Step, Steps or Run, so the
 * expected step counts and frame numbers are exact. Small nested behaviours record what ran and
 * when, in counters or lists. Within a fixed step the order is FixedUpdate, the Physics hooks,
 * AfterPhysicsStep; coroutines waiting for the fixed update also resume after the physics.
 */
using System.Collections;
using Platform.Testing;

namespace Platform.Tests.Core;

public sealed class LoopTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class StepCounter : Behaviour
    {
        public int Fixed;
        protected internal override void FixedUpdate() => Fixed++;
    }

    [Fact]
    public void FixedStepsFollowTheAccumulatedFrameTime()
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        var perFrame = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            int before = counter.Fixed;
            _world.Step(0.05f);
            perFrame.Add(counter.Fixed - before);
        }
        // With fixed steps of 0.02, the first frame of 0.05 fits two and carries 0.01 over. The
        // next has 0.06 and fits three, leaving nothing, so the pattern repeats.
        Assert.Equal([2, 3, 2, 3], perFrame);
    }

    [Fact]
    public void TimeScaleZeroStopsFixedStepsAndScaledTime()
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        Time.TimeScale = 0f;
        // Ten frames of 0.02 add 0.2 to unscaled time, while scaled time and the fixed-step
        // accumulator receive nothing.
        _world.Steps(10, 0.02f);
        Assert.Equal(0, counter.Fixed);
        Assert.Equal(0f, Time.CurrentTime);
        Assert.Equal(0.2f, Time.UnscaledTime, 4);
    }

    private sealed class RoutineHost : Behaviour
    {
        public readonly List<string> Seen = new();
        public bool PhysicsRan;

        /// <summary>
        /// Records whether the physics hook had already set the flag at the moment the wait ended.
        /// </summary>
        public IEnumerator AfterPhysics()
        {
            yield return new WaitForFixedUpdate();
            Seen.Add(PhysicsRan ? "after-physics" : "before-physics");
        }

        /// <summary>
        /// Runs a scaled wait beside a realtime one. Yielding the handle of the scaled routine
        /// holds this one until that has finished, so \"both\" comes last whichever wait ends
        /// first.
        /// </summary>
        public IEnumerator Waits(float scaled, float real)
        {
            var scaledWait = StartCoroutine(Scaled(scaled));
            yield return new WaitForSecondsRealtime(real);
            Seen.Add("real");
            yield return scaledWait;
            Seen.Add("both");
        }

        private IEnumerator Scaled(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            Seen.Add("scaled");
        }
    }

    [Fact]
    public void WaitForFixedUpdateResumesAfterThePhysicsHook()
    {
        var host = new GameObject("h").AddComponent<RoutineHost>();
        _world.Loop.AddHook(LoopPhase.Physics, _ => host.PhysicsRan = true);
        host.StartCoroutine(host.AfterPhysics());
        _world.Step(0.02f);
        Assert.Equal(["after-physics"], host.Seen);
    }

    /// <summary>
    /// Has no FixedUpdate of its own, unlike EarlyStepper, which matters for the steps each one
    /// hears about. The log is static and shared by both classes, so the test clears it first.
    /// </summary>
    private sealed class AfterStepLog : Behaviour
    {
        public static readonly List<string> Log = new();
        public string Label = "";
        protected internal override void AfterPhysicsStep() => Log.Add(Label);
    }

    [ExecutionOrder(-5)]
    private sealed class EarlyStepper : Behaviour
    {
        public int Fixed;
        protected internal override void FixedUpdate() => Fixed++;
        /// <summary>
        /// Logging the counter shows that FixedUpdate of the same step has already run: the first
        /// entry is early1, not early0.
        /// </summary>
        protected internal override void AfterPhysicsStep() => AfterStepLog.Log.Add("early" + Fixed);
    }

    [Fact]
    public void AfterPhysicsStepRunsOncePerStepAfterThePhysicsInExecutionOrder()
    {
        AfterStepLog.Log.Clear();
        bool physicsRan = false;
        _world.Loop.AddHook(LoopPhase.Physics, _ => { physicsRan = true; AfterStepLog.Log.Add("physics"); });
        var late = new GameObject("late").AddComponent<AfterStepLog>();
        late.Label = "plain";
        var off = new GameObject("off").AddComponent<AfterStepLog>();
        off.Label = "disabled";
        off.Enabled = false;
        var early = new GameObject("early").AddComponent<EarlyStepper>();
        // 0.04 seconds make two fixed steps, so the sequence appears twice. EarlyStepper comes
        // before the plain one through its order of -5 although it was created last, and the
        // disabled component stays silent.
        _world.Step(0.04f);
        Assert.True(physicsRan);
        Assert.Equal(["physics", "early1", "plain", "physics", "early2", "plain"], AfterStepLog.Log);

        // A class with its own fixed update hears only the steps it took part in.
        AfterStepLog.Log.Clear();
        early.Enabled = false;
        _world.Step(0.02f);
        Assert.Equal(["physics", "plain"], AfterStepLog.Log);
    }

    [Fact]
    public void ScaledWaitsHoldWhilePausedButRealtimeWaitsRunOn()
    {
        var host = new GameObject("h").AddComponent<RoutineHost>();
        host.StartCoroutine(host.Waits(0.5f, 0.5f));
        Time.TimeScale = 0f;
        // One second passes unscaled, so the realtime wait ends. The scaled wait still has its
        // full 0.5 left, and the handle keeps the routine from reaching \"both\".
        _world.Run(1f, 0.02f);
        Assert.Equal(["real"], host.Seen);
        Time.TimeScale = 1f;
        // 0.6 seconds at normal scale outlast the 0.5 that remained.
        _world.Run(0.6f, 0.02f);
        Assert.Equal(["real", "scaled", "both"], host.Seen);
    }

    [Fact]
    public void FinishedRoutinesAreForgottenByTheirBehaviour()
    {
        var host = new GameObject("h").AddComponent<RoutineHost>();
        // Each routine ends within the step that follows it. The list must be empty afterwards, or
        // a long-lived behaviour would pile up finished routines.
        for (int i = 0; i < 50; i++)
        {
            host.StartCoroutine(host.AfterPhysics());
            _world.Step(0.02f);
        }
        Assert.Empty(host.Routines!);
    }

    private sealed class NestingHost : Behaviour
    {
        public readonly List<string> Seen = new();

        /// <summary>
        /// Yielding an enumerator runs it as a nested routine, and this one goes on when it ends.
        /// The frame number in each entry shows where a frame was spent.
        /// </summary>
        public IEnumerator Outer()
        {
            Seen.Add("outer " + Time.FrameCount);
            yield return Middle();
            Seen.Add("outer back " + Time.FrameCount);
            yield return null;
            Seen.Add("outer end " + Time.FrameCount);
        }

        private IEnumerator Middle()
        {
            yield return Inner();
            Seen.Add("middle " + Time.FrameCount);
            yield return null;
        }

        private IEnumerator Inner()
        {
            Seen.Add("inner " + Time.FrameCount);
            yield return null;
        }
    }

    [Fact]
    public void NestedRoutinesRunInsideOutAFrameAtATimeAndReturnToTheirCaller()
    {
        var host = new GameObject("h").AddComponent<NestingHost>();
        // Brings FrameCount to 1, so the entries written directly by StartCoroutine carry that
        // number.
        _world.Step(0.02f);
        var routine = host.StartCoroutine(host.Outer());
        _world.Steps(4, 0.02f);
        // StartCoroutine runs down to Inner's first yield at once. Returning to a caller costs no
        // extra frame: in frame 2 Inner ends and Middle goes on, in frame 3 Middle ends and Outer
        // goes on, and frame 4 finishes Outer.
        Assert.Equal(["outer 1", "inner 1", "middle 2", "outer back 3", "outer end 4"], host.Seen);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void RoutinesStopWhenTheirBehaviourIsDisabled()
    {
        var host = new GameObject("h").AddComponent<RoutineHost>();
        host.StartCoroutine(host.Waits(0.1f, 0.1f));
        // Disabling must stop the nested Scaled routine as well as the outer one. Both waits last
        // 0.1 seconds and the run covers 0.5, so a survivor would leave an entry.
        host.Enabled = false;
        _world.Run(0.5f);
        Assert.Empty(host.Seen);
    }

    private sealed class AsyncHost : Behaviour
    {
        public int MainThread;
        /// <summary>
        /// Managed thread ids are positive, so -1 means that the continuation has not run.
        /// </summary>
        public int ContinuationThread = -1;
        public int ContinuationFrame = -1;

        protected internal override async void Start()
        {
            MainThread = Environment.CurrentManagedThreadId;
            await Task.Delay(5);
            ContinuationThread = Environment.CurrentManagedThreadId;
            ContinuationFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void AwaitContinuationsRunOnTheMainThreadDuringAFrame()
    {
        var host = new GameObject("a").AddComponent<AsyncHost>();
        _world.Step();
        // The delay counts real time, not stepped time, so the test sleeps until it has surely
        // elapsed. The continuation must still wait for the next step, where it runs on the thread
        // that called Start.
        Thread.Sleep(50);
        Assert.Equal(-1, host.ContinuationThread);
        _world.Step();
        Assert.Equal(host.MainThread, host.ContinuationThread);
        Assert.Equal(2, host.ContinuationFrame);
    }

    [Fact]
    public void AsyncSceneLoadWaitsForActivationThenCompletes()
    {
        BuildSettings.Add("Menu", 0, _ => new GameObject("menu"));
        BuildSettings.Add("Road", 1, _ => new GameObject("road"));
        SceneManager.LoadScene("Menu");
        var loaded = new List<string>();
        var unloaded = new List<string>();
        // Subscribing after Menu has loaded keeps that first load out of both lists.
        SceneManager.SceneLoaded += (s, _) => loaded.Add(s.Name);
        SceneManager.SceneUnloaded += s => unloaded.Add(s.Name);

        var op = SceneManager.LoadSceneAsync("Road");
        op.AllowSceneActivation = false;
        bool completed = false;
        op.Completed += _ => completed = true;
        _world.Steps(5);
        // Progress stops at 0.9 while activation is withheld, however many frames pass, and Menu
        // stays the active scene.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.True(SceneManager.IsLoadingScene);
        Assert.Equal("Menu", SceneManager.GetActiveScene().Name);

        op.AllowSceneActivation = true;
        // One step is enough to activate Road, unload Menu, raise Completed and clear the loading
        // flag.
        _world.Step();
        Assert.True(op.IsDone && completed);
        Assert.False(SceneManager.IsLoadingScene);
        Assert.Equal("Road", SceneManager.GetActiveScene().Name);
        Assert.Equal(["Road"], loaded);
        Assert.Equal(["Menu"], unloaded);
        Assert.Null(GameObject.Find("menu"));
    }

    [Fact]
    public void AdditiveScenesUnloadButTheLastOneIsRefused()
    {
        BuildSettings.Add("Base", 0, _ => new GameObject("base"));
        BuildSettings.Add("Extra", 1, _ => new GameObject("extra"));
        var first = SceneManager.LoadScene("Base");
        SceneManager.LoadScene("Extra", LoadSceneMode.Additive);
        Assert.Equal(2, SceneManager.SceneCount);

        var op = SceneManager.UnloadSceneAsync("Extra");
        _world.Step();
        Assert.True(op!.IsDone);
        Assert.Null(GameObject.Find("extra"));
        // The last scene can't be unloaded: the call returns null instead of an operation and logs
        // an error, so callers must handle a null result.
        Assert.Null(SceneManager.UnloadSceneAsync(first));
        Assert.Contains(_world.Errors, e => e.Contains("last loaded scene", StringComparison.Ordinal));
    }
}
