/*
 * Adds the text, font id, style and alignment to the projection data that the base record holds.
 * The JSON constructor reads them and WriteOwn writes them.
 */
using System.Text.Json;

/// <summary>The saved record of a text layer.</summary>
public sealed class TextStruct : ProjectionStruct
{
    public string? Text;
    public string? FontId;
    public int FontStyle;
    public int Alignment;

    public TextStruct() { }

    public TextStruct(ProjectionStruct projection) : base(projection) { }

    public TextStruct(JsonElement o) : base(o)
    {
        Text = LiveryJson.String(o, "Text");
        FontId = LiveryJson.String(o, "FontId");
        FontStyle = LiveryJson.Int(o, "FontStyle");
        Alignment = LiveryJson.Int(o, "Alignment");
    }

    protected override void WriteOwn(Utf8JsonWriter w)
    {
        // Each name must equal the one the JSON constructor reads, or the value is lost on
        // loading.
        w.WriteString("Text", Text);
        w.WriteString("FontId", FontId);
        w.WriteNumber("FontStyle", FontStyle);
        w.WriteNumber("Alignment", Alignment);
    }
}
