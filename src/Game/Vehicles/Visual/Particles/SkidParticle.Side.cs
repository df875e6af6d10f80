namespace Quillmar.Vehicles;

public sealed partial class SkidParticle
{
    /// <summary>Which side of the car the wheel is on; smoke of right wheels faces the other way.</summary>
    public enum Side
    {
        Left = 0,
        Right = 1,
    }
}
