namespace Platform.UI;

/// <summary>Something that tells layout how large its element wants to be; a value below 0 means "no opinion".</summary>
public interface ILayoutElement
{
    /// <summary>Called before the horizontal values are read, children first.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Called before the vertical values are read, children first.</summary>
    void CalculateLayoutInputVertical();

    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }

    /// <summary>Among several elements on one object the highest priority with an opinion wins.</summary>
    int LayoutPriority { get; }
}
