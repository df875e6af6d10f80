namespace Platform.Traffic;

/// <summary>The package's own driving: a car follows its route at its type's speed, keeps its distance, slows for curves and stops where the route ends.</summary>
public sealed class DefaultBehaviours : IBehaviourList
{
    public DrivingBehaviour[] GetBehaviours() => [new FollowRoute()];
}
