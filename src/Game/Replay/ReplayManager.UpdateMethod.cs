public sealed partial class ReplayManager
{
    /// <summary>Which callback ticks the recorder or the player.</summary>
    public enum UpdateMethod
    {
        EveryFrame = 0,
        PhysicsStep = 1,
        AfterFrame = 2,
    }
}
