using Platform.Core;

namespace Platform.Rendering;

/// <summary>Text rendered into a texture: the platform's call, a clear picture where no rasteriser is installed (headless).</summary>
public static class TextRaster
{
    /// <summary>The window backend installs its rasteriser; null draws nothing.</summary>
    public static ITextRasterizer? Current { get; set; }

    /// <summary>Clears the texture and renders the text into it; without a rasteriser or font it stays clear.</summary>
    public static void Render(Texture2D target, string text, string? fontFile, TextRasterAlignment alignment, int minSize, int maxSize, int padding)
    {
        ArgumentNullException.ThrowIfNull(target);
        var blank = new Color32[target.Width * target.Height];
        target.SetPixels(blank);
        if (Current is not null && fontFile is not null && text.Length > 0 && File.Exists(fontFile))
        {
            try
            {
                Current.Render(target, text, fontFile, alignment, minSize, maxSize, padding);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
            {
                Log.Error($"Text could not be rendered with {fontFile}: {e.Message}");
            }
        }
        target.Apply();
    }
}
