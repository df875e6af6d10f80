using Platform.Core;

namespace Platform.Services.Ads;

/// <summary>The look of one text of a native template.</summary>
public sealed class NativeTextStyle
{
    public Color BackgroundColor { get; set; } = Color.clear;
    public Color TextColor { get; set; } = Color.white;
    public int FontSize { get; set; } = 12;
    public bool Bold { get; set; }
}
