/*
 * Builds the quads that mark the selection or the caret of the focused Field. OnPopulateMesh
 * empties the mesh first, so a missing field or text, or lost focus, leaves nothing drawn. A
 * non-empty selection replaces the caret, and the anchor may lie before or after the focus.
 */
using Platform.Core;

namespace Platform.UI;

/// <summary>Draws a text field's selection highlight and blinking caret over the same rect as its text.</summary>
internal sealed class InputFieldCaret : Graphic
{
    internal InputField? Field;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var field = Field;
        var text = field?.TextComponent;
        if (field is null || text is null || !field.IsFocused) return;
        float lineHeight = text.LineHeight;
        int start = Math.Min(field.SelectionAnchorPosition, field.SelectionFocusPosition);
        int end = Math.Max(field.SelectionAnchorPosition, field.SelectionFocusPosition);
        if (start != end)
        {
            Color32 selection = field.SelectionColor;
            var a = text.CaretPosition(start);
            var b = text.CaretPosition(end);
            // The quads treat Y as a line's top edge; a difference under half a unit counts as the
            // same line.
            if (MathF.Abs(a.Y - b.Y) < 0.5f)
            {
                vh.AddQuad(new Vector2(a.X, a.Y - lineHeight), new Vector2(b.X, a.Y), selection, default);
            }
            else
            {
                // A selection over several lines: the rest of the first line, whole middle lines, the start of the last.
                var r = text.RectTransform.Rect;
                vh.AddQuad(new Vector2(a.X, a.Y - lineHeight), new Vector2(r.xMax, a.Y), selection, default);
                // With lineHeight 20, a.Y 100 and b.Y 40, this fills 60–80 and 40–60, then stops
                // at y 40; the half unit keeps rounding from covering the last line too.
                for (float y = a.Y - lineHeight; y > b.Y + 0.5f; y -= lineHeight)
                    vh.AddQuad(new Vector2(r.xMin, y - lineHeight), new Vector2(r.xMax, y), selection, default);
                vh.AddQuad(new Vector2(r.xMin, b.Y - lineHeight), new Vector2(b.X, b.Y), selection, default);
            }
            return;
        }
        if (!field.CaretVisible) return;
        var p = text.CaretPosition(field.CaretPosition);
        vh.AddQuad(new Vector2(p.X, p.Y - lineHeight), new Vector2(p.X + field.CaretWidth, p.Y), field.CaretColor, default);
    }
}
