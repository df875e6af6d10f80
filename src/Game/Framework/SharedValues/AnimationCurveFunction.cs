using Platform.SharedValues;

/// <summary>A shared function that makes one animation curve from another.</summary>
public abstract class AnimationCurveFunction : Function<AnimationCurve?, AnimationCurve?>
{
}
