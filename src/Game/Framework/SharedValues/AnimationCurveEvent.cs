using Platform.SharedValues;

/// <summary>A shared event carrying an animation curve.</summary>
public sealed class AnimationCurveEvent : EventAsset<AnimationCurve?>
{
}
