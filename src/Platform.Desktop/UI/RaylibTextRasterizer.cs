/*
 * Writes one line of text into a texture's pixels on the CPU, choosing the largest size that fits.
 * Render loads the glyphs once at a fixed size to measure the line, scales that to the space
 * available, then loads them again at the final size and blits them along a pen position. Glyph
 * arrays run parallel to the distinct code points, which is how Width and Render find a rune's
 * glyph.
 */
using Platform.Core;
using Platform.Rendering;
using Raylib_cs;
using Texture2D = Platform.Rendering.Texture2D;

namespace Platform.Desktop.UI;

/// <summary>Renders a line of text into a CPU texture with Raylib's glyph rasteriser (no GPU use, so it also runs outside the frame).</summary>
internal sealed unsafe class RaylibTextRasterizer : ITextRasterizer
{
    private const int MeasureSize = 100;

    private readonly record struct Glyph(int OffsetX, int OffsetY, int Advance, int Width, int Height, byte[] Coverage);

    public bool Render(Texture2D target, string text, string fontFile, TextRasterAlignment alignment, int minSize, int maxSize, int padding)
    {
        var file = File.ReadAllBytes(fontFile);
        // Each distinct rune is loaded once; its index here is also its index in the arrays Load
        // returns, so this order must not change between the calls.
        var codepoints = text.EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
        if (codepoints.Length == 0) return false;
        // Measure at one size, then fit the line into the picture less the padding.
        var measured = Load(file, codepoints, MeasureSize);
        if (measured is null) return false;
        float width = Width(measured, codepoints, text);
        if (width <= 0f) return false;
        // The tighter of width and height wins. For a 256 by 64 target, padding 4 and a measured
        // width of 400, width allows 62 and height 56, so the size is 56.
        float fit = Math.Min((target.Width - 2f * padding) / width * MeasureSize, target.Height - 2f * padding);
        // minSize must not exceed maxSize, or Math.Clamp throws. When minSize wins over the fit,
        // the line can overrun the padding and Blit cuts it at the texture's edge.
        int size = (int)Math.Clamp(fit, minSize, maxSize);
        var glyphs = Load(file, codepoints, size);
        if (glyphs is null) return false;
        float lineWidth = Width(glyphs, codepoints, text);
        float pen = alignment switch
        {
            TextRasterAlignment.Left => padding,
            TextRasterAlignment.Right => target.Width - padding - lineWidth,
            _ => (target.Width - lineWidth) / 2f,
        };
        int top = (target.Height - size) / 2;
        var pixels = target.GetPixels();
        foreach (var rune in text.EnumerateRunes())
        {
            var glyph = glyphs[Array.IndexOf(codepoints, rune.Value)];
            Blit(pixels, target.Width, target.Height, glyph, (int)MathF.Round(pen) + glyph.OffsetX, top + glyph.OffsetY);
            pen += glyph.Advance;
        }
        target.SetPixels(pixels);
        return true;
    }

    private static float Width(Glyph[] glyphs, int[] codepoints, string text)
    {
        float width = 0f;
        foreach (var rune in text.EnumerateRunes()) width += glyphs[Array.IndexOf(codepoints, rune.Value)].Advance;
        return width;
    }

    private static Glyph[]? Load(byte[] file, int[] codepoints, int size)
    {
        GlyphInfo* data;
        fixed (byte* f = file)
        fixed (int* c = codepoints)
            data = Raylib.LoadFontData(f, file.Length, size, c, codepoints.Length, FontType.Default);
        if (data == null) return null;
        try
        {
            var glyphs = new Glyph[codepoints.Length];
            for (int i = 0; i < glyphs.Length; i++)
            {
                var g = data[i];
                // A glyph without an image gets zero width and height but keeps its advance, so it
                // still moves the pen.
                int n = g.Image.Data == null ? 0 : Math.Max(0, g.Image.Width * g.Image.Height);
                var coverage = new byte[n];
                if (n > 0) new ReadOnlySpan<byte>(g.Image.Data, n).CopyTo(coverage);
                glyphs[i] = new Glyph(g.OffsetX, g.OffsetY, g.AdvanceX, n > 0 ? g.Image.Width : 0, n > 0 ? g.Image.Height : 0, coverage);
            }
            return glyphs;
        }
        finally
        {
            // The glyph data is native memory. Coverage has been copied into managed arrays by
            // now, and finally frees it even if that copying throws.
            Raylib.UnloadFontData(data, codepoints.Length);
        }
    }

    // Grey glyph coverage becomes white text with that alpha, kept where letters overlap.
    private static void Blit(Color32[] pixels, int width, int height, Glyph glyph, int left, int top)
    {
        for (int y = 0; y < glyph.Height; y++)
        {
            int ty = top + y;
            // The unsigned cast turns a negative row into a huge number, so one comparison rejects
            // both sides of the range.
            if ((uint)ty >= (uint)height) continue;
            for (int x = 0; x < glyph.Width; x++)
            {
                int tx = left + x;
                if ((uint)tx >= (uint)width) continue;
                byte a = glyph.Coverage[y * glyph.Width + x];
                ref var p = ref pixels[ty * width + tx];
                // The higher alpha wins, so a faint edge of one letter cannot erase its neighbour.
                // Target pixels that already have at least this alpha also stay.
                if (a > p.a) p = new Color32(255, 255, 255, a);
            }
        }
    }
}
