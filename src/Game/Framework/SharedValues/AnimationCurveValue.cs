using Platform.SharedValues;

/// <summary>A shared animation curve; a write counts as a change unless it is the very same curve object.</summary>
public sealed class AnimationCurveValue : Variable<AnimationCurve?>
{
    public AnimationCurveValue() : this(null) { }

    public AnimationCurveValue(AnimationCurve? initial) : base(initial, new AnimationCurveEvent()) { }

    /// <summary>The change event, raised with the new curve.</summary>
    public new AnimationCurveEvent Changed => (AnimationCurveEvent)base.Changed;

    /// <summary>Raised on each change with the new and the previous curve.</summary>
    public AnimationCurvePairEvent ChangedWithPair { get; } = new();

    protected override bool AreEqual(AnimationCurve? a, AnimationCurve? b) => ReferenceEquals(a, b);

    protected override void OnValueChanged(AnimationCurve? value, AnimationCurve? previous)
        => ChangedWithPair.Raise(new AnimationCurvePair(value, previous));
}
