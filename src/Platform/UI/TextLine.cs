namespace Platform.UI;

/// <summary>One laid-out line: the range of the string it shows and where it sits in the element's local space (y up).</summary>
internal struct TextLine
{
    public int Start;
    public int End;
    public float X;
    public float Top;
    public float Width;
}
