namespace Platform.UI;

/// <summary>Whether lines below the rect's bottom are hidden.</summary>
public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }
