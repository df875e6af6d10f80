/*
 * Decodes a PNG through Raylib into a managed array, so that tests can sample single pixels or
 * count over all of them after the native image is released.
 */
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>A decoded PNG: width, height and RGBA pixels with row 0 at the top.</summary>
public sealed class PngPixels
{
    private PngPixels(int width, int height, Color32[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }

    /// <summary>
    /// Rows lie one after another: at width 1280, (10, 2) is index 2570. Keep x below Width, or the
    /// index lands in a later row.
    /// </summary>
    public Color32 this[int x, int y] => Pixels[y * Width + x];

    public static unsafe PngPixels Read(string path)
    {
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0 && image.Height > 0, $"{path} did not decode");
        try
        {
            var colors = Raylib.LoadImageColors(image);
            var pixels = new Color32[image.Width * image.Height];
            for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32(colors[i].R, colors[i].G, colors[i].B, colors[i].A);
            // The colours are native memory and can be released here because the loop has copied
            // each one.
            Raylib.UnloadImageColors(colors);
            return new PngPixels(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
