namespace Quillmar.Vehicles;

public sealed partial class SkidMarksManager
{
    /// <summary>One owner's strip in the shared mesh: its last drawn point and its newest pair's second vertex (-1 before the first).</summary>
    public sealed class MarkGroup
    {
        public Vector3? lastPos;
        public int lastVert = -1;
    }
}
