/*
 * Keeps a line of text drawn in a square picture of its own, which the projection layer shows as
 * its texture. Awake creates that picture and OnDestroy releases it; outside that span ReRender
 * returns without drawing, so properties may be set earlier. Setting the text, style, alignment or
 * font draws the picture again. Value turns the layer into a saved record and back.
 */
using Platform.Rendering;

/// <summary>A layer projecting a line of text rendered into its own picture in a font of the library.</summary>
public sealed class TextModel : ProjectionModel
{
    public const string ID = "text";
    public const int TextureSize = 1024;
    public const int Plain = 0, Bold = 1, Italic = 2, BoldItalic = 3;
    public const int AlignLeft = 513, AlignCentre = 514, AlignRight = 516;

    internal TextCollection? _fonts;
    internal string? _text = "TEXT";
    internal string? _fontId;
    internal int _fontStyle;
    internal int _alignment = AlignCentre;
    private Texture2D? _rt;
    private LiveryFont? _font;

    public TextModel() => _id = ID;

    public override Texture2D? Texture => _rt;

    public string? Text
    {
        get => _text;
        set { _text = value; ReRender(); }
    }

    public int FontStyle
    {
        get => _fontStyle;
        set { _fontStyle = value; ReRender(); }
    }

    public int Alignment
    {
        get => _alignment;
        set { _alignment = value; ReRender(); }
    }

    public string? FontId
    {
        get => _fontId;
        set
        {
            _fontId = value;
            // Cleared before the search, so a null or unknown id leaves no face from the previous
            // font. The id itself is still stored and saved.
            _font = null;
            if (_fonts is not null && value is not null)
                foreach (var f in _fonts.Fonts)
                    if (string.Equals(f.id, value, StringComparison.Ordinal)) { _font = f.font; break; }
            ReRender();
            RaiseChanged();
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        _rt = new Texture2D(TextureSize, TextureSize) { Name = "Text RT", WrapMode = TextureWrapMode.Clamp };
        // Goes through the property so that an id already in the field gets its face looked up.
        if (!string.IsNullOrEmpty(_fontId)) FontId = _fontId;
    }

    protected internal override void Start() => ReRender();

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        Destroy(_rt);
        // With no picture, later property changes skip drawing instead of rendering into a
        // destroyed texture.
        _rt = null;
    }

    /// <summary>Renders the text into the layer's picture: best-fit size, the style's face, the alignment (a platform call).</summary>
    public void ReRender()
    {
        if (_rt is null) return;
        // Any code other than left or right draws centred, though the stored number stays as it
        // was.
        var align = _alignment switch { AlignLeft => TextRasterAlignment.Left, AlignRight => TextRasterAlignment.Right, _ => TextRasterAlignment.Centre };
        var file = _font?.FileFor(_fontStyle);
        TextRaster.Render(_rt, _text ?? "", file, align, 18, 200, 32);
    }

    public override object? Value
    {
        get => new TextStruct(ProjectionValue()) { Id = ID, Text = _text, FontId = _fontId, FontStyle = _fontStyle, Alignment = _alignment };
        set
        {
            var record = RecordOf(value, o => new TextStruct(o));
            if (record is null) throw new ArgumentException("A text layer takes a text record.", nameof(value));
            // Written to the fields, not the properties, so loading a record draws once instead of
            // four times.
            _text = record.Text;
            _fontStyle = record.FontStyle;
            _alignment = record.Alignment;
            // The font set re-renders, so style and alignment from the record show at once.
            FontId = record.FontId;
            ApplyProjection(record);
        }
    }
}
