namespace Quillmar.Vehicles;

public sealed partial class OnCollision
{
    /// <summary>Self reports its own object's collisions; Parent hands the job to the body above it.</summary>
    public enum Types
    {
        Self = 0,
        Parent = 1,
    }
}
