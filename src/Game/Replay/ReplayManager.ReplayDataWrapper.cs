public sealed partial class ReplayManager
{
    /// <summary>The root of the replay file.</summary>
    public sealed class ReplayDataWrapper
    {
        public float length;
        public List<FrameData>? frames;
    }
}
