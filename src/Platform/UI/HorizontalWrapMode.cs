namespace Platform.UI;

/// <summary>Whether text breaks into lines at the rect's width.</summary>
public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }
