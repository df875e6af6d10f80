namespace Platform.UI;

/// <summary>How a selectable finds its neighbours for arrow, d-pad and stick navigation.</summary>
[Serializable]
public struct Navigation
{
    /// <summary>Which directions navigate, and whether neighbours are found or given.</summary>
    public enum Mode { None = 0, Horizontal = 1, Vertical = 2, Automatic = 3, Explicit = 4 }

    public Mode NavigationMode;
    /// <summary>Explicit neighbours (used in Explicit mode).</summary>
    public Selectable? SelectOnUp, SelectOnDown, SelectOnLeft, SelectOnRight;

    /// <summary>Automatic navigation in every direction.</summary>
    public static Navigation Default => new() { NavigationMode = Mode.Automatic };
}
