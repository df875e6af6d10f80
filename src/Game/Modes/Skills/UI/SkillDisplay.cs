using Platform.SharedValues;
using Platform.UI;

namespace Quillmar.SkillPoints;

/// <summary>The pop-up stack: each raised skill becomes a line on top, its name in one colour and its points in another.</summary>
public sealed class SkillDisplay : Behaviour
{
    internal Reference<Color> _baseColor = new(Color.white);
    internal Reference<Color> _highlightColor = new(new Color(1f, 0.8f, 0.1f, 1f));
    internal Prefab? _skillTemplate;

    public void SkillRaised(Skill skill)
    {
        if (_skillTemplate is null)
        {
            Log.Error($"{Name}: the skill display has no pop-up template.", this);
            return;
        }
        var popup = _skillTemplate.Instantiate(Transform);
        // The newest is the first child; every older one moves down a place.
        popup.Transform.SetAsFirstSibling();
        // It appears in the top row, where the newest belongs; the older ones slide down from theirs.
        if (popup.Transform is RectTransform rt) rt.AnchoredPosition = Vector2.Zero;
        if (popup.GetComponent<Text>() is { } text) text.Value = Line(skill, _baseColor.Value, _highlightColor.Value);
    }

    /// <summary>"&lt;color=#FFFFFF&gt;Near Miss &lt;color=#FF0000&gt;100"</summary>
    public static string Line(Skill skill, Color baseColor, Color highlightColor)
        => $"<color={ToHexColor(baseColor)}>{skill.id} <color={ToHexColor(highlightColor)}>{skill.points}";

    /// <summary>"#RRGGBB" in upper-case hexadecimal, alpha dropped.</summary>
    public static string ToHexColor(Color color)
    {
        var c = (Color32)color;
        return $"#{c.r:X2}{c.g:X2}{c.b:X2}";
    }
}
