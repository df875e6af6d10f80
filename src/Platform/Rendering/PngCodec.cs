using Platform.Core;

using StbImageSharp;
using StbImageWriteSharp;

namespace Platform.Rendering;

/// <summary>PNG to and from CPU textures (first row the top, as every CPU image in the game).</summary>
public static class PngCodec
{
    /// <summary>Largest width or height a decoded image may have; bigger files are refused before their pixels are made.</summary>
    public const int MaxDimension = 8192;

    /// <summary>The texture as PNG bytes.</summary>
    public static byte[] Encode(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return Encode(texture.PixelData, texture.Width, texture.Height);
    }

    /// <summary>Pixels (first row the top) as PNG bytes; touches no texture, so a worker task may call it with a copy of a texture's pixels.</summary>
    public static byte[] Encode(ReadOnlySpan<Color32> pixels, int width, int height)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException($"{pixels.Length} pixels do not make a {width} x {height} image.", nameof(pixels));
        var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels).ToArray();
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(bytes, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>Decodes PNG (or another image kind stb reads) from memory; null with one logged error when the bytes are no image or too big.</summary>
    public static Texture2D? Decode(ReadOnlySpan<byte> data, string name = "Image") => Decode(data, name, MaxDimension);

    /// <summary>Decodes from memory, refusing (null, one logged error) an image wider or taller than maxDimension (at most <see cref="MaxDimension"/>).</summary>
    public static Texture2D? Decode(ReadOnlySpan<byte> data, string name, int maxDimension)
    {
        maxDimension = Math.Clamp(maxDimension, 1, MaxDimension);
        if (data.IsEmpty)
        {
            Log.Error($"Image '{name}' is empty.");
            return null;
        }
        try
        {
            var array = data.ToArray();
            var info = ImageInfo.FromStream(new MemoryStream(array, writable: false));
            if (info is not { } header)
            {
                Log.Error($"Image '{name}' is not an image this game reads.");
                return null;
            }
            if (header.Width <= 0 || header.Height <= 0 || header.Width > maxDimension || header.Height > maxDimension)
            {
                Log.Error($"Image '{name}' is {header.Width} x {header.Height}; at most {maxDimension} x {maxDimension} is read.");
                return null;
            }
            var image = ImageResult.FromMemory(array, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return Texture2D.FromImage(image.Width, image.Height, image.Data, name);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            Log.Error($"Image '{name}' could not be decoded: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads only the header: the image's size, or false when the bytes are no image this game reads.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.IsEmpty) return false;
        try
        {
            if (ImageInfo.FromStream(new MemoryStream(data.ToArray(), writable: false)) is not { } header) return false;
            (width, height) = (header.Width, header.Height);
            return width > 0 && height > 0;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            return false;
        }
    }
}
