namespace Platform.UI;

/// <summary>Sorts raycast results topmost first: later canvases before earlier ones, deeper graphics before shallower ones.</summary>
internal sealed class RaycastResultComparer : IComparer<RaycastResult>
{
    public static readonly RaycastResultComparer Instance = new();

    /// <summary>The same order as a delegate; List.Sort with an IComparer allocates one per call, this one is made once.</summary>
    public static readonly Comparison<RaycastResult> Comparison = Instance.Compare;

    public int Compare(RaycastResult a, RaycastResult b)
    {
        if (a.CanvasRank != b.CanvasRank) return b.CanvasRank.CompareTo(a.CanvasRank);
        return b.Depth.CompareTo(a.Depth);
    }
}
