namespace Quillmar.Vehicles;

/// <summary>A filled four-corner shape in screen pixels from the top-left, corners in order around it.</summary>
public readonly record struct DebugQuad(Vector2 A, Vector2 B, Vector2 C, Vector2 D, Color Color)
{
    /// <summary>A line of a thickness as a quad: the end points moved by half the thickness along the normal; none for a segment shorter than 0.00001.</summary>
    public static bool TryLine(Vector2 from, Vector2 to, float thickness, Color color, out DebugQuad quad)
    {
        var d = to - from;
        float len = d.Length();
        var n = len < 0.00001f ? Vector2.Zero : new Vector2(-d.Y, d.X) / len * (thickness * 0.5f);
        quad = new DebugQuad(from - n, to - n, to + n, from + n, color);
        return len >= 0.00001f;
    }

    /// <summary>An upright rectangle.</summary>
    public static DebugQuad Rect(Vector2 min, Vector2 size, Color color) =>
        new(min, new Vector2(min.X + size.X, min.Y), min + size, new Vector2(min.X, min.Y + size.Y), color);
}
