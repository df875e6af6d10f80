/*
 * Pins down how a keyframe curve evaluates, edits its keys and is saved. The evaluation tests
 * compare against values worked out by hand from cubic Hermite interpolation, where a tangent is a
 * slope per unit of time and has to be multiplied by the segment length. The editing tests rely on
 * keys staying sorted by time with no two at the same time, so an index returned by one call may
 * be out of date after the next. Each test builds its own curves and shares nothing.
 */
namespace Platform.Tests.Core;

public class AnimationCurveTests
{
    [Fact]
    public void EmptyCurveIsZeroAndSingleKeyIsItsValueEverywhere()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        var single = new AnimationCurve(new Keyframe(2f, 7f, 3f, 3f));
        // With one key there is no segment, so its tangents of 3 must not tilt the result on
        // either side.
        Assert.Equal(7f, single.Evaluate(-100f));
        Assert.Equal(7f, single.Evaluate(2f));
        Assert.Equal(7f, single.Evaluate(100f));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(9f, 10f)]
    public void LinearIsAStraightLineHeldAtTheEnds(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 1f, 10f).Evaluate(t), 5);

    /// <summary>
    /// Flat tangents at both ends reduce the curve to 3t² - 2t³. At 0.25 that is 0.1875 - 0.03125 =
    /// 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.75f, 0.84375f)]
    public void EaseInOutIsTheSmoothS(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 5);

    [Fact]
    public void HermiteScalesTangentsByTheSegmentLength()
    {
        // Slope 1 out of the first key and -1 into the second over 2 s: a hump of 0.5 at the middle.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(2f, 0f, -1f, 0f));
        // The tangents become 1 * 2 and -1 * 2. At u = 0.5 the weights are 0.125 and -0.125, so
        // the sum is 0.25 + 0.25 = 0.5.
        Assert.Equal(0.5f, curve.Evaluate(1f), 5);
        // Time 0.5 is u = 0.25, with weights 0.140625 and -0.046875: 0.28125 + 0.09375 = 0.375.
        Assert.Equal(0.375f, curve.Evaluate(0.5f), 5);

        // Same shape moved and stretched: only the segment length and tangents matter.
        var offset = new AnimationCurve(new Keyframe(10f, 3f, 0f, 2f), new Keyframe(14f, 3f, 0f, 0f));
        // At u = 0.5: 3 + h10 * m0 = 3 + 0.125 * (2 * 4).
        Assert.Equal(4f, offset.Evaluate(12f), 5);
    }

    [Fact]
    public void EvaluateFindsTheRightSegmentAmongManyKeys()
    {
        var curve = new AnimationCurve();
        for (int i = 0; i <= 20; i++) curve.AddKey(new Keyframe(i, i * 2f, 2f, 2f));
        // The step of 0.37 lands at changing places inside the segments, and the range runs past
        // both ends to cover the clamping.
        for (float t = -1f; t <= 21f; t += 0.37f)
            Assert.Equal(Math.Clamp(t, 0f, 20f) * 2f, curve.Evaluate(t), 4);
    }

    [Fact]
    public void InfiniteTangentHoldsTheValueLikeAStep()
    {
        // An infinite slope cannot go through the Hermite sum, so the segment keeps the left value
        // until the time of the next key is reached.
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void ConstantIsFlat()
    {
        AnimationCurve curve = AnimationCurve.Constant(0f, 3f, 4.5f);
        Assert.Equal(4.5f, curve.Evaluate(1.7f));
        Assert.Equal(2, curve.length);
    }

    [Fact]
    public void AddKeyInsertsInTimeOrderAndRefusesDuplicateTimes()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(2f, 2f));
        // The return value is the index at which the key ended up, or -1 when its time is already
        // taken.
        Assert.Equal(1, curve.AddKey(1f, 5f));
        Assert.Equal(3, curve.AddKey(3f, 0f));
        Assert.Equal(0, curve.AddKey(new Keyframe(-1f, 0f, 4f, 4f)));
        Assert.Equal(-1, curve.AddKey(1f, 9f));
        Assert.Equal(5, curve.length);
        Assert.Equal(new[] { -1f, 0f, 1f, 2f, 3f }, curve.keys.Select(k => k.time));
        // The key at time 1 was inserted at index 1 and moved to 2 when the key at -1 went in
        // front. It still holds 5, so the refused call did not overwrite it, and its tangents are
        // 0.
        Assert.Equal(new Keyframe(1f, 5f, 0f, 0f), curve[2]);
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void KeysAreCopiedBothWaysAndSortedOnSet()
    {
        var curve = new AnimationCurve();
        var keys = new[] { new Keyframe(3f, 1f), new Keyframe(1f, 2f), new Keyframe(2f, 3f) };
        curve.keys = keys;
        // Changes the caller's array after the assignment. The curve must not see it, or a key at
        // time 0 would appear.
        keys[0] = new Keyframe(0f, 100f);
        Assert.Equal(new[] { 1f, 2f, 3f }, curve.keys.Select(k => k.time));

        Keyframe[] read = curve.keys;
        // The array that was read is a copy too, so the key at time 1 keeps its value 2.
        read[0] = new Keyframe(1f, 100f);
        Assert.Equal(2f, curve.Evaluate(1f));
    }

    [Fact]
    public void MoveKeyReSortsAndKeepsTheOldTimeOnAClash()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 2f));
        // Moving the first key to time 5 puts it last, and the call returns that new index.
        Assert.Equal(2, curve.MoveKey(0, new Keyframe(5f, 9f)));
        Assert.Equal(new[] { 1f, 2f, 5f }, curve.keys.Select(k => k.time));
        // The times are now 1, 2 and 5. Time 2 is taken, so the key stays at time 1 but still
        // takes the new value 7.
        Assert.Equal(0, curve.MoveKey(0, new Keyframe(2f, 7f)));
        Assert.Equal(new Keyframe(1f, 7f), curve[0]);
        curve.RemoveKey(1);
        Assert.Equal(new[] { 1f, 5f }, curve.keys.Select(k => k.time));
        // Two keys are left, so index 2 is just past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.RemoveKey(2));
    }

    /// <summary>
    /// The slopes beside the middle key are 1 and -1. Weight -1 picks the left one, 1 the right
    /// one, and 0 gives their mean, 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 1f)]
    [InlineData(1f, -1f)]
    public void SmoothTangentsBlendsTheNeighbourSlopes(float weight, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 0f));
        curve.SmoothTangents(1, weight);
        Assert.Equal(expected, curve[1].inTangent, 5);
        Assert.Equal(expected, curve[1].outTangent, 5);
        curve.SmoothTangents(0, weight);
        // The first key has a neighbour on one side only, so its slope is 1 whatever the weight.
        Assert.Equal(1f, curve[0].outTangent, 5);
    }

    [Fact]
    public void CloneIsIndependent()
    {
        AnimationCurve original = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        AnimationCurve copy = original.Clone();
        copy.AddKey(0.5f, 10f);
        Assert.Equal(2, original.length);
        Assert.Equal(0.5f, original.Evaluate(0.5f), 5);
        Assert.Equal(10f, copy.Evaluate(0.5f));
    }

    [Fact]
    public void EvaluateDoesNotAllocate()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 2f), new Keyframe(3f, -1f, 1f, 1f));
        // Evaluates once before measuring, so that one-time costs of the first call stay out of
        // the count.
        float sum = curve.Evaluate(0.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The times run from 0 to just under 4, through both segments and beyond the last key at
        // 3.
        for (int i = 0; i < 10_000; i++) sum += curve.Evaluate(i * 0.0004f);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        Assert.True(float.IsFinite(sum));
    }

    [Fact]
    public void JsonRoundTripsTheKeys()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, 0.5f), new Keyframe(2.5f, -3f, 1f, 0f));
        string json = Json.Serialize(curve);
        Assert.Equal(
            "{\"keys\":[{\"time\":0.0,\"value\":1.0,\"inTangent\":0.0,\"outTangent\":0.5},{\"time\":2.5,\"value\":-3.0,\"inTangent\":1.0,\"outTangent\":0.0}]}",
            json);
        AnimationCurve? back = Json.Deserialize<AnimationCurve>(json);
        Assert.NotNull(back);
        Assert.Equal(curve.keys, back.keys);
    }
}
