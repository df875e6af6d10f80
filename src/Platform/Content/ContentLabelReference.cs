/*
 * Wraps a label text for settings; validity means only that the text is not blank, as no catalog
 * is asked.
 */
namespace Platform.Content;

/// <summary>A setting that names a catalog label.</summary>
[Serializable]
public sealed class ContentLabelReference
{
    public ContentLabelReference() { }
    public ContentLabelReference(string label) => Label = label;

    public string Label { get; set; } = "";

    public bool IsValid => !string.IsNullOrWhiteSpace(Label);

    public override string ToString() => Label;
}
