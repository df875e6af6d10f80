/*
 * Builds the font choices for livery text as a collection of four families, each pairing its style
 * files with a small preview texture rendered from the regular file.
 */
using Platform.Rendering;

/// <summary>The DejaVu families livery text can use, from Debian's fonts-dejavu-core and fonts-dejavu-extra.</summary>
public static class LiveryFonts
{
    private const string Folder = "/usr/share/fonts/truetype/dejavu/";

    public static TextCollection Collection()
    {
        var fonts = new[]
        {
            Family("sans", "DejaVuSans", "-Bold", "-Oblique", "-BoldOblique"),
            Family("serif", "DejaVuSerif", "-Bold", "-Italic", "-BoldItalic"),
            Family("mono", "DejaVuSansMono", "-Bold", "-Oblique", "-BoldOblique"),
            Family("condensed", "DejaVuSansCondensed", "-Bold", "-Oblique", "-BoldOblique"),
        };
        // The icon is the first family's own preview texture, not a copy, so reordering the array
        // changes it.
        return new TextCollection { _fonts = fonts, _icon = fonts[0].texture };
    }

    private static FontSettings Family(string id, string file, string bold, string italic, string boldItalic)
    {
        // The paths are not checked here; LiveryFont.FileFor tests for the file when a style is
        // asked for.
        var font = new LiveryFont(id, Folder + file + ".ttf", Folder + file + bold + ".ttf", Folder + file + italic + ".ttf", Folder + file + boldItalic + ".ttf");
        var preview = new Texture2D(256, 128) { Name = id + " preview" };
        TextRaster.Render(preview, "Aa", font.Regular, TextRasterAlignment.Centre, 18, 200, 8);
        return new FontSettings { id = id, font = font, texture = preview };
    }
}
