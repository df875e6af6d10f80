namespace Platform.Traffic;

/// <summary>A set of driving behaviours a car is given; each call makes fresh behaviours for one car.</summary>
public interface IBehaviourList
{
    DrivingBehaviour[] GetBehaviours();
}
