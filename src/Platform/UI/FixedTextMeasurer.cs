namespace Platform.UI;

/// <summary>Every character advances 0.55 × the font size, so headless layout is the same on every machine.</summary>
public sealed class FixedTextMeasurer : ITextMeasurer
{
    /// <summary>The advance per character as a fraction of the font size.</summary>
    public const float AdvancePerSize = 0.55f;

    public float Advance(Font font, int fontSize, char c) => c == '\n' ? 0f : AdvancePerSize * fontSize;
}
