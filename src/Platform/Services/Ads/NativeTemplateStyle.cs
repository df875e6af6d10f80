using Platform.Core;

namespace Platform.Services.Ads;

/// <summary>How a native overlay is drawn: the template ("small" or "medium"), its background and its call-to-action.</summary>
public sealed class NativeTemplateStyle
{
    public string TemplateId { get; set; } = "medium";
    public Color MainBackgroundColor { get; set; } = Color.black;
    public NativeTextStyle CallToActionText { get; set; } = new();
}
