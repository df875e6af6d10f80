namespace Platform.Rendering;

/// <summary>Renders one line of text from a TTF file into a CPU texture (the desktop backend's glyph rasteriser).</summary>
public interface ITextRasterizer
{
    /// <summary>Draws the text in white on transparent black into the texture, sized to fit between the pixel sizes; false when it cannot.</summary>
    bool Render(Texture2D target, string text, string fontFile, TextRasterAlignment alignment, int minSize, int maxSize, int padding);
}
