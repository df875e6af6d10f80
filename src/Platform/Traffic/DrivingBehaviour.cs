namespace Platform.Traffic;

/// <summary>One way of driving a package car; the package asks the car's active behaviour for its result on every physics step.</summary>
public abstract class DrivingBehaviour
{
    /// <summary>The car this behaviour drives (set when its list is given to the car).</summary>
    public RoadTrafficCar Car { get; internal set; } = null!;

    public bool IsActive { get; internal set; }

    /// <summary>Whether giving the list to a car starts this behaviour at once.</summary>
    public virtual bool StartsActive => false;

    /// <summary>The car switched to this behaviour.</summary>
    protected internal virtual void OnBecameActive() { }

    /// <summary>Another behaviour took over, or the car got another list.</summary>
    protected internal virtual void OnBecameInactive() { }

    /// <summary>The result for this physics step.</summary>
    public abstract BehaviourResult Execute();

    /// <summary>The car got another list or left the package.</summary>
    protected internal virtual void OnDestroy() { }
}
