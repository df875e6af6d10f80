using Platform.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Platform.Desktop.UI;

/// <summary>
/// Draws the canvases' draw list in the window: textured triangles through rlgl, glyph runs with the fonts loaded at
/// several sizes, scissor rects for masks. It also measures text with those fonts, so layout matches what is drawn.
/// Install with <c>CanvasSystem.Renderer = new RaylibCanvasRenderer()</c> once the window is open.
/// </summary>
public sealed partial class RaylibCanvasRenderer : ICanvasRenderer, ITextMeasurer, IDisposable
{
    private readonly Dictionary<Platform.UI.Font, RaylibFontFace> _faces = new();
    private readonly FixedTextMeasurer _fixed = new();
    private bool _scissor;
    private Platform.Core.Rect _scissorRect;

    /// <summary>Finds the GL texture id of an interface texture (0 when it has none); the host binds its texture type here.</summary>
    public Func<IUiTexture, uint>? TextureResolver { get; set; }

    public float Advance(Platform.UI.Font font, int fontSize, char c)
    {
        if (c == '\n') return 0f;
        if (!Raylib.IsWindowReady()) return _fixed.Advance(font, fontSize, c);
        return Face(font).Advance(fontSize, c);
    }

    private RaylibFontFace Face(Platform.UI.Font font)
    {
        if (!_faces.TryGetValue(font, out var face))
        {
            face = RaylibFontFace.Load(font.Name, font.FilePath);
            _faces[font] = face;
        }
        return face;
    }

    public void Draw(DrawList list)
    {
        if (list.Commands.Length == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        _scissor = false;
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var cmd = ref commands[i];
            SetScissor(cmd.Clipped, cmd.ClipRect);
            if (cmd.Kind == DrawCommandKind.Triangles) DrawTriangles(list, cmd, null);
            else DrawText(list, cmd);
        }
        SetScissor(false, default);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void SetScissor(bool clipped, Platform.Core.Rect rect)
    {
        if (clipped == _scissor && (!clipped || rect == _scissorRect)) return;
        if (_scissor) Raylib.EndScissorMode();
        _scissor = clipped;
        _scissorRect = rect;
        if (clipped)
            Raylib.BeginScissorMode((int)MathF.Floor(rect.x), (int)MathF.Floor(rect.y), (int)MathF.Ceiling(rect.width), (int)MathF.Ceiling(rect.height));
    }

    // On the window, or (with a matrix) on a world-space canvas's plane in the 3D pass.
    private void DrawTriangles(DrawList list, in DrawCommand cmd, Matrix4x4? toWorld)
    {
        uint texture = cmd.Texture is not null && TextureResolver is not null ? TextureResolver(cmd.Texture) : 0u;
        if (texture == 0u) texture = Rlgl.GetTextureIdDefault();
        var vertices = list.Vertices;
        var indices = list.Indices;
        // Begin resets the batch's texture to the default one when the draw mode changes (text draws quads), so the
        // texture is set again after it; the first call keeps the new draw from inheriting a stale mode.
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        int end = cmd.IndexStart + cmd.IndexCount;
        for (int i = cmd.IndexStart; i + 2 < end; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(3);
            for (int k = 0; k < 3; k++)
            {
                ref readonly var v = ref vertices[indices[i + k]];
                Rlgl.Color4ub(v.Color.r, v.Color.g, v.Color.b, v.Color.a);
                // Interface v runs up from the bottom of the picture, and the backend uploads textures bottom row first.
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                if (toWorld is { } m)
                {
                    var p = Vector3.Transform(new Vector3(v.Position, 0f), m);
                    Rlgl.Vertex3f(p.X, p.Y, p.Z);
                }
                else Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawText(DrawList list, in DrawCommand cmd)
    {
        if (cmd.Font is null || cmd.FontSize <= 0) return;
        var face = Face(cmd.Font);
        var m = cmd.TextTransform;
        float scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        if (scale <= 0f) return;
        float pixelSize = cmd.FontSize * scale;
        var font = face.For(pixelSize);
        bool rotated = MathF.Abs(m.M12) > 1e-4f;
        float degrees = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        float glow = cmd.Material?.GetFloat("_GlowPower") ?? 0f;
        float outline = cmd.Material?.GetFloat("_OutlineWidth") ?? 0f;
        var runs = list.TextRuns;
        for (int r = cmd.RunStart; r < cmd.RunStart + cmd.RunCount; r++)
        {
            ref readonly var run = ref runs[r];
            var color = new Color(run.Color.r, run.Color.g, run.Color.b, run.Color.a);
            float x = run.Position.X;
            for (int i = run.Start; i < run.Start + run.Length; i++)
            {
                char c = run.Text[i];
                if (c != ' ')
                {
                    var p = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(x, run.Position.Y), m);
                    if (outline > 0f) Halo(font, c, p, pixelSize, degrees, rotated, MathF.Max(1f, outline * pixelSize * 0.1f), new Color((byte)0, (byte)0, (byte)0, run.Color.a));
                    if (glow > 0f) Halo(font, c, p, pixelSize, degrees, rotated, MathF.Max(1f, pixelSize * 0.08f), new Color(run.Color.r, run.Color.g, run.Color.b, (byte)Math.Clamp(run.Color.a * 0.3f * glow, 0f, 255f)));
                    Glyph(font, c, p, pixelSize, degrees, rotated, color);
                }
                x += face.Advance(cmd.FontSize, c);
            }
        }
    }

    private static void Halo(Raylib_cs.Font font, char c, System.Numerics.Vector2 p, float size, float degrees, bool rotated, float d, Color color)
    {
        Glyph(font, c, p + new System.Numerics.Vector2(-d, 0f), size, degrees, rotated, color);
        Glyph(font, c, p + new System.Numerics.Vector2(d, 0f), size, degrees, rotated, color);
        Glyph(font, c, p + new System.Numerics.Vector2(0f, -d), size, degrees, rotated, color);
        Glyph(font, c, p + new System.Numerics.Vector2(0f, d), size, degrees, rotated, color);
    }

    private static void Glyph(Raylib_cs.Font font, char c, System.Numerics.Vector2 p, float size, float degrees, bool rotated, Color color)
    {
        if (!rotated)
        {
            Raylib.DrawTextCodepoint(font, c, p, size, color);
            return;
        }
        Rlgl.PushMatrix();
        Rlgl.Translatef(p.X, p.Y, 0f);
        Rlgl.Rotatef(degrees, 0f, 0f, 1f);
        Raylib.DrawTextCodepoint(font, c, System.Numerics.Vector2.Zero, size, color);
        Rlgl.PopMatrix();
    }

    public void Dispose()
    {
        foreach (var face in _faces.Values) face.Dispose();
        _faces.Clear();
    }
}
