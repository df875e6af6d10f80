/// <summary>A TTF family for livery text: one file per style (regular, bold, italic, bold italic); a missing file falls back to regular.</summary>
public sealed class LiveryFont
{
    public LiveryFont(string name, string regular, string? bold, string? italic, string? boldItalic)
    {
        Name = name;
        Regular = regular;
        Bold = bold;
        Italic = italic;
        BoldItalic = boldItalic;
    }

    public string Name { get; }
    public string Regular { get; }
    public string? Bold { get; }
    public string? Italic { get; }
    public string? BoldItalic { get; }

    /// <summary>The file for a style (0 plain, 1 bold, 2 italic, 3 bold italic), the nearest one that exists.</summary>
    public string FileFor(int style)
    {
        string? wanted = (style & 3) switch { 1 => Bold, 2 => Italic, 3 => BoldItalic ?? Bold, _ => Regular };
        if (wanted is not null && File.Exists(wanted)) return wanted;
        if ((style & 1) != 0 && Bold is not null && File.Exists(Bold)) return Bold;
        return Regular;
    }
}
