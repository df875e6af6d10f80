/*
 * Checks the event type, and the shared variables, references and value lists that announce their
 * changes through events. xUnit makes a new instance of the class for each test, so every test
 * starts with its own TestWorld, which Dispose tears down. The tests register listeners that count
 * or record calls, trigger the event and compare the tallies. Listener and Horn supply targets
 * that live on game objects, so that destroying or copying the object shows in the calls.
 */
using Platform.Events;
using Platform.SharedValues;
using Platform.Testing;

namespace Platform.Tests.Events;

public sealed class GameEventTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class Listener : Behaviour
    {
        public int Calls;
        public void Hear(int _) => Calls++;
    }

    [Fact]
    public void ListenersOfDestroyedObjectsAreSkippedAndRemoveAllKeepsSceneListeners()
    {
        var e = new GameEvent<int>();
        var alive = new GameObject("a").AddComponent<Listener>();
        var dead = new GameObject("d").AddComponent<Listener>();
        int sceneCalls = 0;
        e.AddPersistentListener(_ => sceneCalls++);
        e.AddListener(alive.Hear);
        e.AddListener(dead.Hear);
        // Nothing unregisters dead.Hear, so Invoke itself has to notice that the delegate's target
        // is gone.
        Object.DestroyImmediate(dead.GameObject);

        e.Invoke(1);
        Assert.Equal((1, 1, 0), (sceneCalls, alive.Calls, dead.Calls));

        // Drops only what AddListener added: the second Invoke takes sceneCalls to 2 while
        // alive.Calls stays at 1.
        e.RemoveAllListeners();
        e.Invoke(2);
        Assert.Equal((2, 1), (sceneCalls, alive.Calls));
    }

    private sealed class Horn : Behaviour
    {
        public readonly GameEvent Pressed = new();
        public int Honks;
        public void Honk() => Honks++;
    }

    [Fact]
    public void AnInstantiatedCopyCallsItsOwnSceneListenersAndNotTheOriginalsCodeListeners()
    {
        var original = _world.Build(() =>
        {
            var h = new GameObject("car").AddComponent<Horn>();
            // The copy's listener has to end up bound to the copy's own Horn; if it still called
            // the original, the tuple below would read (0, 1, 0).
            h.Pressed.AddPersistentListener(h.Honk, h);
            return h;
        });
        int codeCalls = 0;
        original.Pressed.AddListener(() => codeCalls++);

        var copy = Object.Instantiate(original);
        copy.Pressed.Invoke();
        Assert.Equal((1, 0, 0), (copy.Honks, original.Honks, codeCalls));
    }

    [Fact]
    public void AFailingListenerIsLoggedAndTheOthersStillRun()
    {
        var e = new GameEvent();
        int after = 0;
        // Registered first, so that after can reach 1 only if Invoke carries on past the
        // exception.
        e.AddListener(() => throw new InvalidOperationException("boom"));
        e.AddListener(() => after++);
        e.Invoke();
        Assert.Equal(1, after);
        Assert.Contains(_world.Errors, t => t.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void VariablesRaiseChangesOnlyWhenTheValueChanges()
    {
        var cash = new IntVariable(100) { Name = "Cash" };
        var seen = new List<int>();
        var history = new List<ValuePair<int>>();
        cash.Changed.Register(seen.Add);
        cash.ChangedWithHistory.Register(history.Add);

        // Equal to the starting value, so neither event fires and 250 is the first entry in both
        // lists.
        cash.Value = 100;
        cash.Value = 250;
        Assert.Equal([250], seen);
        // The pair holds the new value first and the replaced one second.
        Assert.Equal([new ValuePair<int>(250, 100)], history);

        // Unregistering a fresh delegate of the same target and method removes the earlier one.
        cash.Changed.Unregister(seen.Add);
        cash.Value = 300;
        Assert.Equal([250], seen);
    }

    [Fact]
    public void ReferencesReadConstantsOrVariablesAndOnlyVariablesHaveEvents()
    {
        var speed = new FloatVariable(12f);
        var byVariable = new Reference<float>(speed);
        var constant = new Reference<float>(3f);
        byVariable.Value = 20f;
        Assert.Equal(20f, speed.Value);
        Assert.Equal(3f, constant.Value);
        Assert.Same(speed.Changed, byVariable.GetEvent());
        Assert.Throws<InvalidOperationException>(() => constant.GetEvent());
    }

    [Fact]
    public void ValueListsReportAddsRemovesAndClears()
    {
        var owned = new ValueList<string>();
        var log = new List<string>();
        owned.Added.Register(s => log.Add("+" + s));
        owned.Removed.Register(s => log.Add("-" + s));
        owned.Cleared.Register(() => log.Add("clear"));
        owned.Add("a");
        owned.Add("b");
        owned.Remove("a");
        // The list does not hold "zzz", so no entry is logged for it.
        owned.Remove("zzz");
        // "b" is still in the list here, yet clearing reports one "clear" and no "-b".
        owned.Clear();
        Assert.Equal(["+a", "+b", "-a", "clear"], log);
    }
}
