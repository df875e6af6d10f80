using Platform.SharedValues;

/// <summary>A shared event carrying a new and a previous animation curve.</summary>
public sealed class AnimationCurvePairEvent : EventAsset<AnimationCurvePair>
{
}
