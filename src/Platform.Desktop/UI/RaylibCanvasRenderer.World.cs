/*
 * Draws canvases placed in the 3D scene during a camera's pass. DrawWorld picks the draws on
 * layers the camera shows, sorts them by view depth into two reused arrays, sets the rlgl state
 * and hands each list to DrawWorldList. That sends triangles to the shared DrawTriangles and text
 * through DrawWorldText to WorldGlyph. Vertices are turned into world positions on the CPU, so one
 * projection matrix serves the whole pass. The state must stay in place until the closing flush.
 */
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Platform.Desktop.UI;

public sealed partial class RaylibCanvasRenderer
{
    /// <summary>
    /// Sorting scratch kept between calls to avoid allocating. Slot i here pairs with slot i of
    /// _worldDepth, so the two must grow and shift together.
    /// </summary>
    private WorldCanvasDraw[] _worldOrder = new WorldCanvasDraw[8];
    private float[] _worldDepth = new float[8];

    /// <summary>
    /// Draws the world-space canvases a camera sees, far to near, as flat quads in its 3D pass: hidden behind nearer
    /// surfaces, blended over what lies behind. Masks do not clip there.
    /// </summary>
    public void DrawWorld(CameraView view)
    {
        var draws = CanvasSystem.WorldDraws;
        int mask = view.Camera.CullingMask, count = 0;
        for (int i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            // The layer number picks one bit of the culling mask: layer 5 tests bit value 32.
            // Empty lists are dropped here too, so they take no slot in the sort.
            if ((mask & (1 << d.Layer)) == 0 || d.List.Commands.Length == 0) continue;
            // Far to near, by the canvas origin's depth in the view.
            float depth = Vector3.Transform(d.ListToWorld.Translation, view.WorldToCamera).Z;
            if (count == _worldOrder.Length)
            {
                Array.Resize(ref _worldOrder, count * 2);
                Array.Resize(ref _worldDepth, count * 2);
            }
            int at = count++;
            // Insertion sort, larger Z first: depths arriving as 3, 9, 5 end as 9, 5, 3. The
            // strict comparison keeps canvases of equal depth in the order CanvasSystem lists
            // them.
            while (at > 0 && _worldDepth[at - 1] < depth)
            {
                _worldOrder[at] = _worldOrder[at - 1];
                _worldDepth[at] = _worldDepth[at - 1];
                at--;
            }
            _worldOrder[at] = d;
            _worldDepth[at] = depth;
        }
        if (count == 0) return;

        // Whatever is already batched must be drawn now, under the old matrices and state, because
        // rlgl applies them when the batch is flushed rather than when vertices are added.
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        // Points go in as world positions; the view's own matrix takes them to clip space, as for the meshes.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.ViewProjection));
        // Vertices are already in world space when they reach rlgl, so a modelview other than
        // identity would move them twice.
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        // Depth is tested but not written. Elements of one canvas share a plane, so writing depth
        // could make earlier quads reject those drawn over them.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        for (int i = 0; i < count; i++)
        {
            var d = _worldOrder[i];
            DrawWorldList(d.List, d.ListToWorld);
            // Clears the slot so that the reused array does not keep a canvas's draw alive after
            // the pass.
            _worldOrder[i] = null!;
        }
        // Flushes while the world matrices and depth settings still apply; restoring them first
        // would draw the batched quads with the wrong state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
    }

