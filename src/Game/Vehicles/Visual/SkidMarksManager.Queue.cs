namespace Quillmar.Vehicles;

public sealed partial class SkidMarksManager
{
    /// <summary>A point waiting to be drawn this frame.</summary>
    public struct Queue
    {
        public int id;
        public Vector3 pos;
        public Vector3 vel;
        public float value;
        public float width;
    }
}
