namespace Platform.UI;

/// <summary>Glyph advances for text layout; the desktop renderer measures its loaded fonts, headless runs use a fixed metric.</summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one character at a font size, in canvas units.</summary>
    float Advance(Font font, int fontSize, char c);
}