    private void DrawWorldList(DrawList list, in Matrix4x4 toWorld)
    {
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var cmd = ref commands[i];
            if (cmd.Kind == DrawCommandKind.Triangles) DrawTriangles(list, cmd, toWorld);
            else DrawWorldText(list, cmd, toWorld);
        }
    }

    private void DrawWorldText(DrawList list, in DrawCommand cmd, in Matrix4x4 toWorld)
    {
        if (cmd.Font is null || cmd.FontSize <= 0) return;
        var face = Face(cmd.Font);
        var m = cmd.TextTransform;
        // Length of the transformed x axis, which ignores rotation: M11 = 0 and M12 = 2 is a
        // quarter turn at scale 2.
        float scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        if (scale <= 0f) return;
        // The biggest size a canvas unit asks for: the picture is minified on screen, not stretched.
        var font = face.For(cmd.FontSize * scale);
        // Size stays in canvas units because Corner applies the text transform, scale included.
        // The scaled size only chooses which raster to sample.
        float size = cmd.FontSize;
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
                    var p = new Vector2(x, run.Position.Y);
                    // Halos go first so the glyph covers their middle. The offset is in canvas
                    // units: size 20 with outline 0.5 shifts each copy by 1.
                    if (outline > 0f) WorldHalo(font, c, p, size, m, toWorld, outline * size * 0.1f, new Color((byte)0, (byte)0, (byte)0, run.Color.a));
                    if (glow > 0f) WorldHalo(font, c, p, size, m, toWorld, size * 0.08f, new Color(run.Color.r, run.Color.g, run.Color.b, (byte)Math.Clamp(run.Color.a * 0.3f * glow, 0f, 255f)));
                    WorldGlyph(font, c, p, size, m, toWorld, color);
                }
                // Spaces draw nothing but still move the pen. The advance uses the unscaled font
                // size, matching the units of run.Position.
                x += face.Advance(cmd.FontSize, c);
            }
        }
    }

    private static void WorldHalo(Raylib_cs.Font font, char c, Vector2 p, float size, in Matrix3x2 toCanvas, in Matrix4x4 toWorld, float d, Color color)
    {
        WorldGlyph(font, c, p + new Vector2(-d, 0f), size, toCanvas, toWorld, color);
        WorldGlyph(font, c, p + new Vector2(d, 0f), size, toCanvas, toWorld, color);
        WorldGlyph(font, c, p + new Vector2(0f, -d), size, toCanvas, toWorld, color);
        WorldGlyph(font, c, p + new Vector2(0f, d), size, toCanvas, toWorld, color);
    }

    // One glyph as a textured quad: its box in text space, through the text's placement, onto the canvas plane in the world.
    private static void WorldGlyph(Raylib_cs.Font font, char c, Vector2 topLeft, float size, in Matrix3x2 toCanvas, in Matrix4x4 toWorld, Color color)
    {
        int index = Raylib.GetGlyphIndex(font, c);
        if (index < 0 || index >= font.GlyphCount) return;
        Rectangle rec;
        GlyphInfo glyph;
        unsafe
        {
            rec = font.Recs[index];
            glyph = font.Glyphs[index];
        }
        // Converts raster pixels to text units: a font rasterised at 48 and drawn at 24 gives k =
        // 0.5. Padding widens the quad and the texture rectangle alike, so the glyph keeps its
        // proportions.
        float k = size / font.BaseSize, pad = font.GlyphPadding;
        float x0 = topLeft.X + (glyph.OffsetX - pad) * k, y0 = topLeft.Y + (glyph.OffsetY - pad) * k;
        float x1 = x0 + (rec.Width + 2f * pad) * k, y1 = y0 + (rec.Height + 2f * pad) * k;
        float tw = font.Texture.Width, th = font.Texture.Height;
        float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
        // Makes room for all four vertices before Begin, so a full batch is flushed between quads
        // and not inside one.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Corner(x0, y0, u0, v0, toCanvas, toWorld);
        Corner(x0, y1, u0, v1, toCanvas, toWorld);
        Corner(x1, y1, u1, v1, toCanvas, toWorld);
        Corner(x1, y0, u1, v0, toCanvas, toWorld);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(float x, float y, float u, float v, in Matrix3x2 toCanvas, in Matrix4x4 toWorld)
    {
        // Two steps: the 2D text placement gives a point on the canvas, then that point at z = 0
        // goes through the canvas matrix into the world.
        var onCanvas = Vector2.Transform(new Vector2(x, y), toCanvas);
        var p = Vector3.Transform(new Vector3(onCanvas, 0f), toWorld);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
