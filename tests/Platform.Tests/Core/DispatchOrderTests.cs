/*
 * Checks which behaviours each frame pass calls and in what order, with changes made while the
 * pass is running. The randomised test steps a world full of actors whose callbacks report to one
 * script. The script keeps its own model of each actor, works out who should be called next,
 * compares, and then makes random changes from inside the callback. The remaining tests use
 * journals of callback names to check resting, visual-only behaviours on a server, and that
 * resting and waking allocate nothing.
 */
using System.Collections;
using Platform.Testing;

namespace Platform.Tests.Core;

/// <summary>
/// The per-frame passes against a model of the promise: each pass walks every behaviour in execution order (ties
/// by creation) and calls the ones that are enabled, started and awake at the moment the walk reaches them, so a
/// change made during a pass counts in that pass only for behaviours the walk has not reached yet.
/// </summary>
public sealed class DispatchOrderTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose()
    {
        // Cleared before the world goes, so that callbacks raised during tear-down reach no
        // script.
        Actor.Script = null;
        _world.Dispose();
    }

    public class Actor : Behaviour
    {
        /// <summary>
        /// Static because AddComponent creates the actor and may call OnEnable before the caller
        /// gets a reference to set anything on.
        /// </summary>
        public static DispatchScript? Script;
        public int Id;

        public void RestNow() => StartResting();
        public void WakeNow() => WakeFromRest();

        /// <summary>
        /// Lifecycle callbacks only update the model; Update and LateUpdate are the calls checked
        /// against it.
        /// </summary>
        protected internal override void OnEnable() => Script?.Note(this, "enable");
        protected internal override void Start() => Script?.Note(this, "start");
        protected internal override void Update() => Script?.Called(this, "update");
        protected internal override void LateUpdate() => Script?.Called(this, "late");
        protected internal override void OnDisable() => Script?.Note(this, "disable");
        protected internal override void OnDestroy() => Script?.Note(this, "destroy");
    }

    [ExecutionOrder(-10)]
    public sealed class EarlyActor : Actor { }

    [ExecutionOrder(10)]
    public sealed class LateActor : Actor { }

    // First and last of every pass, so the log shows where each pass begins and ends.
    [ExecutionOrder(int.MinValue)]
    public sealed class PassStart : Actor { }

    [ExecutionOrder(int.MaxValue)]
    public sealed class PassEnd : Actor { }

    /// <summary>Runs random changes from inside the passes and checks every call against the model.</summary>
    public sealed class DispatchScript(int seed, bool rests)
    {
        /// <summary>
        /// What the model knows of one actor. Order and Seq form its place in a pass; the flags
        /// decide whether it may be called.
        /// </summary>
        private sealed class State
        {
            public int Order;
            public int Seq;
            public bool Live, Started, Resting, Destroyed;
        }

        private readonly System.Random _random = new(seed);
        private readonly List<Actor> _actors = new();
        private readonly Dictionary<Actor, State> _model = new();
        /// <summary>
        /// The place of the actor reached last in the current pass. It is a key and not a
        /// reference, so it stays valid when that actor is disabled or destroyed.
        /// </summary>
        private (int order, int seq) _last;
        /// <summary>
        /// Name of the pass under way, or null between passes.
        /// </summary>
        private string? _pass;
        private int _nextSeq;
        public int Calls;
        public int Changes;

        public Actor Add(Type kind)
        {
            // These numbers have to match the ExecutionOrder attributes on the actor types, or the
            // model would expect a different order.
            int order = kind == typeof(EarlyActor) ? -10 : kind == typeof(LateActor) ? 10
                : kind == typeof(PassStart) ? int.MinValue : kind == typeof(PassEnd) ? int.MaxValue : 0;
            // The model learns the actor before its OnEnable arrives.
            _pendingState = new State { Order = order, Seq = _nextSeq++ };
            var actor = (Actor)new GameObject("actor").AddComponent(kind);
            // If OnEnable already ran, StateOf has moved the pending state into the model and
            // cleared it, so the number is read from there.
            actor.Id = _pendingState?.Seq ?? _model[actor].Seq;
            // The two markers stay out of the list of targets, so no random change can disable or
            // destroy them.
            if (kind != typeof(PassStart) && kind != typeof(PassEnd)) _actors.Add(actor);
            return actor;
        }

        private State? _pendingState;

        /// <summary>
        /// Looks up the actor's state. The first callback of a new actor claims the pending state
        /// that Add prepared; without one, the actor came from elsewhere and the lookup throws.
        /// </summary>
        private State StateOf(Actor a)
        {
            if (!_model.TryGetValue(a, out var s))
            {
                s = _pendingState ?? throw new InvalidOperationException("An actor the script did not add.");
                _pendingState = null;
                _model[a] = s;
            }
            return s;
        }

        public void Note(Actor a, string what)
        {
            var s = StateOf(a);
            switch (what)
            {
                // Enabling also ends a rest, so the model clears both at once.
                case "enable": s.Live = true; s.Resting = false; break;
                case "disable": s.Live = false; break;
                case "start": s.Started = true; break;
                case "destroy": s.Destroyed = true; break;
            }
        }

        /// <summary>The first mismatch; the loop catches what a callback throws, so it is kept here.</summary>
        public string? Failure;

        public void Called(Actor a, string pass)
        {
            // After a mismatch the model's place in the pass is no longer reliable, so only the
            // first one is kept.
            if (Failure is not null) return;
            try { Check(a, pass); }
            catch (Exception e) { Failure = e.Message; }
        }

        private void Check(Actor a, string pass)
        {
            var s = StateOf(a);
            if (a is PassStart)
            {
                // A pass may begin only after the end marker has closed the one before.
                Assert.Null(_pass);
                _pass = pass;
                _last = (s.Order, s.Seq);
                return;
            }
            Assert.Equal(_pass, pass);
            // Worked out at the moment of the call, so it includes changes made by actors called
            // earlier in this pass.
            var expected = NextRunnable();
            Assert.True(ReferenceEquals(expected, a), $"{pass}: called actor{a.Id} where the model expects {(expected is null ? "none" : "actor" + expected.Id)}");
            // The end marker went through the same comparison, so a pass that skipped a runnable
            // actor fails here at the latest.
            if (a is PassEnd)
            {
                _pass = null;
                return;
            }
            _last = (s.Order, s.Seq);
            Calls++;
            Act(a);
        }

        /// <summary>
        /// Finds the runnable actor with the smallest place after the last one reached. With _last
        /// at (0, 5) and runnable places (0, 3), (0, 7) and (10, 1), it picks (0, 7); an actor at
        /// (0, 3) that was enabled late waits for the next pass.
        /// </summary>
        private Actor? NextRunnable()
        {
            Actor? best = null;
            (int, int) bestKey = (int.MaxValue, int.MaxValue);
            foreach (var (actor, s) in _model)
            {
                if (!s.Live || !s.Started || s.Resting || s.Destroyed) continue;
                var key = (s.Order, s.Seq);
                // Tuples compare by order first, then by creation number. The starting key is
                // above that of the end marker, so the marker can still be chosen.
                if (key.CompareTo(_last) <= 0 || key.CompareTo(bestKey) >= 0) continue;
                best = actor;
                bestKey = key;
            }
            return best;
        }

        /// <summary>
        /// Makes zero to two random changes from inside a callback. Enabling, disabling, starting
        /// and destroying reach the model through the actor's own callbacks. Resting and waking
        /// raise none in Actor, so those branches set the model's flag themselves.
        /// </summary>
        private void Act(Actor self)
        {
            int actions = _random.Next(3);
            for (int i = 0; i < actions; i++)
            {
                var target = _actors[_random.Next(_actors.Count)];
                if (target.IsDestroyed) continue;
                Changes++;
                // Without rests the roll stays below 60, which leaves out the two branches for
                // resting and waking.
                int roll = _random.Next(rests ? 100 : 60);
                if (roll < 25) target.Enabled = !target.Enabled;
                else if (roll < 30) target.GameObject.SetActive(!target.GameObject.ActiveSelf);
                else if (roll < 33) Object.DestroyImmediate(target);
                else if (roll < 36) Object.Destroy(target.GameObject);
                else if (roll < 40) Add(_random.Next(3) switch { 0 => typeof(EarlyActor), 1 => typeof(Actor), _ => typeof(LateActor) });
                else if (roll < 60) self.Enabled = self.Enabled; // a no-op write
                else if (roll < 80) { target.RestNow(); StateOf(target).Resting = true; }
                else { target.WakeNow(); StateOf(target).Resting = false; }
            }
        }
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void ChangesDuringAPassCountOnlyForBehavioursNotYetReached(int seed, bool rests)
    {
        var script = new DispatchScript(seed, rests);
        Actor.Script = script;
        script.Add(typeof(PassStart));
        // Late, normal and early actors are created in turn, so creation order differs from
        // execution order and sorting has to do the work.
        for (int i = 0; i < 18; i++)
            script.Add((i % 3) switch { 0 => typeof(LateActor), 1 => typeof(Actor), _ => typeof(EarlyActor) });
        script.Add(typeof(PassEnd));
        _world.Steps(300);
        // Exceptions from callbacks do not reach the test, so the stored failure is checked after
        // the run.
        Assert.True(script.Failure is null, script.Failure);
        // Guards against an empty success: a run in which nearly every actor was soon gone would
        // prove little.
        Assert.True(script.Calls > 200, $"only {script.Calls} calls");
        Assert.True(script.Changes > 150, $"only {script.Changes} changes");
    }

    public sealed class Sleeper : Behaviour
    {
        /// <summary>
        /// Shared by all sleepers, so one list shows the order across objects. Tests have to clear
        /// it first.
        /// </summary>
        public static readonly List<string> Journal = new();
        public string Label = "";
        public void RestNow() => StartResting();
        public void WakeNow() => WakeFromRest();

        protected internal override void FixedUpdate() => Journal.Add(Label + ".fixed");
        protected internal override void AfterPhysicsStep() => Journal.Add(Label + ".after");
        protected internal override void Update() => Journal.Add(Label + ".update");
        protected internal override void LateUpdate() => Journal.Add(Label + ".late");

        public IEnumerator Ticks()
        {
            while (true)
            {
                Journal.Add(Label + ".tick");
                yield return null;
            }
        }
    }

    [Fact]
    public void ARestingBehaviourMissesOnlyItsRecurringCallbacksAndWakesIntoItsPlace()
    {
        Sleeper.Journal.Clear();
        var a = new GameObject("a").AddComponent<Sleeper>();
        var b = new GameObject("b").AddComponent<Sleeper>();
        var c = new GameObject("c").AddComponent<Sleeper>();
        (a.Label, b.Label, c.Label) = ("a", "b", "c");
        // Gets the first frame out of the way, so the journals below show only recurring
        // callbacks.
        _world.Step();
        b.StartCoroutine(b.Ticks());

        Sleeper.Journal.Clear();
        b.RestNow();
        _world.Step();
        // The coroutine of b still ticks between the update and late passes, because resting stops
        // only the recurring callbacks.
        Assert.Equal(["a.fixed", "c.fixed", "a.after", "c.after", "a.update", "c.update", "b.tick", "a.late", "c.late"], Sleeper.Journal);

        Sleeper.Journal.Clear();
        b.WakeNow();
        _world.Step();
        // After waking, b is called between a and c again and not at the end, so its place by
        // creation is kept.
        Assert.Equal(["a.fixed", "b.fixed", "c.fixed", "a.after", "b.after", "c.after", "a.update", "b.update", "c.update", "b.tick", "a.late", "b.late", "c.late"], Sleeper.Journal);

        // Enabling again wakes it too.
        b.RestNow();
        b.Enabled = false;
        b.Enabled = true;
        Sleeper.Journal.Clear();
        _world.Step();
        Assert.Contains("b.update", Sleeper.Journal);
    }

    [VisualOnly]
    public sealed class Drawing : Behaviour
    {
        public static readonly List<string> Journal = new();
        public void RestNow() => StartResting();
        public void WakeNow() => WakeFromRest();

        protected internal override void Start() => Journal.Add("start");
        protected internal override void FixedUpdate() => Journal.Add("fixed");
        protected internal override void Update() => Journal.Add("update");
        protected internal override void LateUpdate() => Journal.Add("late");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADedicatedServerStartsAVisualOnlyBehaviourButNeverCallsItsFrames(bool server)
    {
        Application.IsServer = server;
        Drawing.Journal.Clear();
        var drawing = new GameObject("drawing").AddComponent<Drawing>();
        _world.Step();
        // Neither being enabled again nor woken lists it on the server.
        drawing.Enabled = false;
        drawing.Enabled = true;
        drawing.RestNow();
        drawing.WakeNow();
        _world.Step();

        string[] frame = ["fixed", "update", "late"];
        // Two steps give two frames off the server. The second holds each callback once, so being
        // enabled, rested and woken in between did not list the behaviour twice. On the server
        // Start still runs, but no frame callback follows.
        Assert.Equal(server ? ["start"] : ["start", .. frame, .. frame], Drawing.Journal);
    }

    [Fact]
    public void RestingAndWakingEveryFewFramesAllocatesNothing()
    {
        // Room for far more entries than 40 sleepers write in a frame, so the journal does not
        // grow while allocations are counted.
        Sleeper.Journal.Capacity = 4096;
        var sleepers = new List<Sleeper>();
        for (int i = 0; i < 40; i++) sleepers.Add(new GameObject("s" + i).AddComponent<Sleeper>());
        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                Sleeper.Journal.Clear();
                // Several rest and several wake each frame, in and out of the middle of the list.
                for (int i = f % 3; i < sleepers.Count; i += 3)
                {
                    if ((i + f) % 2 == 0) sleepers[i].RestNow();
                    else sleepers[i].WakeNow();
                }
                _world.Step();
            }
        }
        // The first 200 frames let buffers reach their full size and code get compiled; the same
        // pattern is then repeated under measurement.
        Frames(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
