public sealed partial class ReplayGeneric
{
    /// <summary>One offered member: its name, its value type's short name, and whether it is recorded.</summary>
    [Serializable]
    public sealed class MemberData
    {
        public string Name = "";
        public string Type = "";
        public bool Record;
    }
}
