namespace Platform.UI;

/// <summary>A typeface by name and file; the desktop renderer loads the file, headless runs only measure.</summary>
public sealed class Font
{
    private static Font? s_default;

    // Where Debian's fonts-dejavu-core and other common layouts put the default face.
    private static readonly string[] DefaultFontPlaces =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/DejaVuSans.ttf",
        "C:/Windows/Fonts/DejaVuSans.ttf",
    ];

    /// <summary>A font backed by a file (which may be missing: the renderer then falls back to its built-in face).</summary>
    public Font(string name, string? filePath)
    {
        Name = name;
        FilePath = filePath;
    }

    public string Name { get; }

    /// <summary>The font file, or null for the renderer's built-in face.</summary>
    public string? FilePath { get; }

    /// <summary>DejaVu Sans from the first usual place that has it, else the built-in face.</summary>
    public static Font Default => s_default ??= new Font("DejaVu Sans", FindDefaultFile());

    private static string? FindDefaultFile()
    {
        foreach (var path in DefaultFontPlaces)
            if (File.Exists(path)) return path;
        return null;
    }

    public override string ToString() => Name;
}
