public sealed partial class ReplayObject
{
    /// <summary>Whether the id is fixed scene data or drawn anew at every wake.</summary>
    public enum IdType
    {
        Unique = 0,
        Random = 1,
    }
}
