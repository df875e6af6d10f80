/*
 * Answers what size an element wants by asking the components on its own object; children are not
 * visited. The named getters each pass a property reader to GetLayoutProperty, which settles
 * competing answers by priority, then by size. Minimum and preferred are settled separately and
 * may come from different components, so a minimum of 100 with a preferred 60 yields a preferred
 * size of 100.
 */
using Platform.Core;

namespace Platform.UI;

/// <summary>Reads the minimum, preferred and flexible sizes an element's layout components ask for.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Shared delegates, so a size query does not create one per call.
    /// </summary>
    private static readonly Func<ILayoutElement, float> s_minWidth = static e => e.MinWidth;
    private static readonly Func<ILayoutElement, float> s_minHeight = static e => e.MinHeight;
    private static readonly Func<ILayoutElement, float> s_preferredWidth = static e => e.PreferredWidth;
    private static readonly Func<ILayoutElement, float> s_preferredHeight = static e => e.PreferredHeight;
    private static readonly Func<ILayoutElement, float> s_flexibleWidth = static e => e.FlexibleWidth;
    private static readonly Func<ILayoutElement, float> s_flexibleHeight = static e => e.FlexibleHeight;

    /// <summary>
    /// Axis 0 is horizontal; any other value is read as vertical.
    /// </summary>
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, s_minWidth, 0f);
    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, s_minHeight, 0f);

    /// <summary>The preferred width, never below the minimum.</summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetLayoutProperty(rect, s_minWidth, 0f), GetLayoutProperty(rect, s_preferredWidth, 0f));

    /// <summary>The preferred height, never below the minimum.</summary>
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetLayoutProperty(rect, s_minHeight, 0f), GetLayoutProperty(rect, s_preferredHeight, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, s_flexibleWidth, 0f);
    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, s_flexibleHeight, 0f);

    /// <summary>The value of the highest-priority element with an opinion (0 or more); among equals the largest.</summary>
    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        float best = defaultValue;
        // Starting at the lowest priority lets a higher-priority answer replace defaultValue even
        // when it is smaller.
        int bestPriority = int.MinValue;
        var list = rect.GameObject.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not ILayoutElement element) continue;
            if (list[i] is Behaviour b && !b.IsActiveAndEnabled) continue;
            // Skips only the component that asks to be ignored; others on the same object still
            // count.
            if (list[i] is ILayoutIgnorer { IgnoreLayout: true }) continue;
            int priority = element.LayoutPriority;
            if (priority < bestPriority) continue;
            float value = property(element);
            // Leaves bestPriority alone, so a component without an opinion does not block lower
            // ones. With a group at priority 0 reporting 120 and a LayoutElement at priority 1, a
            // value of 80 gives 80, but -1 gives 120.
            if (value < 0f) continue;
            // A higher priority replaces the value even with a smaller one, which makes the result
            // independent of component order.
            if (priority > bestPriority) { best = value; bestPriority = priority; }
            else if (value > best) best = value;
        }
        return best;
    }
}
