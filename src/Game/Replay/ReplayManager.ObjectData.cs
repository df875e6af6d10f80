public sealed partial class ReplayManager
{
    /// <summary>One object in one frame: its ids, whether it jumped, and component id to sample.</summary>
    public struct ObjectData
    {
        public int id;
        public int templateId;
        public bool disconnected;
        public OrderedDictionary<int, ReplayValue[]> data;
    }
}
