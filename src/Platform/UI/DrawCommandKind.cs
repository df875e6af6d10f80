namespace Platform.UI;

/// <summary>What a draw command draws.</summary>
public enum DrawCommandKind
{
    /// <summary>Indexed triangles from the vertex list, with one texture.</summary>
    Triangles,
    /// <summary>Runs of glyphs in one font and size.</summary>
    Text,
}
