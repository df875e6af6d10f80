public sealed partial class ReplayManager
{
    /// <summary>One sample of the scene; frames are equal when their times are.</summary>
    public struct FrameData : IEquatable<FrameData>
    {
        public float time;
        public List<ObjectData> objects;

        /// <summary>
        /// Unlike ==, float.Equals counts NaN as equal to itself, in step with GetHashCode. The
        /// objects are ignored: two frames at 1.5 are equal whatever they hold.
        /// </summary>
        public readonly bool Equals(FrameData other) => time.Equals(other.time);
        public override readonly bool Equals(object? obj) => obj is FrameData other && Equals(other);
        public override readonly int GetHashCode() => time.GetHashCode();
        public static bool operator ==(FrameData a, FrameData b) => a.Equals(b);
        public static bool operator !=(FrameData a, FrameData b) => !a.Equals(b);
    }
}
