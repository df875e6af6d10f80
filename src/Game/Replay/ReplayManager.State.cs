public sealed partial class ReplayManager
{
    /// <summary>The recorder or the player.</summary>
    public interface State
    {
        void Tick(float dt);
    }
}
