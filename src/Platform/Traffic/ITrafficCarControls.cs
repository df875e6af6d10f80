namespace Platform.Traffic;

/// <summary>The pedals and wheel of a package car, on its root object; the package writes them once per physics step.</summary>
public interface ITrafficCarControls
{
    /// <summary>Steer as a share of full lock (-1..1), throttle (-1..1, negative drives backwards) and brake (0..1).</summary>
    void Drive(float steer, float throttle, float brake);
}
