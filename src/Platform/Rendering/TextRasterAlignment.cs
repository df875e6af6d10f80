namespace Platform.Rendering;

/// <summary>Where a line of rendered text sits across its picture (always centred vertically).</summary>
public enum TextRasterAlignment
{
    Left,
    Centre,
    Right,
}
