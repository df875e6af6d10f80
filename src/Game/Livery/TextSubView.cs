using Platform.UI;

/// <summary>What only text layers have: the text itself, the font, the style and the alignment.</summary>
public sealed class TextSubView : IView
{
    internal InputField? _inputField;
    internal TextModel? _model;

    public override void Present(ModelBase? model)
    {
        if (_inputField is not null) _inputField.GameObject.SetActive(model is TextModel);
        if (model is not TextModel text) return;
        _model = text;
        _inputField?.SetTextWithoutNotify(text.Text ?? "");
    }

    public void UpdateText(string value)
    {
        if (_model is not null) _model.Text = value;
    }

    /// <summary>Sets the kept text layer's font from font add data.</summary>
    public void Replace(string data)
    {
        if (_model is not null && TextFactory.ParseData(data) is { } id) _model.FontId = id;
    }

    /// <summary>Normal, bold, italic, bold italic, normal; any other style stays.</summary>
    public void ToogleStyle()
    {
        if (_model is null) return;
        _model.FontStyle = NextStyle(_model.FontStyle);
    }

    /// <summary>Left, centre, right, left; any other alignment stays.</summary>
    public void ToogleAlignment()
    {
        if (_model is null) return;
        _model.Alignment = NextAlignment(_model.Alignment);
    }

    public static int NextStyle(int style) => style is >= 0 and <= 2 ? style + 1 : style == 3 ? 0 : style;

    public static int NextAlignment(int alignment) => alignment switch
    {
        TextModel.AlignLeft => TextModel.AlignCentre,
        TextModel.AlignCentre => TextModel.AlignRight,
        TextModel.AlignRight => TextModel.AlignLeft,
        _ => alignment,
    };
}
