using Platform.Core;

namespace Platform.UI;

/// <summary>Consecutive characters of one colour on one line, placed in the text's own space (x right, y down from the top of the rect).</summary>
public struct DrawTextRun
{
    /// <summary>The string that holds the characters (the text's, not a copy).</summary>
    public string Text;
    public int Start;
    public int Length;
    /// <summary>Top-left of the run's first glyph in text space.</summary>
    public Vector2 Position;
    public Color32 Color;
}
