namespace Platform.UI;

/// <summary>Something that sets rects during layout: horizontal sizes first, then vertical.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
