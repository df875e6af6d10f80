/*
 * Checks when a value binder passes its value on: at its start point, at a change of the variable
 * it refers to, or when RaiseEvent is called. Bind builds a binder of the wanted type and records
 * each emission in a list, so the tests compare both the order and the number of emissions. The
 * listener counts of the variables show whether a binder is still subscribed.
 */
using Platform.SharedValues;
using Platform.Testing;

namespace Game.Tests.Utilities.SharedValues;

public sealed class ValueBinderTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Everything is configured inside the Build callback, because the start point may fire as soon
    /// as Build finishes. A field set or listener added after that would miss the emission of an
    /// AtWake or AtEnable binder.
    /// </summary>
    private (T binder, List<V> seen) Bind<T, V>(Callbacks start, Action<T> setup, int delayedFrames = 1) where T : ValueBinder<V>
    {
        var seen = new List<V>();
        var binder = _world.Build(() =>
        {
            var b = new GameObject("binder").AddComponent<T>();
            b._initializeOn = start;
            b._delayedFrames = delayedFrames;
            b._onValueChanged.AddListener(seen.Add);
            setup(b);
            return b;
        });
        return (binder, seen);
    }

    [Fact]
    public void AnInvertedBoolBinderEmitsTheOppositeAtEachChange()
    {
        var flag = new BoolVariable(true);
        var (_, seen) = Bind<BoolBinder, bool>(Callbacks.AtWake, b =>
        {
            b._value = new Reference<bool>(flag);
            b._invert = true;
        });
        flag.Value = false;
        flag.Value = true;
        // The leading false is the start emission of the initial true, inverted; true and false
        // then answer the two assignments.
        Assert.Equal([false, true, false], seen);
    }

    [Fact]
    public void WithoutAStartPointOnlyRaiseEventEmitsAlsoWhileDisabled()
    {
        var laps = new IntVariable(3);
        var (binder, seen) = Bind<IntBinder, int>(Callbacks.None, b => b._value = new Reference<int>(laps));
        _world.Steps(3);
        laps.Value = 4;
        Assert.Empty(seen);

        binder.RaiseEvent();
        binder.Enabled = false;
        binder.RaiseEvent();
        // Both entries are 4, not the initial 3: RaiseEvent reads the variable when it is called,
        // and being disabled does not stop it.
        Assert.Equal([4, 4], seen);
    }

    [Fact]
    public void ReEnablingEmitsTheCurrentValueButEachChangeOnlyOnce()
    {
        var speed = new FloatVariable(1f);
        var (binder, seen) = Bind<FloatBinder, float>(Callbacks.AtEnable, b => b._value = new Reference<float>(speed));
        for (int i = 0; i < 3; i++)
        {
            binder.Enabled = false;
            binder.Enabled = true;
        }
        // One emission from the first enable plus three from the loop.
        Assert.Equal([1f, 1f, 1f, 1f], seen);

        seen.Clear();
        speed.Value = 2f;
        Assert.Equal([2f], seen);
        // Four enables leave one listener, so disabling must unsubscribe; otherwise a single
        // change would be emitted several times.
        Assert.Equal(1, speed.Changed.ListenerCount);
    }

    [Fact]
    public void AChangeWhileDisabledIsNotEmittedAndTheNextOneAfterEnablingIs()
    {
        var name = new StringVariable("a");
        var (binder, seen) = Bind<StringBinder, string>(Callbacks.AtWake, b => b._value = new Reference<string>(name));
        binder.Enabled = false;
        name.Value = "b";
        binder.Enabled = true;
        name.Value = "c";
        // "b" is missing because AtWake emits once only: enabling again restores the subscription
        // but does not catch up on the missed change.
        Assert.Equal(["a", "c"], seen);
    }

    /// <summary>
    /// The last number is the first frame with an emission, which is the delay plus one: a delay of
    /// 3 emits on frame 4. Delays of 0 and -2 both emit on frame 1, like AtBegin.
    /// </summary>
    [Theory]
    [InlineData(Callbacks.AtBegin, 1, 1)]
    [InlineData(Callbacks.AtDelayedBegin, 3, 4)]
    [InlineData(Callbacks.AtDelayedBegin, 1, 2)]
    [InlineData(Callbacks.AtDelayedBegin, 0, 1)]
    [InlineData(Callbacks.AtDelayedBegin, -2, 1)]
    public void TheStartRoutineEmitsOnTheFrameItsDelayGives(Callbacks start, int delayedFrames, int firstFrame)
    {
        var laps = new IntVariable(7);
        var (_, seen) = Bind<IntBinder, int>(start, b => b._value = new Reference<int>(laps), delayedFrames);
        for (int frame = 1; frame <= 5; frame++)
        {
            _world.Step();
            // The count must also stay at 1 on later frames, so the routine may not emit again.
            Assert.Equal(frame >= firstFrame ? 1 : 0, seen.Count);
        }
        laps.Value = 8;
        Assert.Equal([7, 8], seen);
    }

    [Fact]
    public void AConstantIsEmittedOnceAtTheStartPointWithoutComplaint()
    {
        var (binder, seen) = Bind<IntBinder, int>(Callbacks.AtEnable, b => b._value = new Reference<int>(5));
        binder.Enabled = false;
        binder.Enabled = true;
        // One entry for the first enable and one for the second; a constant has no changes to
        // follow, yet it obeys the start point like a variable.
        Assert.Equal([5, 5], seen);
        Assert.Empty(_world.Errors);
        Assert.Empty(_world.Warnings);
    }

    [Fact]
    public void ADestroyedBinderLetsGoOfTheVariable()
    {
        var laps = new IntVariable(1);
        var (binder, seen) = Bind<IntBinder, int>(Callbacks.AtWake, b => b._value = new Reference<int>(laps));
        // Confirms the subscription first, so that the zero below can only come from the
        // destruction.
        Assert.Equal(1, laps.Changed.ListenerCount);
        Object.DestroyImmediate(binder.GameObject);
        Assert.Equal(0, laps.Changed.ListenerCount);
    }

    [Fact]
    public void ASceneObjectBinderEmitsOnlyExistingObjects()
    {
        var car = new GameObjectVariable(null);
        var (_, seen) = Bind<SceneObjectBinder, GameObject?>(Callbacks.AtWake, b => b._value = new Reference<GameObject?>(car));
        var first = new GameObject("car");
        car.Value = first;
        car.Value = null;
        // Neither the null held at wake nor the later null reaches the listener.
        Assert.Equal([first], seen);
    }
}
