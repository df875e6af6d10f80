public sealed partial class ReplayManager
{
    /// <summary>The root of the replay file.</summary>
    public sealed class ReplayDataWrapper
    {
        public float length;
        public List<FrameData>? frames;
        // A file without it was written before the field existed, in the same format.
        public int version = FileVersion;
    }
}
