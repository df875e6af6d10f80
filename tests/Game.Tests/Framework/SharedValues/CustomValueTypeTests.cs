/*
 * Covers shared values, pairs, lists and events built for particular types such as curves and
 * behaviours. Tests register collecting callbacks, change the value or list, and compare what
 * arrived. Casts to the generic base check that the specialised event type is also what base-typed
 * code receives.
 */
using Platform.SharedValues;
using Platform.Testing;

namespace Game.Tests.Utilities.SharedValues;

public sealed class CustomValueTypeTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ACurveVariableChangesOnlyForAnotherCurveObjectAndReportsBothCurves()
    {
        var first = AnimationCurve.Linear(0, 0, 1, 1);
        // Equal keys but a separate object: change detection goes by reference, so this assignment
        // counts as a change while assigning first again does not.
        var lookalike = AnimationCurve.Linear(0, 0, 1, 1);
        var curve = new AnimationCurveValue(first);
        var changes = new List<AnimationCurve?>();
        var pairs = new List<(AnimationCurve?, AnimationCurve?)>();
        curve.Changed.Register(changes.Add);
        curve.ChangedWithPair.Register(p =>
        {
            // The pair deconstructs with the new value first and the previous one second.
            var (now, before) = p;
            pairs.Add((now, before));
        });

        curve.Value = first;
        curve.Value = lookalike;
        Assert.Equal([lookalike], changes);
        Assert.Equal([(lookalike, first)], pairs);
        Assert.IsType<AnimationCurveEvent>(((Variable<AnimationCurve?>)curve).Changed);
    }

    [Fact]
    public void ACurvePairReadsAndWritesBothItems()
    {
        var a = new AnimationCurve();
        var b = new AnimationCurve();
        var pair = new AnimationCurvePair(a, null) { Item2 = b };
        Assert.Same(a, pair.Item1);
        Assert.Same(b, pair.Item2);
    }

    [Fact]
    public void ABehaviourListRaisesBehaviourEvents()
    {
        var list = new BehaviourValueList();
        var added = new List<Behaviour?>();
        list.Added.Register(added.Add);
        var b = new GameObject("x").AddComponent<ConditionalInvoke>();
        list.Add(b);
        Assert.Equal([b], added);
        Assert.IsType<BehaviourEvent>(((ValueList<Behaviour?>)list).Removed);
    }

    [Fact]
    public void ListenersAreMatchedByTargetAndOperation()
    {
        var finished = new VoidEvent();
        var counter = new Counter();
        finished.Register(counter.Count);
        // Each use of counter.Count creates a new delegate object, so removal works only if
        // listeners are compared by target and method.
        finished.Unregister(counter.Count);
        finished.Raise();
        Assert.Equal(0, counter.Calls);
    }

    private sealed class Counter
    {
        public int Calls;
        public void Count() => Calls++;
    }
}
