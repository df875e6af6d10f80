using Platform.UI;

/// <summary>Shrinks and fades the children of a list by their distance from a focus point, down to half size and alpha.</summary>
public sealed class ScrollHighlight : Behaviour
{
    internal RectTransform? content;
    internal RectTransform? centerReference;
    internal float highlightThreshold = 200f;

    /// <summary>1 at the focus, falling linearly to 0 at the threshold distance; 0 everywhere with no threshold.</summary>
    public static float Highlight(float distance, float threshold)
        => threshold == 0f ? 0f : Mathf.Clamp01((distance - threshold) / (0f - threshold));

    protected internal override void LateUpdate()
    {
        if (content is null || centerReference is null) return;
        var focus = ChildPicking.RectCentre(centerReference);
        for (int i = 0; i < content.ChildCount; i++)
        {
            if (content.GetChild(i) is not RectTransform child || !child.GameObject.ActiveSelf) continue;
            float s = 0.5f + 0.5f * Highlight(Vector3.Distance(focus, ChildPicking.RectCentre(child)), highlightThreshold);
            child.LocalScale = new Vector3(s, s, s);
            var group = child.GetComponent<CanvasGroup>() ?? child.GameObject.AddComponent<CanvasGroup>();
            group.Alpha = s;
        }
    }
}
