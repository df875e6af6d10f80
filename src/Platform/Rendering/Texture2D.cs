using Platform.Core;

namespace Platform.Rendering;

/// <summary>An RGBA32 image in memory; pixel (0, 0) is the top-left corner and rows run downwards.</summary>
/// <remarks>Pixel edits reach the GPU after <see cref="Apply"/>. Uv (0, 0) samples the bottom-left corner.</remarks>
public sealed class Texture2D : Texture, ICloneableAsset
{
    private readonly Color32[] _pixels;

    /// <summary>A texture of the given size, all pixels transparent black.</summary>
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width} x {height}.");
        Width = width;
        Height = height;
        _pixels = new Color32[width * height];
        Version = 1;
    }

    private Texture2D(Texture2D source) : this(source.Width, source.Height)
    {
        Name = source.Name;
        source._pixels.CopyTo(_pixels, 0);
        FilterMode = source.FilterMode;
        WrapMode = source.WrapMode;
    }

    /// <summary>A texture holding the given pixels, row by row from the top.</summary>
    public static Texture2D FromPixels(int width, int height, ReadOnlySpan<Color32> pixels, string name = "Texture")
    {
        var texture = new Texture2D(width, height) { Name = name };
        texture.SetPixels(pixels);
        return texture;
    }

    /// <summary>A texture from a decoded RGBA8 image (4 bytes per pixel, first row the top); a buffer of the wrong size gives a blank texture and one error.</summary>
    public static Texture2D FromImage(int width, int height, ReadOnlySpan<byte> rgba, string name = "Image")
    {
        var texture = new Texture2D(width, height) { Name = name };
        if (rgba.Length != width * height * 4)
        {
            Log.Error($"Image '{name}' is {width} x {height}: {rgba.Length} bytes are not {width * height * 4}.");
            return texture;
        }
        rgba.CopyTo(System.Runtime.InteropServices.MemoryMarshal.AsBytes(texture._pixels.AsSpan()));
        return texture;
    }

    public override int Width { get; }
    public override int Height { get; }

    /// <summary>The pixels row by row from the top, without copying (backends read this).</summary>
    public ReadOnlySpan<Color32> PixelData => _pixels;

    /// <summary>A copy of the pixels, row by row from the top.</summary>
    public Color32[] GetPixels() => (Color32[])_pixels.Clone();

    /// <summary>Replaces every pixel (row by row from the top); a buffer of the wrong size is refused with an error.</summary>
    public void SetPixels(ReadOnlySpan<Color32> pixels)
    {
        if (pixels.Length != _pixels.Length)
        {
            Log.Error($"Texture '{Name}' is {Width} x {Height}: {pixels.Length} pixels do not fit.", this);
            return;
        }
        pixels.CopyTo(_pixels);
    }

    /// <summary>The pixel at column x and row y (0 is the top row); coordinates outside are clamped to the edge.</summary>
    public Color GetPixel(int x, int y)
        => _pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    /// <summary>Sets one pixel (row 0 is the top); coordinates outside the image are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        _pixels[y * Width + x] = color;
    }

    /// <summary>Marks the pixel edits as done, so the backend uploads them.</summary>
    public void Apply() => Version++;

    Object ICloneableAsset.CloneAsset() => new Texture2D(this);
}
