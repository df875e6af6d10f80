/*
 * Exercises components that turn an input into an event or a shared value: a range remap, two
 * comparisons, a conditional call and two that work with scene objects. Tests attach list-filling
 * listeners, drive the input and compare what was collected, in order. Where the result depends on
 * enabling, the fields are set inside the TestWorld build callback, so they are in place when the
 * component starts. xUnit creates a new instance per test case, so the world is not shared between
 * cases.
 */
using Platform.SharedValues;
using Platform.Testing;

namespace Game.Tests.Utilities.SharedValues;

public sealed class ConditionAndTransformTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The input's position in the source range is carried to the target range: 5 in 0..10 onto
    /// 100..200 gives 150, and 2.5 in the reversed range 10..0 gives (2.5 - 10) / (0 - 10) = 0.75.
    /// With equal source ends there is no ratio, and the first target end is returned for 50 and -3
    /// alike.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 100f, 200f, 50f, 100f)]
    [InlineData(2f, 2f, 100f, 200f, -3f, 100f)]
    [InlineData(0f, 10f, 100f, 200f, 15f, 200f)]
    [InlineData(0f, 10f, 100f, 200f, 5f, 150f)]
    [InlineData(0f, 10f, 100f, 200f, -1f, 100f)]
    [InlineData(10f, 0f, 0f, 1f, 2.5f, 0.75f)]
    public void FloatRemapClampsIntoTheTargetRange(float fromA, float fromB, float toA, float toB, float value, float expected)
    {
        var seen = new List<float>();
        var remap = new GameObject("remap").AddComponent<FloatRemap>();
        remap._from = new Vector2(fromA, fromB);
        remap._to = new Vector2(toA, toB);
        remap._event.AddListener(seen.Add);
        remap.Value = value;
        // The integer setter emits through the same event. The far source end must give the far
        // target end, except for the empty source range, which gives the near one.
        remap.ValueInt = (int)fromB;
        Assert.Equal(expected, seen[0], 4);
        Assert.Equal(fromA == fromB ? toA : toB, seen[1], 4);
    }

    [Theory]
    [InlineData(3, 3, false, false)]
    [InlineData(4, 3, true, true)]
    [InlineData(2, 3, false, true)]
    public void ComparisonsEmitOnEnableAndOnEachChangeOfTheValue(int value, int other, bool greater, bool different)
    {
        var followed = new IntVariable(0);
        var limit = new IntVariable(other);
        var greaterSeen = new List<bool>();
        var differentSeen = new List<bool>();
        // The first collected entry is the one sent on enabling, so the listeners have to be
        // attached inside this callback. With 4 against 3, greaterSeen gets 0 > 3 = false on
        // enabling, then 4 > 3 = true after the change.
        _world.Build(() =>
        {
            var go = new GameObject("conditions");
            var g = go.AddComponent<GreaterThan>();
            g._value = new Reference<int>(followed);
            g._threshold = new Reference<int>(limit);
            g._onValueChanged.AddListener(greaterSeen.Add);
            var d = go.AddComponent<DifferentThan>();
            d._value = new Reference<int>(followed);
            d._otherValue = new Reference<int>(limit);
            d._onValueChanged.AddListener(differentSeen.Add);
            return go;
        });
        followed.Value = value;
        limit.Value = other + 100; // the other side alone emits nothing
        Assert.Equal([0 > other, greater], greaterSeen);
        Assert.Equal([0 != other, different], differentSeen);
    }

    [Fact]
    public void AComparisonOnAConstantReportsAnErrorAndEmitsNothing()
    {
        var seen = new List<bool>();
        var g = new GameObject("g").AddComponent<GreaterThan>();
        g._onValueChanged.AddListener(seen.Add);
        // The constant is assigned while the component is off, so that the next enable meets it. A
        // constant offers no change to follow, hence an error instead of a first result.
        g.Enabled = false;
        g._value = new Reference<int>(5);
        g.Enabled = true;
        Assert.Empty(seen);
        Assert.Contains(_world.Errors, e => e.Contains(nameof(GreaterThan)));
    }

    [Fact]
    public void ConditionalInvokeFollowsTheCurrentCondition()
    {
        var unlocked = new BoolVariable(false);
        var log = new List<string>();
        var invoke = new GameObject("c").AddComponent<ConditionalInvoke>();
        invoke._condition = new Reference<bool>(unlocked);
        invoke._onTrue.AddListener(() => log.Add("yes"));
        invoke._onFalse.AddListener(() => log.Add("no"));
        invoke.Invoke();
        // Changing the condition logs nothing by itself; the value is read when Invoke is called,
        // so the log holds one entry per call.
        unlocked.Value = true;
        invoke.Invoke();
        Assert.Equal(["no", "yes"], log);
    }

    /// <summary>
    /// The undefined enum value 7 matches no choice and leaves the variable null.
    /// </summary>
    [Theory]
    [InlineData(SetSceneObjectVariable.Types.Self, "child")]
    [InlineData(SetSceneObjectVariable.Types.Parent, "middle")]
    [InlineData(SetSceneObjectVariable.Types.Root, "root")]
    [InlineData((SetSceneObjectVariable.Types)7, null)]
    public void SetSceneObjectVariableWritesTheChosenObjectOnEachEnable(SetSceneObjectVariable.Types type, string? expected)
    {
        var variable = new GameObjectVariable(null);
        var root = new GameObject("root");
        var middle = new GameObject("middle");
        middle.Transform.SetParent(root.Transform);
        var child = new GameObject("child");
        child.Transform.SetParent(middle.Transform);
        var setter = _world.Build(() =>
        {
            var s = child.AddComponent<SetSceneObjectVariable>();
            s._variable = variable;
            s._type = type;
            return s;
        });
        Assert.Equal(expected, variable.Value?.Name);

        // Clearing the variable first means the second check passes only if enabling again writes
        // it again.
        variable.Value = null;
        setter.Enabled = false;
        setter.Enabled = true;
        Assert.Equal(expected, variable.Value?.Name);
    }

    [Fact]
    public void ParentOnARootObjectWritesNothing()
    {
        var variable = new GameObjectVariable(null);
        _world.Build(() =>
        {
            var s = new GameObject("alone").AddComponent<SetSceneObjectVariable>();
            s._variable = variable;
            s._type = SetSceneObjectVariable.Types.Parent;
            return s;
        });
        Assert.Null(variable.Value);
    }

    [Fact]
    public void SceneObjectTransformEmitsTheTransformOfAnExistingObject()
    {
        var seen = new List<Transform>();
        var t = new GameObject("t").AddComponent<SceneObjectTransform>();
        t._onValueChanged.AddListener(seen.Add);
        var car = new GameObject("car");
        t.SetSceneObject(car);
        t.SetSceneObject(null);
        // The C# reference outlives the destroyed object, so the last call passes a non-null
        // reference. It must be ignored just like null, leaving only the first call's transform in
        // the list.
        Object.DestroyImmediate(car);
        t.SetSceneObject(car);
        Assert.Equal([car.Transform], seen);
    }
}
